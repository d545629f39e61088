using System.Collections;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Online;
using Offroad.Game.Services;

namespace Offroad.Game.Play;

/// <summary>
/// Owns the level being played: which level is current, whether it runs, is won or lost and why,
/// its clock, its progress texts and the rule object of its game type. Lives for the whole run.
/// </summary>
public sealed class GameManager
{
    /// <summary>The star totals that earn an achievement, its identifier and the line the win menu shows.</summary>
    public static readonly (int Stars, string Key, string Line)[] starAchievements =
    [
        (15, "achievement_professional", "New Achievement: Professional \n"),
        (100, "achievement_champion", "New Achievement: Champion \n"),
        (210, "achievement_absolute_champion", "New Achievement: Absolute Champion \n"),
    ];

    public static GameManager instance => Runtime.Current.Single(() => new GameManager());

    /// <summary>The rule object of the current level; cleared before every level scene loads.</summary>
    public static AbstractType? gameTypeHandler
    {
        get => instance.handler;
        set => instance.handler = value;
    }

    private AbstractType? handler;

    public Level? currentLevel { get; set; }

    public bool isGameFinished { get; set; }

    public bool isWin { get; set; }

    public string failureReason { get; set; } = "";

    public float gameStartTime { get; set; }

    /// <summary>The level clock in seconds: remaining time of a countdown, else the seconds so far.</summary>
    public float timerTime { get; set; }

    public string checkPointInfo { get; set; } = "";

    public Vector3 goalPosition { get; set; }

    public int defaultLevel { get; set; } = 6;

    public string defaultCar { get; set; } = "Hyundai Santa Fe";

    public string gameInfo { get; set; } = "";

    /// <summary>The stars the last win earned, which the win popup shows; the rules' own rating drifts on with the clock.</summary>
    public int winStarCount { get; private set; }

    public static void showHint(string hint) => HintTextScript.showHint(hint);

    /// <summary>The current level, else the default (free-mode) level of the selected vehicle.</summary>
    public Level? getCurrentLevel()
    {
        if (currentLevel != null)
            return currentLevel;
        var vehicle = Registry.getSelectedOrSavedVehicle();
        Levels.instance.setGroup(vehicle);
        Runtime.Current.Log.Info(vehicle);
        currentLevel = Levels.instance.getByIndex(defaultLevel);
        if (currentLevel == null)
            Runtime.Current.Log.Error($"default level loading failed no level {defaultLevel} for vehicle \"{vehicle}\"");
        return currentLevel;
    }

    public void setCurrentLevel(int id) => currentLevel = Levels.instance.getByIndex(id);

    public void setCurrentLevel(Level level) => currentLevel = level;

    /// <summary>Starts the current level: called once by the level driver, a frame after its scene began.</summary>
    public void awakeGame()
    {
        Time.TargetFrameRate = 50;
        if (Registry.getSelectedVehicle() == "")
            Registry.setSelectedVehicle(defaultCar);
        Time.TimeScale = 1;
        isGameFinished = false;
        isWin = false;
        checkPointInfo = "";
        failureReason = "";
        gameInfo = "";
        try
        {
            startLevel();
        }
        catch (Exception e)
        {
            Runtime.Current.Log.Error("awake game failed " + e.Message);
        }

        MusicScript.pause();
        ProgressNotices.show();
    }

    private void startLevel()
    {
        var level = getCurrentLevel() ?? throw new InvalidOperationException("no current level");
        timerTime = level.gameTimeLimit;
        gameStartTime = Time.Now;
        if (createRules(level.gameType) is { } rules)
        {
            gameTypeHandler = rules;
            rules.gameStart();
        }

        if (level.gameType != "free" && !OnlineManager.isOnline())
            NativeController.trackEvent("Level Start " + Registry.getSelectedVehicle() + " " + level.id);
    }

    private static AbstractType? createRules(string gameType) => gameType switch
    {
        "offroad" => new OffroadType(),
        "racing" => new RacingType(),
        "checkpoints" => new CheckPointsType(),
        "jump" => new JumpType(),
        "free" => new FreeType(),
        "online" => new OnlineType(),
        _ => null,
    };

    /// <summary>A routine each checkpoint starts: it waits for this level's rule object, then registers once.</summary>
    public IEnumerator registerCheckpoint()
    {
        while (gameTypeHandler == null)
            yield return null;
        gameTypeHandler.registerCheckpoint();
    }

    public void timerFinished() => gameTypeHandler?.timerFinished();

    public void enterPositionEvent(string info) => gameTypeHandler?.enterPositionEvent(info);

