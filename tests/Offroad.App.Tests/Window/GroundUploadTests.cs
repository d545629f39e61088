using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Raylib_cs;
using Camera = Offroad.Engine.Camera;
using Transform = Offroad.Engine.Transform;

namespace Offroad.App.Tests.Window;

/// <summary>The ground's levels of detail are all on the GL from its first frame, so driving over it uploads nothing.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class GroundUploadTests
{
    [DisplayFact]
    public void A_camera_flown_across_the_ground_makes_the_renderer_allocate_nothing_after_the_first_frame()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, 320, 180));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            host.Runtime.ScreenSize = GameWindow.Size;
            using var renderer = new Renderer { DrawsOverlay = false };
            Transform eye = null!;
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera()).Transform;
                new GameObject("Ground").AddComponent(new TerrainCollider { Field = SceneMeshesTests.Hills() });
            });

            long drawnAt(Vector3 at)
            {
                eye.Position = at;
                var bytes = 0L;
                Raylib.BeginDrawing();
                host.Runtime.RunFrame(1f / 50f, () =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    renderer.Draw(host.Runtime);
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                });
                Raylib.EndDrawing();
                return bytes;
            }

            Assert.True(drawnAt(new Vector3(600, 40, 50)) > 0, "the first frame uploads the ground");
            // Across the whole field, past every chunk's changes of level.
            var flown = 0L;
            for (var z = 60f; z < 1150f; z += 15f)
                flown += drawnAt(new Vector3(600, 40, z));
            Assert.Equal(0, flown);
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
