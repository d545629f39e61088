using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>
/// A mission object, named by its level index ("0" … "6"). In a level scene it holds one course;
/// in the menu it is that level's icon: the number and name, its kind, the stars earned; locked, a lock
/// with the kind and the place instead.
/// </summary>
public sealed class MissionObjectScript : UIElement
{
    public List<GameObject> stars { get; } = [];

    public GameObject? raceIcon { get; set; }

    public GameObject? offroadIcon { get; set; }

    public GameObject? checkpointsIcon { get; set; }

    public GameObject? jumpIcon { get; set; }

    public GameObject? lockIcon { get; set; }

    public TextMesh? iconTitle { get; set; }

    /// <summary>The mission's number, as its name begins.</summary>
    public TextMesh? numberBadge { get; set; }

    public Level? levelModel { get; private set; }

    /// <summary>Fills the icon from the catalogue and the stars earned with the selected vehicle.</summary>
    public void setupForMenu()
    {
        try
        {
            fill();
        }
        catch (Exception e)
        {
            // An icon that cannot be filled stays as far as it got; the page still works.
            Runtime.Current.Log.Warning($"level icon {GameObject.Name} not set up: {e.Message}");
        }
    }

    public void startMission()
    {
        if (levelModel == null)
            return;
        var level = levelModel.id;
        var effects = SoundEffects.instance;
        if (level != 0 && starsOn(Registry.getSelectedVehicle(), level - 1) <= 0)
        {
            effects?.playSound(effects.buttonClickFail);
            return;
        }

        effects?.playSound(effects.buttonClick2);
        MenuPageManager.openGame(level);
    }

    public override void Click() => startMission();

    private void fill()
    {
        var n = int.TryParse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : 0;
        levelModel = Levels.instance.getByIndex(n);
        if (numberBadge != null)
            numberBadge.Text = numberOf(levelModel?.name ?? "") ?? (n + 1).ToString(CultureInfo.InvariantCulture);
        var locked = n != 0 && starsOn(Registry.getSelectedVehicle(), n - 1) <= 0;
        setTitle(levelModel == null ? "" : locked ? lockedTitle(levelModel) : levelModel.name);
        showType(locked ? "" : levelModel?.gameType ?? "");
        lockIcon?.SetActive(locked);

        var earned = levelModel == null ? 0 : starsOn(Registry.getSelectedOrSavedVehicle(), levelModel.id);
        for (var k = 0; k < stars.Count; k++)
            stars[k].SetActive(k < earned);
    }

    /// <summary>What and where a locked mission is, such as "Race · Winter".</summary>
    public static string lockedTitle(Level level)
    {
        var kind = level.gameType switch
        {
            "racing" => "Race",
            "offroad" => "Offroad",
            "checkpoints" => "Checkpoints",
            "jump" => "Jump",
            _ => level.gameType,
        };
        var place = CultureInfo.InvariantCulture.TextInfo.ToTitleCase(Content.Menu.MenuPages.worldTitle(level.scene).ToLowerInvariant());
        return kind + " \u00b7 " + place;
    }

    /// <summary>The number a name like "3 - Race" begins with, or null.</summary>
    private static string? numberOf(string name)
    {
        var digits = name.TakeWhile(char.IsAsciiDigit).Count();
        return digits == 0 ? null : name[..digits];
    }

    private void showType(string gameType)
    {
        raceIcon?.SetActive(gameType == "racing");
        offroadIcon?.SetActive(gameType == "offroad");
        checkpointsIcon?.SetActive(gameType == "checkpoints");
        jumpIcon?.SetActive(gameType == "jump");
    }

    private void setTitle(string text)
    {
        if (iconTitle != null)
            iconTitle.Text = text;
    }

    private static int starsOn(string vehicle, int levelId) => PlayerModel.instance.getLevelStars(vehicle, levelId);
}
