using Offroad.Engine;

namespace Offroad.Game.Data;

/// <summary>
/// The level catalogue: one group of levels per vehicle, addressed by index within the group of
/// the selected vehicle. Built once per run; only free-mode scenes change afterwards.
/// </summary>
public sealed class Levels
{
    private const string CurrentLevelKey = "Level";

    private Levels()
    {
        setupCurrentLevel();
        foreach (var (vehicle, groupLevels) in LevelCatalogue.build())
        {
            var group = new OrderedDictionary<string, Level>(StringComparer.Ordinal);
            foreach (var level in groupLevels)
                group.Add(level.name, level);
            levelGroups.Add(vehicle, group);
        }
    }

    public static Levels instance => Runtime.Current.Single(() => new Levels());

    /// <summary>The catalogue's level number, mirrored in the store; written only through its operations.</summary>
    public static int currentLevelID
    {
        get => currentLevel.id;
        private set => currentLevel.id = value;
    }

    /// <summary>Each vehicle's group, by vehicle name; a group maps level names to levels in index order.</summary>
    public OrderedDictionary<string, OrderedDictionary<string, Level>> levelGroups { get; } = new(StringComparer.Ordinal);

    /// <summary>The active group; empty until a group is chosen, none after choosing a name that has no group.</summary>
    public OrderedDictionary<string, Level>? levels { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Index within the active group to level name.</summary>
    public Dictionary<int, string>? levelNameMap { get; private set; } = [];

    // Static by contract, yet it must not outlive the run it belongs to.
    private static CurrentLevel currentLevel => Runtime.Current.Single(() => new CurrentLevel());

    public void setGroup(string groupName)
    {
        levels = levelGroups.GetValueOrDefault(groupName);
        createLevelNameMap();
    }

    public void createLevelNameMap()
    {
        levelNameMap = levels?.Keys.Select((name, index) => (name, index)).ToDictionary(p => p.index, p => p.name);
    }

    public OrderedDictionary<string, Level>? getLevels() => levels;

    public Level? getByIndex(int index)
    {
        if (levels == null || levelNameMap == null || !levelNameMap.TryGetValue(index, out var name))
            return null;
        return levels.GetValueOrDefault(name);
    }

    public void setupCurrentLevel()
    {
        if (!Prefs.HasKey(CurrentLevelKey))
        {
            setLevel(1);
            return;
        }
        currentLevelID = Prefs.GetInt(CurrentLevelKey, 1);
    }

    public int getCurrentLevelID() => currentLevelID;

    public void increaseLevel() => setLevel(currentLevelID + 1);

    public void setLevel(int id)
    {
        currentLevelID = id;
        Prefs.SetInt(CurrentLevelKey, id);
    }

    private sealed class CurrentLevel
    {
        public int id;
    }
}
