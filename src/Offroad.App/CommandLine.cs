using System.CommandLine;

namespace Offroad.App;

/// <summary>The verbs and options of the offroad executable.</summary>
internal static class CommandLine
{
    public static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saved progress and logs (default: $OFFROAD_DATA_DIR, else the user's data folder)",
        Recursive = true,
    };

    public static RootCommand Build()
    {
        var root = new RootCommand("Offroad: drive fourteen SUVs through forest, desert, snow and mountains.");
        root.Options.Add(DataDir);
        root.Subcommands.Add(RunLevelCommand.Build());
        root.SetAction(result => StartGame.Run(result.GetValue(DataDir)));
        return root;
    }
}
