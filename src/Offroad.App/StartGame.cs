namespace Offroad.App;

/// <summary>Starting the game without a verb.</summary>
internal static class StartGame
{
    public static int Run(string? dataDir)
    {
        Console.WriteLine("offroad: the game window is not built yet; the game core runs headless (see README).");
        return 0;
    }
}
