/*
 * Opens the game window on a chosen scene, plays a fixed number of frames and saves the last one
 * as a PNG. Build wires the options to Run, which refuses bad input, creates the game host, checks
 * scene, vehicle and level against the registered content, then opens the window and starts the
 * scene, mission or replay. Draw then feeds input, runs and renders each frame, and on the last
 * one reads the screen back through Save. Success prints one JSON line and returns 0; 1 means a
 * failure at run time, and 2 a refused request.
 */
using System.CommandLine;
using System.Text.Json;
using Offroad.Game;
using Offroad.App.Devices;
using Offroad.App.Window;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Content.Menu;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud.Settings;
using Offroad.Game.Play.Replays;
using Raylib_cs;

namespace Offroad.App;

/// <summary>offroad screenshot: draws a scene for a number of frames in the window and saves the last one as a PNG.</summary>
internal static class ScreenshotCommand
{
    /// <summary>
    /// Input and play advance by this fixed step however long a frame takes to draw: the default 90
    /// frames are 90 × 0.02 = 1.8 seconds, unless a replay's frameDelta says otherwise.
    /// </summary>
    private const float FrameSeconds = 1f / 50f;

    private static readonly Option<string> SceneOption = new("--scene") { Description = "Scene to draw, for example forest", Required = true };
    private static readonly Option<string> OutOption = new("--out") { Description = "PNG file to write", Required = true };
    private static readonly Option<int> FramesOption = new("--frames") { Description = "Frames to play before the picture is taken", DefaultValueFactory = _ => 90 };
    private static readonly Option<string?> VehicleOption = new("--vehicle") { Description = "Vehicle on the level (default: the first of the showroom)" };
    private static readonly Option<int?> LevelOption = new("--level") { Description = "Level of that vehicle, 0-6 (default 0)" };
    private static readonly Option<bool> TurntableOption = new("--turntable") { Description = "On the menu: the vehicle on the showroom's turntable instead of its missions" };
    private static readonly Option<bool> ViewOption = new("--view") { Description = "Take the picture from the location's own viewpoint instead of behind the vehicle" };
    private static readonly Option<string?> KeysOption = new("--keys") { Description = "Held keys played in first, as for the game: \"W:2,W+D:1\"" };
    private static readonly Option<bool> NoHudOption = new("--no-hud") { Description = "Leave out the display and controls over the world: the same frame as a photo" };
    private static readonly Option<string?> PhotoOutOption = new("--photo-out") { Description = "Also save the same frame without the display, as --no-hud draws it, to this PNG" };
    private static readonly Option<bool> ReportUiOption = new("--report-ui") { Description = "Print the pictured frame's controls and display widgets as one JSON line, as the game's --report-ui does" };
    private static readonly Option<bool> OptionsPageOption = new("--options") { Description = "Open the options page over the scene (on a level it opens with the pause popup: add --keys Esc:0.1)" };
    private static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play a recorded run (a .replay file) on its own mission instead of --vehicle and --level; --scene names its location" };
    private static readonly Option<bool> GhostOption = new("--ghost") { Description = "Show the mission's best run stored in the data folder as a ghost" };
    private static readonly Option<string> SizeOption = new("--size") { Description = "Window size WxH, for example 1024x768", DefaultValueFactory = _ => $"{GameWindow.DefaultWidth}x{GameWindow.DefaultHeight}" };

