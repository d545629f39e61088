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
            var vehicle = VehicleIn(host);
            // A block hanging over the ground ahead, its shadow on the sand apart from it.
            var block = Block(vehicle.Position + (vehicle.Forward * 12) + (Vector3.UnitY * 3)).GameObject;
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
    public void A_shadows_only_block_darkens_the_ground_below_it_and_shows_nothing_of_itself()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = WorldFrames.Level("Toyota Land Cruiser", level: 3, "desert");
            var vehicle = VehicleIn(host);
            // Beside the road ahead, its shadow on the road behind it.
            var look = Block(vehicle.Position + (vehicle.Forward * 4) - (vehicle.Right * 3.5f) + (Vector3.UnitY * 2.5f));
            using var renderer = new Renderer { DrawsOverlay = false };
            float[] drawn(bool enabled, bool shadowsOnly)
            {
                (look.Enabled, look.ShadowsOnly) = (enabled, shadowsOnly);
                return WorldFrames.Brightness(renderer, host.Runtime);
            }

            // The chase camera settles behind the vehicle first.
            for (var i = 0; i < 20; i++)
                WorldFrames.Frame(host, () => renderer.Draw(host.Runtime));

            // All in one frame, so that nothing else moves between the pictures.
            var (seen, standIn, none) = (Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>());
            WorldFrames.Frame(host, () => (seen, standIn, none) = (drawn(true, false), drawn(true, true), drawn(false, false)));
            Assert.True(Differing(standIn, none) > 200, $"the stand-in's shadow changed {Differing(standIn, none)} pixels");
            Assert.True(Differing(standIn, seen) > 200, $"the stand-in drew as the block: {Differing(standIn, seen)} pixels differ");
            var lighter = Enumerable.Range(0, none.Length).Count(i => standIn[i] > none[i]);
            Assert.True(lighter == 0, $"{lighter} pixels came out lighter with the stand-in than without it");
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

    // A slow creep of the camera must not draw the still casters again every frame, whichever way it goes.
    [Theory]
    [InlineData(-0.4f, -1f, 0.3f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void The_suns_view_moves_by_whole_steps_as_the_focus_creeps(float x, float y, float z)
    {
        var sun = new Vector3(-0.4f, -1f, 0.3f);
        var way = Vector3.Normalize(new Vector3(x, y, z));
        var (changes, metres) = (0, 30f);
        var last = ShadowMap.SunView(Vector3.Zero, sun);
        for (var moved = 0.05f; moved <= metres; moved += 0.05f)
        {
            var focus = way * moved;
            var view = ShadowMap.SunView(focus, sun);
            changes += view != last ? 1 : 0;
            last = view;
            // The focus stays well inside the slab the map holds, far from its near and far sides.
            var depth = Vector4.Transform(new Vector4(focus, 1), view * CameraMatrices.Orthographic(ShadowMap.HalfSize, ShadowMap.HalfSize, 0, ShadowMap.Depth)).Z;
            Assert.InRange(depth, -0.1f, 0.1f);
        }

        Assert.InRange(changes, 1, (int)(metres / ShadowMap.Step) + 2);
    }

    private static Transform VehicleIn(GameHost host)
    {
        Transform? found = null;
        host.Runtime.RunFrame(1f / 50f, () =>
        {
            foreach (var controller in GameObject.FindAll<VehicleController>())
                found = controller.Transform;
        });
        return Assert.IsType<Transform>(found);
    }

    /// <summary>A light two-metre block standing at a point.</summary>
    private static MeshRenderer Block(Vector3 at)
    {
        var shape = new MeshBuilder();
        shape.box(Vector3.Zero, new Vector3(2, 2, 2), 0, new EngineColor(0.8f, 0.8f, 0.8f));
        var block = new GameObject("block");
        block.AddComponent(new MeshFilter { Mesh = shape.build() });
        block.Transform.Position = at;
        return block.AddComponent(new MeshRenderer { Material = new Material { Color = new EngineColor(1, 1, 1) } });
    }

    private static int Differing(float[] a, float[] b) => Enumerable.Range(0, a.Length).Count(i => a[i] != b[i]);
}
