using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Menu;

namespace Offroad.Game.Play;

/// <summary>
/// Parent of mission objects: in a level scene it shows only the current level's course; in the menu it
/// fills the level icons each time their page is shown.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public bool isForMenu { get; set; } = true;

    public List<MissionObjectScript> levels { get; } = [];

    protected override void Awake()
    {
        if (isForMenu)
            return;
        levels.Clear();
        levels.AddRange(GameObject.GetComponentsInChildren<MissionObjectScript>(includeInactive: true).Where(m => m.Transform.Parent == Transform));
        var currentId = GameManager.instance.getCurrentLevel()?.id;
        foreach (var mission in levels)
        {
            var number = levelNumber(mission);
            var shown = number == currentId;
            if (shown)
                Runtime.Current.Log.Info("unlock " + currentId + " - " + number);
            if (mission.GameObject.ActiveSelf != shown)
                mission.GameObject.SetActive(shown);
        }
    }

    protected override void OnEnable()
    {
        if (!isForMenu)
            return;
        foreach (var icon in Transform.Children.Select(c => c.GameObject).Where(c => c.ActiveSelf))
        {
            if (icon.GetComponent<MissionObjectScript>() is { } mission && Data.Levels.instance.getByIndex(levelNumber(mission)) != null)
                mission.setupForMenu();
        }
    }

    /// <summary>The level index a mission object's name stands for; a name that is not a number counts as 0.</summary>
    public static int levelNumber(MissionObjectScript mission) =>
        int.TryParse(mission.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
}