    public static Command Build()
    {
        var command = new Command("screenshot", "Draw a scene and save a picture of it");
        command.Options.Add(SceneOption);
        command.Options.Add(OutOption);
        command.Options.Add(FramesOption);
        command.Options.Add(VehicleOption);
        command.Options.Add(LevelOption);
        command.Options.Add(KeysOption);
        command.Options.Add(ViewOption);
        command.Options.Add(TurntableOption);
        command.Options.Add(NoHudOption);
        command.Options.Add(PhotoOutOption);
        command.Options.Add(ReportUiOption);
        command.Options.Add(SizeOption);
        command.Options.Add(OptionsPageOption);
        command.Options.Add(ReplayOption);
        command.Options.Add(GhostOption);
        AppLog.Offer(command);
        // The scene and output are required options and the size has a default, so these three
        // cannot be null once the action runs.
        command.SetAction(result => Run(
            result.GetValue(SceneOption)!, result.GetValue(OutOption)!, result.GetValue(FramesOption),
            result.GetValue(VehicleOption), result.GetValue(LevelOption), result.GetValue(KeysOption), result.GetValue(ViewOption), result.GetValue(TurntableOption),
            new Looks(!result.GetValue(NoHudOption), result.GetValue(PhotoOutOption), result.GetValue(ReportUiOption), result.GetValue(SizeOption)!, result.GetValue(OptionsPageOption)),
            new Film(result.GetValue(ReplayOption), result.GetValue(GhostOption), result.GetValue(CommandLine.DataDir)), AppLog.Open(result)));
        return command;
    }

    /// <summary>Whether the display is drawn, where the frame goes as a photo too, whether its interface is reported, and whether the options page is open.</summary>
    private sealed record Looks(bool Hud, string? PhotoPath, bool ReportUi, string Size, bool OptionsPage);

    /// <summary>A recorded run to play, and whether the stored best run drives as a ghost.</summary>
    private sealed record Film(string? Replay, bool Ghost, string? DataDir);

