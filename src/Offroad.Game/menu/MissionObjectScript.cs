using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>
/// A mission object, named by its level index ("0" … "6"). In a level scene it holds one course;
/// in the menu it is that level's icon: name and game type, the stars earned, or a lock.
/// </summary>
public sealed class MissionObjectScript : UIElement
{
    public const string lockedTitle = "Locked";

    public List<GameObject> stars { get; } = [];

    public GameObject? raceIcon { get; set; }

    public GameObject? offroadIcon { get; set; }

    public GameObject? checkpointsIcon { get; set; }

    public GameObject? jumpIcon { get; set; }

    public GameObject? lockIcon { get; set; }

    public TextMesh? iconTitle { get; set; }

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
        if (n != 0 && starsOn(Registry.getSelectedVehicle(), n - 1) <= 0)
        {
            setTitle(lockedTitle);
            showType("");
            lockIcon?.SetActive(true);
        }
        else
        {
            setTitle(levelModel?.name ?? "");
            showType(levelModel?.gameType ?? "");
            lockIcon?.SetActive(false);
        }

        var earned = levelModel == null ? 0 : starsOn(Registry.getSelectedOrSavedVehicle(), levelModel.id);
        for (var k = 0; k < stars.Count; k++)
            stars[k].SetActive(k < earned);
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
