using Offroad.Engine;
using Offroad.Game.Play.Replays;

namespace Offroad.App;

/// <summary>A replay file named on the command line, read and checked the same way by every verb that plays one; refusals are said on standard error.</summary>
internal static class ReplayStart
{
    /// <summary>The replay in the file, or null when it cannot be read as one.</summary>
    public static Replay? Read(string path)
    {
        try
        {
            return ReplayFile.read(path);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>Whether the host (made with the replay's seed) plays the replay as it was recorded.</summary>
    public static bool Playable(GameHost host, Replay replay)
    {
        try
        {
            ReplaySession.check(host, replay);
            return true;
        }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
    }
}
