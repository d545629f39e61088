/*
 * Opens a level without a window, shows the death popup and then an advert, and checks the order
 * in which the interface is drawn. DrawOrder gathers the scene, arranges it with a FlatStack and
 * names each item by its object's path, and Indices finds the positions that belong to one part.
 * Later items are drawn over earlier ones, so comparing the highest index of one part with the
 * lowest of another shows that the two do not interleave.
 */
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Platform;

namespace Offroad.App.Tests.Window;

/// <summary>The order the interface camera draws a level's popups in, taken from the real overlay as the renderer gathers it.</summary>
public sealed class InterfaceStackTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_advert_card_covers_the_whole_death_popup_its_title_included_and_the_popup_covers_the_gate_counter()
    {
        GameContent.register(host.Runtime);
        LevelStart.Open(host, "Hyundai Santa Fe", 0);
        host.Step(5);
        PopupMenuScript.instance!.deathMenu!.SetActive(true);
        Assert.IsType<HouseAdverts>(GamePlatform.current.advertising).showInterstitial();
        host.Step();

        var order = DrawOrder();
        var death = Indices(order, "DeathMenu");
        var advert = Indices(order, "AdvertCard");
        var counter = Indices(order, "CheckpointsInfo");
        Assert.Contains(order, name => name.EndsWith("DeathTitle", StringComparison.Ordinal));
        Assert.NotEmpty(advert);
        Assert.NotEmpty(counter);
        // With the popup at 4 to 9 and the advert at 10 to 12, 9 < 10 passes; a title drawn at 11
        // would fail. Max throws on an empty list, so a popup that is not drawn fails as well.
        Assert.True(death.Max() < advert.Min(), "drawn after the advert's first part: " + string.Join(", ", death.Where(i => i > advert.Min()).Select(i => order[i])));
        Assert.True(counter.Max() < death.Min(), "the gate counter is drawn over the death popup");
    }

    /// <summary>Each drawn picture or caption, as the path of its object from the interface camera.</summary>
    private List<string> DrawOrder()
    {
        var scene = new SceneContents();
        scene.Gather(host.Runtime.World);
        var camera = GameObject.Find(ControlNames.uiCamera)!.GetComponent<Camera>()!;
        // The mask holds one bit per layer: layer 5 is seen when bit 32 is set.
        var pictures = scene.Meshes.Where(m => m.Material.Transparent && (camera.CullingMask & (1 << m.Layer)) != 0).ToList();
        var owners = host.Runtime.World.Objects.Where(o => o.ActiveInHierarchy).ToList();
        var stack = new FlatStack();
        stack.Arrange(camera.Transform.Position, camera.Transform.Forward, camera.CullingMask, pictures, scene.Texts);
        // A picture is traced to its object through its material, so objects sharing one material
        // would all get the path of the first.
        return stack.Items.Select(item => PathOf(item.Text is { } text
            ? text.Text.GameObject
            : owners.First(o => o.GetComponent<MeshRenderer>()?.Material == item.Picture.Material))).ToList();
    }

    /// <summary>
    /// Walks up from the object and inserts each name in front, so the path reads from the top down
    /// and leaves out the camera itself.
    /// </summary>
    private static string PathOf(GameObject gameObject)
    {
        var names = new List<string>();
        for (var at = gameObject.Transform; at != null && at.GameObject.Name != ControlNames.uiCamera; at = at.Parent)
            names.Insert(0, at.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>
    /// Matches whole path segments: "DeathMenu" finds "DeathMenu/DeathTitle", but "Death" would
    /// not.
    /// </summary>
    private static List<int> Indices(List<string> order, string part) =>
        [.. order.Select((name, index) => (name, index)).Where(p => p.name.Split('/').Contains(part)).Select(p => p.index)];
}
