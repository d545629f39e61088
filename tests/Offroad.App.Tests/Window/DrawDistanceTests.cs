/*
 * Opens a real window, places one block 20 units ahead of the camera and one 300 ahead, and
 * compares the triangles the renderer counts under different draw distances. Counts are judged
 * against frames with both blocks and with neither, so no fixed number is needed. The host and the
 * renderer live inside the try block and are disposed before the window closes.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Raylib_cs;
using Camera = Offroad.Engine.Camera;
using EngineColor = Offroad.Engine.Color;
using Material = Offroad.Engine.Material;

namespace Offroad.App.Tests.Window;

/// <summary>A renderer's draw distance: past it its mesh is skipped in every pass, the sun's shadow map too; within it, drawn.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class DrawDistanceTests
{
    [DisplayFact]
    public void A_mesh_past_its_draw_distance_costs_nothing_and_one_within_it_is_drawn()
    {
        // Outside the try, so a window that failed to open is not closed.
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, 320, 180));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            host.Runtime.ScreenSize = GameWindow.Size;
            using var renderer = new Renderer { DrawsOverlay = false };
            MeshRenderer near = null!, far = null!;
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
                (near, far) = (Block(new Vector3(0, 0, 20)), Block(new Vector3(0, 0, 300)));
            });

            // Draws one frame and returns its triangle count. The blocks keep their settings
            // between calls, so each call sets all four.
            int drawn(float nearSeen, float farSeen, bool shown = true)
            {
                (near.DrawDistance, far.DrawDistance, near.Enabled, far.Enabled) = (nearSeen, farSeen, shown, shown);
                Raylib.BeginDrawing();
                host.Runtime.RunFrame(1f / 50f, () => renderer.Draw(host.Runtime));
                Raylib.EndDrawing();
                return renderer.TrianglesDrawn;
            }

            var all = drawn(float.PositiveInfinity, float.PositiveInfinity);
            // The baseline: whatever is still counted with both blocks disabled.
            var none = drawn(float.PositiveInfinity, float.PositiveInfinity, shown: false);
            Assert.True(all > none, "the blocks are not drawn at all");
            // 20 is within 100 and 300 within 400, so nothing may be skipped.
            Assert.Equal(all, drawn(100, 400));
            // Now 300 lies past 250, so only the near block should remain.
            var nearOnly = drawn(100, 250);
            Assert.True(nearOnly > none && nearOnly < all, $"{nearOnly} triangles with the far block past its distance, {all} with both, {none} with neither");
            // 20 is past 5 and 300 past 250; the count must fall right back to the baseline.
            Assert.Equal(none, drawn(5, 250));
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>
    /// Returns the renderer and not the object, since the test switches DrawDistance and Enabled on
    /// it.
    /// </summary>
    private static MeshRenderer Block(Vector3 at)
    {
        var shape = new MeshBuilder();
        shape.box(Vector3.Zero, new Vector3(2, 2, 2), 0, new EngineColor(0.8f, 0.8f, 0.8f));
        var block = new GameObject("Block");
        block.Transform.Position = at;
        block.AddComponent(new MeshFilter { Mesh = shape.build() });
        return block.AddComponent(new MeshRenderer { Material = new Material() });
    }
}
