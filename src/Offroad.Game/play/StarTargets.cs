using Offroad.Game.Data;

namespace Offroad.Game.Play;

/// <summary>
/// What each star of a mission asks, in the words the display shows: a race by the time driven, a clock
/// mission by the clock left at the finish (the rules of each game type, read off the level's own times).
/// </summary>
public static class StarTargets
{
    /// <summary>A race's second star: within a quarter over the good time.</summary>
    public const float raceSecondStar = 1.25f;

    /// <summary>A clock mission's second star: finishing with 65 % of the good time still on the clock.</summary>
    public const float clockSecondStar = 0.65f;

    public static bool isRace(Level level) => level.gameType == "racing";

    public static bool isAgainstClock(Level level) => level.gameType is "offroad" or "checkpoints";

    /// <summary>Every star's target, or empty where stars are not earned against time.</summary>
    public static string describe(Level? level)
    {
        if (level == null)
            return "";
        if (isRace(level))
            return $"3 STARS {time(level.goodFinishTime)}   2 STARS {time(level.goodFinishTime * raceSecondStar)}   1 STAR AT THE FINISH";
        if (isAgainstClock(level))
            return $"3 STARS {time(level.goodFinishTime)} LEFT   2 STARS {time(level.goodFinishTime * clockSecondStar)} LEFT   1 STAR BEFORE TIME RUNS OUT";
        return level.gameType == "jump" ? "3 STARS FOR A CLEAN JUMP" : "";
    }

    /// <summary>After a win: the time driven, and what the next star would have asked.</summary>
    public static string afterWin(Level? level, int stars, float driven)
    {
        if (level == null || !(isRace(level) || isAgainstClock(level)))
            return "";
        var drove = $"TIME {time(driven)}";
        if (stars >= 3)
            return drove + "   ALL THREE STARS";
        var next = isRace(level)
            ? time(stars == 2 ? level.goodFinishTime : level.goodFinishTime * raceSecondStar)
            : time(stars == 2 ? level.goodFinishTime : level.goodFinishTime * clockSecondStar) + " LEFT";
        return $"{drove}   {stars + 1} STARS: {next}";
    }

    private static string time(float seconds) => TimerUtil.timeToString(seconds);
}
