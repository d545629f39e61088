namespace Offroad.Engine;

/// <summary>A picture made by the game: RGBA pixels, rows from the top.</summary>
public sealed class Sprite(string name, int width, int height, Color[] pixels)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public IReadOnlyList<Color> Pixels { get; } = pixels.Length == width * height
        ? pixels
        : throw new ArgumentException($"sprite '{name}' needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
}
