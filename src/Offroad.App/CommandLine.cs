using System.CommandLine;

namespace Offroad.App;

/// <summary>The verbs and options of the offroad executable.</summary>
internal static class CommandLine
{
    /// <summary>Bad usage: an unknown option, a value that does not parse or is out of range.</summary>
    public const int BadUsage = 2;

    /// <summary>Offered by the verbs that keep something in the data folder: the game, and the log of screenshot and arena-bot.</summary>
    public static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saved progress and logs (default: $OFFROAD_DATA_DIR, else the user's data folder)",
    };

    private static readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let the autopilot drive" };

    private static readonly Option<string?> Vehicle = new("--vehicle") { Description = "Skip the menu and drive this vehicle (default with --level: the one chosen last)" };

    private static readonly Option<int?> Level = new("--level") { Description = "Skip the menu and start this mission, 0-5, or 6 for the free ride (default with --vehicle: 0)" };

    private static readonly Option<string?> Server = new("--server")
    {
        Description = "HOST:PORT of the arena's room server, used without looking on the LAN (default: a game hosting on the LAN, else 127.0.0.1:5055, else this game hosts it)",
    };

    private static readonly Option<bool> ReportUi = new("--report-ui")
    {
        Description = "Print one JSON line whenever the controls on screen change: scene, control positions, titles, level icons",
    };

    private static readonly Option<string?> Keys = new("--keys")
    {
        Description = "Play held keys into the game, for example \"W:3,W+D:1.5,-:0.5,Esc:0.2\" (keys and seconds)",
    };

    private static readonly Option<float?> ExitAfter = new("--exit-after")
    {
        Description = "Close after this many seconds and print what happened as one JSON line",
    };

    private static readonly Option<string?> Replay = new("--replay")
    {
        Description = "Watch a recorded run (a .replay file) on its own mission, on a fresh run that keeps no progress",
    };

    /// <summary>The whole tree, built once: the options are shared objects, and the rules are laid over them once.</summary>
    public static RootCommand Root { get; } = Build();

    /// <summary>Parses and runs; usage errors are said on standard error and exit 2, before any verb starts.</summary>
    public static int Run(string[] args)
    {
        var parsed = Root.Parse(args);
        if (parsed.Errors.Count == 0)
            return parsed.Invoke();
        foreach (var error in parsed.Errors)
            Console.Error.WriteLine(error.Message);
        Console.Error.WriteLine("see offroad --help");
        return BadUsage;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Offroad: drive fourteen SUVs through forest, desert, snow and mountains.");
        root.Options.Add(Autopilot);
        root.Options.Add(Vehicle);
        root.Options.Add(Level);
        root.Options.Add(Keys);
        root.Options.Add(ExitAfter);
        root.Options.Add(ReportUi);
        root.Options.Add(Server);
        root.Options.Add(Replay);
        AppLog.Offer(root);
        root.Subcommands.Add(RunLevelCommand.Build());
        root.Subcommands.Add(ScreenshotCommand.Build());
        root.Subcommands.Add(ArenaBotCommand.Build());
        root.Subcommands.Add(ServerCommand.Build());
        root.SetAction(result => StartGame.Run(new StartGame.Options(
            result.GetValue(DataDir), result.GetValue(Autopilot), result.GetValue(Keys), result.GetValue(ExitAfter),
            result.GetValue(Vehicle), result.GetValue(Level), result.GetValue(ReportUi), result.GetValue(Server), result.GetValue(AppLog.Verbose),
            result.GetValue(Replay))));
        OptionRules.Apply(root);
        return root;
    }
}
