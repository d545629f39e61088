using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Hud;

/// <summary>The list of flags to choose from, rebuilt from the "Flags" pictures each time it is filled.</summary>
public sealed class FlagListScript : Behaviour
{
    /// <summary>Where the items go; laid out in rows, in their order.</summary>
    public Transform? content { get; set; }

    /// <summary>The item copied once per flag.</summary>
    public Prefab? flagItemExample { get; set; }

    public int columns { get; set; } = 3;

    /// <summary>From one item's centre to the next, across and down.</summary>
    public Vector2 spacing { get; set; } = new(0.2f, 0.13f);

    public IEnumerable<FlagItemScript> items => content?.Children.Select(c => c.GameObject.GetComponent<FlagItemScript>()).OfType<FlagItemScript>() ?? [];

    public void init()
    {
        if (content == null)
            return;
        var sprites = Resources.LoadAll<Sprite>("Flags");
        foreach (var old in content.Children.ToList())
        {
            // Out of the list at once, so that the new items alone are laid out and tapped.
            old.GameObject.SetActive(false);
            old.SetParent(null);
            Destroy(old.GameObject);
        }

        foreach (var sprite in sprites)
        {
            if (Instantiate(flagItemExample) is not { } copy)
                continue;
            copy.Transform.SetParent(content, worldPositionStays: false);
            copy.GetComponent<FlagItemScript>()?.init(sprite, chooseFlag);
        }

        layOut();
    }

    public void open() => GameObject.SetActive(true);

    public void close() => GameObject.SetActive(false);

    /// <summary>The tapped flag becomes the player's, so the highlight it now carries is still there next time.</summary>
    private static void chooseFlag(string flag)
    {
        Runtime.Current.Log.Info(flag);
        PlayerModel.instance.flag = flag;
    }

    private void layOut()
    {
        var placed = 0;
        foreach (var item in content!.Children)
        {
            var (column, row) = (placed % columns, placed / columns);
            item.LocalPosition = new Vector3((column - ((columns - 1) / 2f)) * spacing.X, -row * spacing.Y, 0);
            placed++;
        }
    }
}