    /// <summary>
    /// Checks go from cheap to costly: option text and paths, then the host and its catalogues, and
    /// the window last. Nearly all bad requests therefore end without a window appearing.
    /// </summary>
    private static int Run(string scene, string output, int frames, string? vehicle, int? level, string? keys, bool fromView, bool onTurntable, Looks looks, Film film, Log log)
    {
        KeyScript? script;
        try
        {
            script = keys == null ? null : KeyScript.Parse(keys);
        }
        catch (FormatException e)
        {
            return Refuse($"--keys: {e.Message}");
        }

        if (frames < 1)
            return Refuse("--frames must be 1 or more");
        // The pattern fails on null, so width and height are set from here on.
        if (WindowSize(looks.Size) is not var (width, height))
            return Refuse($"--size must be WxH, at least {GameWindow.MinWidth}x{GameWindow.MinHeight} and at most 8192x8192, not \"{looks.Size}\"");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Refuse($"--out must name a .png file, not \"{output}\"");
        // Made absolute first, so that a bare file name resolves to the current folder instead of
        // an empty one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        if (!Directory.Exists(folder))
            return Refuse($"no folder {folder} for the picture");
        if (looks.PhotoPath is { } photo && (!photo.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(photo)))))
            return Refuse($"--photo-out must name a .png file in a folder that exists, not \"{photo}\"");

        if (film.Replay != null && (vehicle != null || level != null))
            return Refuse("--replay plays its own mission: leave out --vehicle and --level");
        Replay? replay = null;
        // Read has already printed why the file was refused, so only the exit code is left to
        // give.
        if (film.Replay is { } file && (replay = ReplayStart.Read(file)) == null)
            return 1;

        // A fresh run with nothing stored, so the picture is the same whatever the player's progress; only a ghost comes from the data folder.
        var ghosts = film.Ghost ? DataFolder.Resolve(film.DataDir, Environment.GetEnvironmentVariable, log) : "";
        // The replay is read before the host is made because its seed has to go into the host;
        // Playable then expects a host with that very seed.
        using var host = new GameHost(new GameHostOptions { Log = log, Seed = replay?.seed ?? 0, DataFolder = ghosts });
        if (replay != null && !ReplayStart.Playable(host, replay))
            return 1;
        // Registering the content fills the scene list, so it has to come before the name is
        // looked up.
        GameContent.register(host.Runtime);
        if (!host.Runtime.Scenes.IsRegistered(scene))
            return Refuse($"no scene \"{scene}\"; the scenes are: {string.Join(", ", host.Runtime.Scenes.Names)}");
        var isMenu = scene is MenuScene.name or LoaderScene.name;
        // True when no vehicle was named or the turntable was asked for; a vehicle named without
        // --turntable leads to its missions page instead.
        var showroom = isMenu && (vehicle == null || onTurntable);
        // A mission asked for lies in its own location; anywhere else the vehicle would start off the map.
        var missionAsked = !isMenu && replay == null && (vehicle != null || level != null);
        // The default goes in only after showroom and missionAsked are settled, since both depend
        // on whether a vehicle was typed. With just a location given, missionAsked stays false and
        // the first vehicle may start there even if its level 0 is elsewhere.
        vehicle ??= Vehicles.instance.getByIndex(0)!.name;
        if (Vehicles.instance.getByName(vehicle) == null)
            return Refuse($"unknown vehicle \"{vehicle}\"");
        // A missing level passes, as null matches neither bound; it is taken as 0 further down.
        if (level is < 0 or > 6)
            return Refuse($"no level {level}: the levels are 0 to 5, and 6 for the free ride");
        // A vehicle named without a level means level 0, so it is held to that mission's location.
        // Level 6 gives no home scene and passes on any location.
        if (missionAsked && MissionScene(vehicle, level ?? 0) is { } home && home != scene)
            return Refuse($"{vehicle} level {level ?? 0} is a mission on \"{home}\": take --scene {home}, or --level 6 for a free ride on \"{scene}\"");
        var view = fromView ? CourseFiles.open(host.Runtime, scene).view : null;
        if (fromView && view == null)
            return Refuse($"scene \"{scene}\" has no viewpoint");

        // From here on the work sits in a try block, so the window is closed on refusals and
        // exceptions too. The fixed size lets Draw read the screen size just once.
        if (!GameWindow.Open(antiAliasing: false, resizable: false, width, height))
            return 1;
        try
        {
            // The menu opens on the showroom until a vehicle is chosen, and on that vehicle's missions after.
            if (replay != null)
            {
                // The mission's scene is known only once the session is open, which is why this
                // refusal comes after the window has appeared.
                if (ReplaySession.open(host, replay).scene != scene)
                    return Refuse($"the replay's mission is not on \"{scene}\": name its location with --scene");
            }
            else if (isMenu)
            {
                if (!showroom)
                {
                    // As choosing it in the showroom does: the vehicle and its missions.
                    Registry.setSelectedVehicle(vehicle);
                    Levels.instance.setGroup(vehicle);
                }
                else if (onTurntable)
                    Registry.saveVehicle(vehicle);
                // The choice is stored before the scene starts, because the menu picks its page by
                // it. With neither a vehicle nor --turntable, nothing is stored.
                host.StartScene(scene);
            }
            else
            {
                LevelStart.Open(host, vehicle, level ?? 0, scene);
            }

            // A static flag, so it is assigned in both cases, and before Draw plays the frames in
            // which the page may be shown.
            SettingsPageScript.openWhenShown = looks.OptionsPage;
            return Draw(host, frames, Path.GetFullPath(output), new DeviceReader(script), view, looks with { PhotoPath = looks.PhotoPath is { } p ? Path.GetFullPath(p) : null });
        }
        finally
        {
            // Draw disposes its renderer on returning, so that happens while the window is still
            // open.
            GameWindow.Close();
        }
    }

    /// <summary>
    /// Returns 0 when all requested pictures were written, else 1. Expects an open window and at
    /// least one frame: with none, nothing would be saved.
    /// </summary>
    private static int Draw(GameHost host, int frames, string path, DeviceReader devices, ViewSpec? view, Looks looks)
    {
        var runtime = host.Runtime;
        runtime.ScreenSize = GameWindow.Size;
        using var renderer = new Renderer { DrawsOverlay = looks.Hud };
        var report = looks.ReportUi ? new UiReport(Console.Out) : null;
        // Zero lifts raylib's frame rate cap, so the frames run as fast as they can be drawn; play
        // time comes from the fixed step.
        Raylib.SetTargetFPS(0);
        // The photo counts as saved when none was asked for, so the check after the loop needs no
        // extra case.
        var (saved, photoSaved) = (false, looks.PhotoPath == null);
        for (var frame = 1; frame <= frames; frame++)
        {
            var last = frame == frames;
            // Input goes in before RunFrame so that this same frame plays with it.
            TouchFeeder.Apply(runtime.Input, devices.Read(FrameSeconds, runtime.ScreenSize.Height), OnScreenControls.screenPointOf);
            Raylib.BeginDrawing();
            runtime.RunFrame(ReplaySession.current.frameDelta(FrameSeconds), () =>
            {
                // Done before drawing, in each frame, so the last picture is certain to be taken
                // from the viewpoint.
                if (view != null)
                    LookFrom(view);
                // Read back before the buffers swap, while the picture is whole.
                renderer.Draw(runtime, last && looks.PhotoPath is { } photo ? () => photoSaved = Save(photo) : null);
                if (!last)
                    return;
                // Reached on the last frame only, after the renderer has drawn and before
                // EndDrawing swaps the buffers.
                saved = Save(path);
                report?.Look(runtime);
            });
            Raylib.EndDrawing();
        }

        // Only one path is named: if both pictures failed, it is the main one.
        if (!saved || !photoSaved)
        {
            Console.Error.WriteLine($"could not write {(saved ? looks.PhotoPath : path)}");
            return 1;
        }

        // The path is escaped by hand because the line is built as text: a backslash or quote in
        // it would otherwise break the JSON.
        Console.WriteLine($"{{\"saved\":\"{JsonEncodedText.Encode(path)}\",\"width\":{runtime.ScreenSize.Width},\"height\":{runtime.ScreenSize.Height},\"frames\":{frames}}}");
        return 0;
    }

    /// <summary>The main camera taken off the vehicle and put at the viewpoint.</summary>
    private static void LookFrom(ViewSpec view)
    {
        if (GameObject.FindWithTag("MainCamera") is not { } camera)
            return;
        // The follow script is switched off first, or it could pull the camera back behind the
        // vehicle.
        if (camera.GetComponent<FollowCamera>() is { } follow)
            follow.Enabled = false;
        camera.Transform.SetPositionAndRotation(view.from, Rotations.LookRotation(view.to - view.from));
    }

    private static bool Save(string path)
    {
        // The image lives in native memory that the garbage collector does not free, hence the
        // unload in finally. ExportImage picks the format from the file extension and returns
        // false on failure, which becomes exit code 1.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Gives null for anything but two whole numbers within the limits, bounds included: 1024x768
    /// and 1024X768 both work, while 1024x768x2 has three parts and x768 has an empty one.
    /// </summary>
    private static (int Width, int Height)? WindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var width) || !int.TryParse(parts[1], out var height))
            return null;
        if (width < GameWindow.MinWidth || height < GameWindow.MinHeight || width > 8192 || height > 8192)
            return null;
        return (width, height);
    }

    /// <summary>Where the vehicle's mission of this index is played; null for the free ride, which goes anywhere.</summary>
    private static string? MissionScene(string vehicle, int level)
    {
        if (level >= 6)
            return null;
        // getByIndex looks in the group chosen here, so the order matters. The choice is shared
        // state and stays on this vehicle after the call.
        Levels.instance.setGroup(vehicle);
        return Levels.instance.getByIndex(level)?.scene;
    }

    /// <summary>
    /// Hands back the bad usage code so that callers can refuse in one return; the message goes to
    /// standard error, away from the JSON on standard output.
    /// </summary>
    private static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
