using Offroad.Engine;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Menu;

public sealed class LoaderTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    [Fact]
    public void The_intro_loads_the_menu_behind_it_and_lets_it_in_when_it_has_played_whatever_is_tapped()
    {
        menu.Host.StartScene("loader");
        var loader = MenuRun.Find<IntroLoader>();
        menu.Host.RunUntil(() => loader.asyncLoad?.Progress == 0.9f, 5, "the menu is loaded and held back");

        for (var i = 0; i < 10; i++)
            menu.Tap(new System.Numerics.Vector2(640, 360));
        Assert.Equal("loader", menu.Scene);

        var frames = menu.Host.RunUntil(() => menu.Scene == "menu", 200, "the menu takes over");
        Assert.InRange(frames * menu.Host.FrameDelta, IntroAnimation.duration - 0.5f, IntroAnimation.duration + 0.1f);
        menu.Host.Step();
        Assert.True(MenuRun.Shown("CarsPage"));
    }
}