    public bool isTimeTrackerNeeded() => currentLevel != null && (currentLevel.gameTimeLimit != 0 || currentLevel.goodFinishTime != 0);

    /// <summary>Wins the level; a lost level can still be turned into a win, a won one is final.</summary>
    public void doWinAction()
    {
        if (isGameFinished && isWin)
            return;
        isGameFinished = true;
        isWin = true;
        var starCount = gameTypeHandler?.calculateLevelStars() ?? 3;
        winStarCount = starCount;
        playSound(effects => effects.winSound);

        var vehicle = Registry.getSelectedVehicle();
        var levelId = currentLevel?.id ?? 0;
        var profile = PlayerModel.instance;
        var storedStars = profile.getLevelStars(vehicle, levelId);
        if (storedStars >= starCount)
        {
            NativeController.trackEvent("Level Win Again " + vehicle + " " + levelId);
            return;
        }

        int starsBefore, starsAfter;
        // Stars, total and achievement flags are saved together: a total saved without its stars would count them twice on a replay.
        using (Prefs.Batch())
        {
            starsBefore = profile.getTotalStars();
            profile.setTotalStars(starsBefore + starCount - storedStars);
            profile.setLevelStars(vehicle, levelId, starCount);
            starsAfter = profile.getTotalStars();

            if (Vehicles.instance.getUnlockedVehicle(starsBefore, starsAfter) is { } unlocked)
            {
                PlayServiceUtilScript.reportAchievement(unlocked.achievementName);
                gameInfo += "New Achievement: " + unlocked.name + "\n";
                NativeController.trackEvent("Unlocked " + unlocked.name);
            }

            PlayServiceUtilScript.submitScore(starsAfter);
            grantStarAchievements(starsAfter);
        }

        ProgressNotices.show();
        if (starsAfter >= 9)
            RateUsUtil.showDialog();
        NativeController.trackEvent("Level Win " + vehicle + " " + levelId);
    }

    private void grantStarAchievements(int starsAfter)
    {
        foreach (var (stars, key, line) in starAchievements)
        {
            // The thresholds rise, so a total below one is below all that follow.
            if (starsAfter < stars)
                return;
            if (Prefs.GetInt(key) != 0)
                continue;
            PlayServiceUtilScript.reportAchievement(key);
            gameInfo += line;
            Prefs.SetInt(key, 1);
        }
    }

    /// <summary>Loses the level with a reason; a finished level cannot be lost again.</summary>
    public void doDeathAction(string reason)
    {
        if (isGameFinished)
            return;
        failureReason = reason;
        isGameFinished = true;
        playSound(effects => effects.deathSound);
        var vehicle = Registry.getSelectedVehicle();
        if (currentLevel?.id == 6)
            NativeController.trackEvent("Free Mode Loose " + vehicle + " " + currentLevel.scene);
        else
            NativeController.trackEvent("Level Loose " + vehicle + " " + (currentLevel?.id ?? 0));
    }

    /// <summary>The caption of the next level, or "" when there is none to offer.</summary>
    public string getNextLevelName()
    {
        var currentId = currentLevel?.id ?? 0;
        var next = Levels.instance.getByIndex(currentId + 1);
        if (next != null && next.id != 6)
            return Registry.getSelectedVehicle() + " - Level " + (currentId + 2);
        var nextVehicle = followingVehicle();
        if (nextVehicle != null && PlayerModel.instance.getTotalStars() >= nextVehicle.minStarsToUnlock)
            return nextVehicle.name + " - Level 1";
        return "";
    }

    /// <summary>Makes the next level current, moving on to the next vehicle's first level after the last mission.</summary>
    public void setToNextLevel()
    {
        var next = Levels.instance.getByIndex((currentLevel?.id ?? 0) + 1);
        if (next == null || next.id == 6)
        {
            var nextVehicle = followingVehicle();
            if (nextVehicle == null)
                return;
            Registry.setSelectedVehicle(nextVehicle.name);
            Levels.instance.setGroup(nextVehicle.name);
            next = Levels.instance.getByIndex(0);
        }

        currentLevel = next;
    }

    private static Vehicle? followingVehicle()
    {
        var selected = Vehicles.instance.getByName(Registry.getSelectedVehicle());
        return selected == null ? null : Vehicles.instance.getByIndex(selected.id + 1);
    }

    private static void playSound(Func<SoundEffects, AudioClip?> clip)
    {
        if (SoundEffects.instance is { } effects)
            effects.playSound(clip(effects));
    }
}
