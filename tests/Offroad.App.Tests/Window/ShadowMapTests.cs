using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using EngineColor = Offroad.Engine.Color;

namespace Offroad.App.Tests.Window;

/// <summary>The sun's shadow map keeps the depth of what stands still between frames; what moves must still move its shadow.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class ShadowMapTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void A_moved_block_or_vehicle_is_drawn_with_its_shadow_where_a_fresh_renderer_draws_it()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = WorldFrames.Level("Toyota Land Cruiser", level: 3, "desert");
            Transform? found = null;
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                foreach (var controller in GameObject.FindAll<VehicleController>())
                    found = controller.Transform;
            });
            var vehicle = Assert.IsType<Transform>(found);
            // A block hanging over the ground ahead, its shadow on the sand apart from it.
            var shape = new MeshBuilder();
            shape.box(Vector3.Zero, new Vector3(2, 2, 2), 0, new EngineColor(0.8f, 0.8f, 0.8f));
            var block = new GameObject("block");
            block.AddComponent(new MeshFilter { Mesh = shape.build() });
            block.AddComponent(new MeshRenderer { Material = new Material { Color = new EngineColor(1, 1, 1) } });
            block.Transform.Position = vehicle.Position + (vehicle.Forward * 12) + (Vector3.UnitY * 3);
            using var kept = new Renderer { DrawsOverlay = false };
            for (var i = 0; i < 20; i++)
                WorldFrames.Frame(host, () => kept.Draw(host.Runtime));

            // The camera stays where it is, so the kept depth of what stands still is used again.
            WorldFrames.Frame(host, () =>
            {
                var before = WorldFrames.Brightness(kept, host.Runtime);
                foreach (var (name, moved) in new[] { ("block", block.Transform), ("vehicle", vehicle) })
                {
                    moved.Position += vehicle.Right * 2.5f;
                    var after = WorldFrames.Brightness(kept, host.Runtime);
                    using var fresh = new Renderer { DrawsOverlay = false };
                    var afresh = WorldFrames.Brightness(fresh, host.Runtime);
                    Assert.True(Differing(before, after) > 200, $"moving the {name} changed {Differing(before, after)} pixels");
                    Assert.True(Differing(after, afresh) == 0, $"{Differing(after, afresh)} pixels differ from a fresh drawing once the {name} moved");
                    before = after;
                }
            });
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [DisplayFact]
    public void A_shadow_can_fall_only_below_a_caster_along_the_sun()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var map = new ShadowMap();
            // The sun straight down: a caster shades only what lies under it.
            map.Aim(Vector3.Zero, -Vector3.UnitY);
            Assert.True(map.BeginStill(casters: 1));
            map.MarkStill(new Vector3(20, 3, 0), 1);
            map.BeginMoving();
            map.Cover(new Vector3(-20, 1, 0), 2);
            map.End();

            Assert.Equal(ShadowMap.Reach.Still, map.ReachOn(new Vector3(20, 0, 0), 1));
            Assert.Equal(ShadowMap.Reach.Moving, map.ReachOn(new Vector3(-21, -5, 0), 1));
            Assert.Equal(ShadowMap.Reach.None, map.ReachOn(new Vector3(0, 0, 0), 1));
            Assert.Equal(ShadowMap.Reach.None, map.ReachOn(new Vector3(-20, 0, 30), 1));
            Assert.Equal([(new Vector3(-20, 1, 0), 2f)], map.Moving.ToArray());
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static int Differing(float[] a, float[] b) => Enumerable.Range(0, a.Length).Count(i => a[i] != b[i]);
}
