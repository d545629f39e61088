/*
 * Plays a level in a real window and saves pictures of the settings popup, the flags page and the
 * win popup for someone to look at; it asserts nothing about them. The local function frames
 * advances the game, and each overlay is opened between two calls to it so that it has frames to
 * settle before the capture.
 */
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Raylib_cs;

namespace Offroad.App.Tests;

public sealed class ZzTmpOverlayShots
{
    [Fact]
    public void Shots()
    {
        // Without the variable the test passes at once and opens no window, so ordinary runs need
        // no display.
        if (Environment.GetEnvironmentVariable("OVERLAY_SHOTS") == null)
            return;
        using var host = new GameHost(new GameHostOptions { Log = new Log(new ConsoleLogSink(LogLevel.Error)) });
        GameContent.register(host.Runtime, seed: 0);
        GameWindow.Open(antiAliasing: false, resizable: false);
        using var renderer = new Renderer();
        host.Runtime.ScreenSize = GameWindow.Size;
        LevelStart.Open(host, "Hummer H2", 2);
        void frames(int n, string? save = null)
        {
            for (var i = 1; i <= n; i++)
            {
                Raylib.BeginDrawing();
                host.Runtime.RunFrame(0.02f, () =>
                {
                    renderer.Draw(host.Runtime);
                    // The capture is taken on the last frame only, after the world is drawn and
                    // before EndDrawing swaps the buffers.
                    if (i == n && save != null)
                    {
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, save);
                        // The image lives in unmanaged memory, which the garbage collector does
                        // not free.
                        Raylib.UnloadImage(image);
                    }
                });
                Raylib.EndDrawing();
            }
        }
        frames(20);
        Offroad.Game.Controls.InputManager.pause = true;
        frames(3);
        GameObject.FindAll<SettingsPopupScript>(true).Single().init(null);
        frames(3, "/tmp/shots/settings.png");
        GameObject.FindAll<SettingsPopupScript>(true).Single().onOpenFlags();
        frames(3, "/tmp/shots/flags.png");
        Offroad.Game.Controls.InputManager.pause = false;
        frames(3);
        GameManager.instance.gameInfo = "New Achievement: Honda CRV\n";
        GameManager.instance.doWinAction();
        // 160 frames of 0.02 s give the win sequence 3.2 s before the picture is taken.
        frames(160, "/tmp/shots/win.png");
        GameObject.FindAll<PopupMenuScript>().Single().showLoadingMenu();
        GameObject.Find("LoadingMenu")!.SetActive(false);
        GameObject.Find("GameFinishedPage");
        Raylib.CloseWindow();
    }
}
