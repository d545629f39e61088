using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game;
using Offroad.Game.Content;
using Raylib_cs;
using Color = Offroad.Engine.Color;

namespace Offroad.App.Tests.Window;

/// <summary>Texts are laid out once and drawn from that every frame: nothing allocated, nothing stale, nothing kept for ever.</summary>
// The window is this process's own, and raylib has only one.
[Collection(AppProcessCollection.Name)]
public sealed class TextQuadsTests
{
    private const int Width = 320;
    private const int Height = 180;

    // Looking down -Z at the XY plane, a world unit a pixel, +X to the right and +Y up as the texts read.
    private static readonly Camera3D Flat = new(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, Height, CameraProjection.Orthographic);

    [DisplayFact]
    public void A_hud_frame_draws_its_texts_without_allocating_even_as_the_clock_changes_and_a_changed_string_is_drawn_changed()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            GameContent.register(host.Runtime);
            LevelStart.Open(host, "Toyota Land Cruiser", level: 3, "desert");
            for (var i = 0; i < 10; i++)
                host.Runtime.RunFrame(1f / 50f);
            var hud = new List<TextMesh>();
            foreach (var text in GameObject.FindAll<TextMesh>())
                hud.Add(text);
            Assert.NotEmpty(hud);

            var quads = new TextQuads(Raylib.GetFontDefault());
            var clock = Clock();
            string[] times = ["0:12.34", "0:12.35"];
            long allocated = 0;
            for (var frame = 0; frame < 4; frame++)
            {
                clock.Text = times[frame % 2];
                host.Runtime.RunFrame(1f / 50f);
                Raylib.BeginDrawing();
                Raylib.BeginMode3D(Flat);
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var text in hud)
                    quads.Draw(text, text.Transform.LocalToWorld);
                quads.Draw(clock, Matrix4x4.Identity);
                allocated += frame >= 2 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }

            // The last two frames, each string laid out once before: the clock's change builds into the buffers it had.
            Assert.Equal(0, allocated);
            var (first, second, firstAgain) = (Drawn(quads, clock, times[0]), Drawn(quads, clock, times[1]), Drawn(quads, clock, times[0]));
            Assert.NotEqual(first, second);
            Assert.Equal(first, firstAgain);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [DisplayFact]
    public void Layouts_of_texts_no_longer_drawn_are_dropped_and_measuring_agrees_with_the_string_of_the_moment()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            var quads = new TextQuads(Raylib.GetFontDefault());
            var kept = Clock();
            for (var i = 0; i < 50; i++)
            {
                var gone = Clock();
                gone.Text = $"text {i}";
                quads.Size(gone);
            }

            Assert.Equal(50, quads.Kept);
            for (var frame = 0; frame < 300; frame++)
            {
                host.Runtime.RunFrame(1f / 50f);
                quads.Size(kept);
            }

            Assert.Equal(1, quads.Kept);

            // Wider when the string is, at once: the cached layout follows the text it is asked for.
            kept.Text = "0:00";
            var narrow = quads.Size(kept);
            kept.Text = "10:00:00";
            Assert.True(quads.Size(kept).X > narrow.X * 1.5f, $"{narrow} then {quads.Size(kept)}");
            kept.Text = "0:00\n0:00";
            Assert.Equal(narrow.X, quads.Size(kept).X, 3);
            Assert.True(quads.Size(kept).Y > narrow.Y * 1.9f);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static TextMesh Clock()
    {
        var text = new GameObject("Clock").AddComponent<TextMesh>();
        (text.Text, text.CharacterSize, text.Color, text.Outline) = ("0:00", 30, new Color(1, 1, 1), new Color(0, 0, 0));
        return text;
    }

    /// <summary>The window's pixels with only the text drawn, on grey.</summary>
    private static byte[] Drawn(TextQuads quads, TextMesh text, string shown)
    {
        text.Text = shown;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Gray);
        Raylib.BeginMode3D(Flat);
        quads.Draw(text, Matrix4x4.Identity);
        Raylib.EndMode3D();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[Width * Height * 3];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (pixels[((y * Width) + x) * 3], pixels[(((y * Width) + x) * 3) + 1], pixels[(((y * Width) + x) * 3) + 2]) = (c.R, c.G, c.B);
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
    }
}
