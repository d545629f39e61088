using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Where an interface object shows on the window: the box round the pictures and texts it and its shown
/// children draw, in pixels from the top-left corner, as [left, top, width, height]. Needs the open window's font.
/// </summary>
internal sealed class WidgetBounds
{
    private static readonly (int X, int Y)[] Corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];

    private readonly TextQuads text = new(Raylib.GetFontDefault());

    /// <summary>Which of what a widget draws its box goes round.</summary>
    [Flags]
    public enum Parts
    {
        Pictures = 1,
        Texts = 2,
        All = Pictures | Texts,
    }

    public int[]? Of(GameObject widget, Camera camera, Parts parts = Parts.All)
    {
        if (!widget.ActiveInHierarchy)
            return null;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        void Add(Vector3 world)
        {
            var point = camera.WorldToScreenPoint(world);
            var onWindow = new Vector2(point.X, Screen.Height - point.Y);
            (min, max) = (Vector2.Min(min, onWindow), Vector2.Max(max, onWindow));
        }

        foreach (var renderer in widget.GetComponentsInChildren<MeshRenderer>())
        {
            if (!parts.HasFlag(Parts.Pictures) || !renderer.Enabled || renderer.GameObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            var toWorld = renderer.Transform.LocalToWorld;
            foreach (var vertex in mesh.Vertices)
                Add(Vector3.Transform(vertex, toWorld));
        }

        foreach (var caption in widget.GetComponentsInChildren<TextMesh>())
        {
            if (!parts.HasFlag(Parts.Texts) || caption.Text == "")
                continue;
            var half = text.Size(caption) / 2;
            var toWorld = caption.Transform.LocalToWorld;
            // Not normalised: the text is drawn at its object's scale.
            var (right, up) = (Vector3.TransformNormal(Vector3.UnitX, toWorld), Vector3.TransformNormal(Vector3.UnitY, toWorld));
            foreach (var (x, y) in Corners)
                Add(toWorld.Translation + (right * half.X * x) + (up * half.Y * y));
        }

        if (min.X > max.X)
            return null;
        var (left, top) = ((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y));
        return [left, top, (int)MathF.Ceiling(max.X) - left, (int)MathF.Ceiling(max.Y) - top];
    }
}
