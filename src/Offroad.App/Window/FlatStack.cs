using System.Numerics;

namespace Offroad.App.Window;

/// <summary>
/// The order a flat camera draws its pictures and captions in: far to near by the card or popup each belongs
/// to, then far to near within it, so a card over another hides all of the one below, its texts included.
/// </summary>
internal sealed class FlatStack
{
    /// <summary>A picture or a caption; the order it was listed in breaks ties, as a stable sort would.</summary>
    public readonly record struct Item(float LayerDepth, float Depth, int Order, SceneContents.MeshItem Picture, SceneContents.TextItem? Text);

    private static readonly Comparison<Item> BackToFront = (a, b) =>
        b.LayerDepth != a.LayerDepth ? b.LayerDepth.CompareTo(a.LayerDepth)
        : b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Order.CompareTo(b.Order);

    public List<Item> Items { get; } = [];

    /// <summary>Lists the pictures and the captions the camera's mask lets through, back to front.</summary>
    public void Arrange(Vector3 eye, Vector3 forward, int mask, List<SceneContents.MeshItem> pictures, List<SceneContents.TextItem> texts)
    {
        Items.Clear();
        foreach (var picture in pictures)
            Items.Add(new Item(Vector3.Dot(picture.StackAt - eye, forward), Vector3.Dot(picture.LocalToWorld.Translation - eye, forward), Items.Count, picture, null));
        foreach (var caption in texts)
        {
            if ((mask & (1 << caption.Layer)) != 0)
                Items.Add(new Item(Vector3.Dot(caption.StackAt - eye, forward), Vector3.Dot(caption.LocalToWorld.Translation - eye, forward), Items.Count, default, caption));
        }

        Items.Sort(BackToFront);
    }
}
