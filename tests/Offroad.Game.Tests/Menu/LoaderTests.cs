/*
 * Plays the loader scene headless and checks how the intro hands over to the menu: by itself once
 * its time is up, or within three frames of a key or a tap. Each test starts the scene, steps the
 * host until the active scene is "menu", then steps once more before it looks for the showroom
 * page.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Menu;

public sealed class LoaderTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void The_intro_loads_the_menu_behind_it_and_lets_it_in_when_it_has_played()
    {
        menu.Host.StartScene("loader");
        var loader = MenuRun.Find<IntroLoader>();
        menu.Host.RunUntil(() => loader.asyncLoad?.Progress == 0.9f, 5, "the menu is loaded and held back");

        // A finger that stays down asks for nothing yet.
        menu.Host.Input.Press(0, new Vector2(640, 360));
        var frames = menu.Host.RunUntil(() => menu.Scene == "menu", 200, "the menu takes over");
        // RunUntil returns the frames it took, so frames times FrameDelta is seconds; the frames
        // spent waiting for the load came earlier, which the wider lower bound allows for.
        Assert.InRange(frames * menu.Host.FrameDelta, IntroAnimation.duration - 0.5f, IntroAnimation.duration + 0.1f);
        menu.Host.Step();
        Assert.True(MenuRun.Shown("CarsPage"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("tap")]
    public void A_key_or_a_tap_cuts_the_intro_short(string how)
    {
        menu.Host.StartScene("loader");
        menu.Host.Step();
        if (how == "key")
            menu.Host.Input.PressKey(32);
        else
            menu.Tap(new Vector2(640, 360));

        var frames = menu.Host.RunUntil(() => menu.Scene == "menu", 200, "the menu takes over");
        Assert.True(frames <= 3, $"the menu took {frames} frames after the {how}");
        menu.Host.Step();
        Assert.True(MenuRun.Shown("CarsPage"));
        Assert.False(menu.Host.Input.AnyKeyDown, "a key press counts for one frame only");
    }
}
