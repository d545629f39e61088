/*
 * Checks text drawing in three ways: by the bytes allocated per frame, by how many layouts stay
 * cached, and by comparing drawn pixels with ones worked out on the CPU. Each test opens the
 * window, then a host, then a TextQuads. The last two are declared inside the try block, so they
 * are disposed before the finally closes the window they depend on. Pixel checks go through Drawn,
 * which renders one text at the origin and reads the screen back, while Covered looks up the
 * font's own texels to predict what should appear there.
 */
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
    /// <summary>
    /// Also the height of the view Flat takes in, so the two must stay equal for one world unit to
    /// remain one pixel.
    /// </summary>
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
            // Without this, an empty HUD would let the allocation check pass on the clock alone.
            Assert.NotEmpty(hud);

            using var quads = new TextQuads(Raylib.GetFontDefault());
            var clock = Clock();
            string[] times = ["0:12.34", "0:12.35"];
            // Frames 0 and 1 show each time once and go uncounted; frames 2 and 3 show the same
            // two strings again and are summed.
            long allocated = 0;
            for (var frame = 0; frame < 4; frame++)
            {
                clock.Text = times[frame % 2];
                host.Runtime.RunFrame(1f / 50f);
                Raylib.BeginDrawing();
                Raylib.BeginMode3D(Flat);
                // Read after the game's own frame and the camera setup, so that only drawing the
                // texts and flushing them is measured.
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var text in hud)
                    quads.Draw(text, text.Transform.LocalToWorld);
                quads.Draw(clock, Matrix4x4.Identity);
                TextQuads.Flush();
                allocated += frame >= 2 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }

            // The last two frames, each string laid out once before: the clock's change builds into the buffers it had.
            Assert.Equal(0, allocated);
            // Going back to the first string shows that a layout reused after a change carries
            // nothing over from the string in between.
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
            using var quads = new TextQuads(Raylib.GetFontDefault());
            var kept = Clock();
            // Measuring alone is enough to cache a layout. No frame runs in this loop and the kept
            // clock has not been measured yet, hence exactly 50 afterwards.
            for (var i = 0; i < 50; i++)
            {
                var gone = Clock();
                gone.Text = $"text {i}";
                quads.Size(gone);
            }

            Assert.Equal(50, quads.Kept);
            // Six seconds of game time at 50 frames a second. The fifty texts are not destroyed,
            // only no longer asked for, so it is disuse that drops their layouts.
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
            // A second line of the same characters must leave the width alone and roughly double
            // the height.
            kept.Text = "0:00\n0:00";
            Assert.Equal(narrow.X, quads.Size(kept).X, 3);
            Assert.True(quads.Size(kept).Y > narrow.Y * 1.9f);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    [DisplayFact]
    public void An_outline_draws_as_four_copies_of_its_letters_shifted_each_way_and_stacked_see_through_where_they_overlap()
    {
        Assert.True(GameWindow.Open(antiAliasing: false, resizable: false, Width, Height));
        try
        {
            using var host = new GameHost(new GameHostOptions { Log = new Log() });
            var font = Raylib.GetFontDefault();
            using var quads = new TextQuads(font);
            var text = new GameObject("Sign").AddComponent<TextMesh>();
            // Ten pixels a font dot, glyph edges on pixel edges: no pixel's middle falls on a shifted texel's edge.
            (text.Text, text.CharacterSize, text.Color, text.Outline) = ("H4%", 100, new Color(1, 0.8f, 0.2f), new Color(0.1f, 0.2f, 0.9f, 0.85f));
            var drawn = Drawn(quads, text, text.Text);

            // A layout and atlas built apart from the ones in quads, from which the expected
            // picture is computed pixel by pixel.
            using var atlas = new GlyphAtlas(font);
            var layout = new TextLayout();
            layout.Build(atlas, text.Text, text.Color);
            // A CPU copy of the font's texture, which has to be unloaded by hand.
            var letters = Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                var wrong = 0;
                for (var y = 0; y < Height; y++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        // Font dots at the pixel's middle, +Y up.
                        var dot = new Vector2(x + 0.5f - (Width / 2f), (Height / 2f) - (y + 0.5f)) / 10;
                        var copies = 0;
                        // A copy moved by a shift covers this point where the unmoved letters
                        // cover the point less that shift. At ten pixels a dot, 0.8 is 8 pixels.
                        foreach (var shift in (ReadOnlySpan<Vector2>)[new(-0.8f, 0), new(0.8f, 0), new(0, -0.8f), new(0, 0.8f)])
                            copies += Covered(layout, atlas, letters, dot - shift);
                        // The grey that Drawn clears to. Each copy then blends over it at 0.85:
                        // red goes from 0.510 to 0.161 after one copy and 0.109 after two.
                        var expected = new Vector3(130 / 255f);
                        for (var i = 0; i < copies; i++)
                            expected = Vector3.Lerp(expected, new Vector3(0.1f, 0.2f, 0.9f), 0.85f);
                        // The letters lie over the outline and are opaque, so they replace
                        // whatever the copies left.
                        if (Covered(layout, atlas, letters, dot) > 0)
                            expected = new Vector3(1, 0.8f, 0.2f);
                        var at = ((y * Width) + x) * 3;
                        var actual = new Vector3(drawn[at], drawn[at + 1], drawn[at + 2]) / 255;
                        // The three channels may be off by 4/255 in total, which leaves room for
                        // rounding to bytes.
                        wrong += MathF.Abs(actual.X - expected.X) + MathF.Abs(actual.Y - expected.Y) + MathF.Abs(actual.Z - expected.Z) > 4 / 255f ? 1 : 0;
                    }
                }

                Assert.Equal(0, wrong);
            }
            finally
            {
                Raylib.UnloadImage(letters);
            }
        }
        finally
        {
            GameWindow.Close();
        }
    }

    /// <summary>How many of the layout's glyphs set the font texel under a point, in font dots.</summary>
    private static int Covered(TextLayout layout, GlyphAtlas atlas, Image letters, Vector2 dot)
    {
        var count = 0;
        foreach (var quad in layout.Quads)
        {
            // Y0 is the top edge and Y1 the bottom. The left and top edges count as inside, the
            // right and bottom do not, so quads that share an edge never both claim a point.
            if (dot.X < quad.X0 || dot.X >= quad.X1 || dot.Y > quad.Y0 || dot.Y <= quad.Y1)
                continue;
            // One dot spans one texel. With U0 at column 40 and X0 at 2, a dot at 3.4 reads column
            // 41. Rows count downwards while Y points up, hence Y0 less the dot's Y.
            var texel = (X: (int)((quad.U0 * atlas.Texture.Width) + dot.X - quad.X0), Y: (int)((quad.V0 * atlas.Texture.Height) + quad.Y0 - dot.Y));
            count += Raylib.GetImageColor(letters, texel.X, texel.Y).A > 127 ? 1 : 0;
        }

        return count;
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
        // Flushed while the Flat camera is still in force.
        TextQuads.Flush();
        Raylib.EndMode3D();
        // Read before EndDrawing, which swaps the buffers.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Rows from the top, three bytes a pixel with alpha left out; the outline test indexes
            // the array the same way.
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
