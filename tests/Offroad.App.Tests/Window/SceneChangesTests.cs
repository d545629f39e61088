/*
 * Holds one renderer through a chain of scene changes and compares its picture after each with
 * that of a renderer made on the spot. A stale mesh, placement, material or visibility in the kept
 * one shows up as differing pixels. Each change is made at the end of one frame, after the
 * "before" picture, and judged in the next. The changes work on shared objects and run in order,
 * so each relies on the state that the earlier ones left.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Camera = Offroad.Engine.Camera;
using EngineColor = Offroad.Engine.Color;
using Material = Offroad.Engine.Material;

namespace Offroad.App.Tests.Window;

/// <summary>What the renderer keeps from frame to frame must never show a scene as it was: every change is drawn at once.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class SceneChangesTests
{
    [DisplayFact]
    public void Every_change_to_an_object_shows_in_the_next_frame_as_a_fresh_renderer_draws_it()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, 320, 180));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            host.Runtime.ScreenSize = GameWindow.Size;
            using var kept = new Renderer { DrawsOverlay = false };
            // Filled in by the callbacks below, the block only by the first change, so nothing may
            // read them earlier.
            Transform first = null!, second = null!, bare = null!;
            GameObject block = null!;
            // The bare object is given no mesh here, so that the kept renderer first meets it
            // without one.
            host.Runtime.RunFrame(1f / 50f, () =>
            {
                new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
                (first, second, bare) = (new GameObject("First").Transform, new GameObject("Second").Transform, new GameObject("Bare").Transform);
                (first.Position, second.Position, bare.Position) = (new Vector3(0, 0, 15), new Vector3(-4, 1, 18), new Vector3(8, -3, 20));
            });
            // Order matters. The first entry makes the block that the later ones use, and each
            // "shown", "on" or "back" entry undoes the one before it. The parent's move must come
            // while the block still hangs under First. Destroying comes last, since nothing can
            // use the block after it. A new entry must leave the block visible for the next and
            // must itself change more than 30 pixels.
            var changes = new (string What, Action Change)[]
            {
                ("a block is made", () => block = Block(first, Box(2))),
                ("an object seen bare gets a mesh", () => Show(bare.GameObject, Box(2))),
                ("it moves", () => block.Transform.LocalPosition = new Vector3(3, 0, 0)),
                ("its parent moves", () => first.Position += new Vector3(0, 2, 0)),
                ("it goes under another parent", () => block.Transform.SetParent(second, worldPositionStays: false)),
                ("it is hidden", () => block.SetActive(false)),
                ("it is shown", () => block.SetActive(true)),
                ("its parent is hidden", () => second.GameObject.SetActive(false)),
                ("its parent is shown", () => second.GameObject.SetActive(true)),
                ("its renderer is turned off", () => block.GetComponent<MeshRenderer>()!.Enabled = false),
                ("its renderer is turned on", () => block.GetComponent<MeshRenderer>()!.Enabled = true),
                ("its mesh changes", () => block.GetComponent<MeshFilter>()!.Mesh = Box(4)),
                ("its mesh goes", () => block.GetComponent<MeshFilter>()!.Mesh = null),
                ("its mesh comes back", () => block.GetComponent<MeshFilter>()!.Mesh = Box(3)),
                ("its colour changes", () => block.GetComponent<MeshRenderer>()!.Material.Color = new EngineColor(0.9f, 0.1f, 0.1f)),
                ("it turns see-through", () => block.GetComponent<MeshRenderer>()!.Material = new Material { Color = new EngineColor(0.1f, 0.1f, 0.9f, 0.5f), Transparent = true }),
                ("it turns solid again", () => block.GetComponent<MeshRenderer>()!.Material.Transparent = false),
                ("it is destroyed", () => GameObject.Destroy(block)),
            };

            // Lets the kept renderer draw the untouched scene several times, so that it has
            // something to keep before the first change.
            for (var i = 0; i < 10; i++)
                WorldFrames.Frame(host, () => kept.Draw(host.Runtime));
            foreach (var (what, change) in changes)
            {
                float[] before = [], after = [], afresh = [];
                WorldFrames.Frame(host, () =>
                {
                    // Taken before the change in the same callback; the other way round, both
                    // pictures would show the changed scene.
                    before = WorldFrames.Brightness(kept, host.Runtime);
                    change();
                });
                WorldFrames.Frame(host, () =>
                {
                    // Both renderers draw within one frame, so the sky has not drifted between
                    // them and the comparison can demand equality to the last bit.
                    after = WorldFrames.Brightness(kept, host.Runtime);
                    using var fresh = new Renderer { DrawsOverlay = false };
                    afresh = WorldFrames.Brightness(fresh, host.Runtime);
                });

                // Shows that the change can be seen at all. If it touched nothing on the screen,
                // matching the fresh renderer would prove nothing.
                Assert.True(Changed(before, after) > 30, $"{what}: only {Changed(before, after)} pixels changed");
                Assert.True(Changed(after, afresh, by: 0) == 0, $"{what}: {Changed(after, afresh, by: 0)} pixels differ from a fresh drawing");
            }
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>Pixels whose brightness moved by more than a step, so that the sky's slow drift between frames does not count.</summary>
    private static int Changed(float[] a, float[] b, float by = 0.05f) => Enumerable.Range(0, a.Length).Count(i => MathF.Abs(a[i] - b[i]) > by);

    /// <summary>
    /// Gives a new Mesh on each call, so a swap changes which object the filter holds as well as
    /// its size.
    /// </summary>
    private static Mesh Box(float size)
    {
        var shape = new MeshBuilder();
        shape.box(Vector3.Zero, new Vector3(size, size, size), 0, new EngineColor(0.8f, 0.8f, 0.8f));
        return shape.build();
    }

    /// <summary>
    /// The block keeps its local position and so appears right at its parent. Later, at local (3,
    /// 0, 0), it goes from (3, 2, 15) under First to (-1, 1, 18) under Second.
    /// </summary>
    private static GameObject Block(Transform parent, Mesh mesh)
    {
        var block = new GameObject("Block");
        block.Transform.SetParent(parent, worldPositionStays: false);
        Show(block, mesh);
        return block;
    }

    /// <summary>
    /// Each object gets a Material of its own, so recolouring the block leaves the bare object as
    /// it was.
    /// </summary>
    private static void Show(GameObject gameObject, Mesh mesh)
    {
        gameObject.AddComponent(new MeshFilter { Mesh = mesh });
        gameObject.AddComponent(new MeshRenderer { Material = new Material() });
    }
}
