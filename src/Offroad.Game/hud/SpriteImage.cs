using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>
/// Shows a picture made by the game in front of the interface camera. The picture becomes a mesh of
/// coloured strips, one per run of equal pixels in a row, so flags and icons need no textures.
/// </summary>
public sealed class SpriteImage : Component
{
    /// <summary>Width and height of the shown picture in world units.</summary>
    public Vector2 size
    {
        get;
        set
        {
            field = value;
            redraw();
        }
    } = new(0.1f, 0.1f);

    public Sprite? sprite
    {
        get;
        set
        {
            field = value;
            redraw();
        }
    }

    private void redraw()
    {
        if (sprite == null)
            return;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent(new MeshFilter());
        filter.Mesh = strips(sprite, size);
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent(new MeshRenderer());
        // See-through like every interface picture, so it is stacked with them rather than under them.
        renderer.Material = new Material { Color = Color.White, Transparent = true };
    }

    private static Mesh strips(Sprite sprite, Vector2 size)
    {
        var (cellX, cellY) = (size.X / sprite.Width, size.Y / sprite.Height);
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        for (var row = 0; row < sprite.Height; row++)
        {
            var (top, bottom) = ((size.Y / 2) - (row * cellY), (size.Y / 2) - ((row + 1) * cellY));
            var start = 0;
            for (var column = 1; column <= sprite.Width; column++)
            {
                var colour = sprite.Pixels[(row * sprite.Width) + start];
                if (column < sprite.Width && sprite.Pixels[(row * sprite.Width) + column] == colour)
                    continue;
                var (left, right) = ((start * cellX) - (size.X / 2), (column * cellX) - (size.X / 2));
                var first = vertices.Count;
                vertices.AddRange([new(left, bottom, 0), new(right, bottom, 0), new(right, top, 0), new(left, top, 0)]);
                colours.AddRange([colour, colour, colour, colour]);
                // Both windings: the picture shows from either side.
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3, first, first + 2, first + 1, first, first + 3, first + 2]);
                start = column;
            }
        }

        return new Mesh { Vertices = [.. vertices], Indices = [.. indices], Colors = [.. colours], Normals = vertices.Select(_ => -Vector3.UnitZ).ToArray() };
    }
}
