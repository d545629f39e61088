/*
 * Start gathers the models and brand logos from the scene, then shows the stored vehicle. From
 * then on each Next or Prev press goes through step, which hides the current model and shows its
 * neighbour, wrapping at the ends. Showing also writes the choice to Registry and switches the
 * group in Levels, so browsing alone changes the selection. Both collections must be filled before
 * show or hide runs.
 */
using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>
/// The showroom: one vehicle model at a time slides in with its make's logo, its name and, while the
/// player lacks the stars for it, a lock and the stars needed. Whatever is on show is the selected vehicle.
/// </summary>
public sealed class Menu3DObjectSelectorController : UIElement
{
    public const string pointsNeeded = "Points needed: ";

    /// <summary>
    /// Kept in the order of the vehicle catalogue, not of the scene; show and hide take indexes
    /// into it.
    /// </summary>
    public List<GameObject> slideObjects { get; } = [];

    /// <summary>
    /// Keyed by object name, which must equal a vehicle's brand exactly, case included.
    /// </summary>
    public Dictionary<string, GameObject> brandObjects { get; } = new(StringComparer.Ordinal);

    public TextMesh? title { get; set; }

    public GameObject? nextButton { get; set; }

    public GameObject? lockedImage { get; set; }

    public GameObject? brandContainer { get; set; }

    public int current3DObjectIndex { get; private set; }

    public Color initialTitleColor { get; private set; } = Color.White;

    protected override void Start()
    {
        // Read before the first show, since a locked vehicle turns the title red and that red
        // would then be taken for the normal colour.
        initialTitleColor = title?.Color ?? Color.White;
        collectModels();
        collectBrands();
        if (slideObjects.Count == 0)
            return;
        if (Registry.getSelectedOrSavedVehicle() == "")
            Registry.setSelectedVehicle(slideObjects[0].Name);
        // Showing selects it, which switches the level catalogue to its group.
        show(indexOf(Registry.getSelectedOrSavedVehicle()));
    }

    /// <summary>
    /// Needs a valid index and leaves the previous model alone, so a caller must hide that one
    /// first.
    /// </summary>
    public void show(int i)
    {
        var model = slideObjects[i];
        // Set before the lock check, which replaces the name with the stars needed.
        if (title != null)
            title.Text = model.Name;
        model.GetComponent<MenuSlideEffect>()?.show();
        current3DObjectIndex = i;
        var vehicle = Vehicles.instance.getByName(model.Name);
        if (vehicle != null)
        {
            setBrandActive(vehicle.brand, true);
            // Reaching the minimum is enough: with 10 needed, 9 stars lock it and 10 open it.
            showLock(PlayerModel.instance.getTotalStars() < vehicle.minStarsToUnlock, vehicle.minStarsToUnlock);
        }

        // A locked vehicle is selected too; only the hidden way on keeps the player from driving it.
        select(model.Name);
    }

    public void hide(int i)
    {
        var model = slideObjects[i];
        model.GetComponent<MenuSlideEffect>()?.hide();
        if (Vehicles.instance.getByName(model.Name) is { } vehicle)
            setBrandActive(vehicle.brand, false);
    }

    public void next() => step(+1);

    public void prev() => step(-1);

    public void setBrandActive(string name, bool state)
    {
        if (brandObjects.TryGetValue(name, out var logo))
            logo.SetActive(state);
    }

    public override void notifyClickOnButton(string buttonName)
    {
        if (buttonName == "Next")
            next();
        else if (buttonName == "Prev")
            prev();
        if (slideObjects.Count > 0)
            Registry.setSelectedVehicle(slideObjects[current3DObjectIndex].Name);
    }

    private void step(int by)
    {
        if (slideObjects.Count == 0)
            return;
        SoundEffects.instance?.playSound(SoundEffects.instance.carChangeSound);
        // Hiding comes first because neighbours can share a brand; the other way round would
        // switch off the logo just shown.
        hide(current3DObjectIndex);
        // Adding the count keeps the remainder from going negative: with 5 models, back from 0
        // gives 4, and forward from 4 gives 0.
        show((current3DObjectIndex + by + slideObjects.Count) % slideObjects.Count);
    }

    private void showLock(bool locked, int starsNeeded)
    {
        lockedImage?.SetActive(locked);
        nextButton?.SetActive(!locked);
        if (title == null)
            return;
        title.Color = locked ? Color.Red : initialTitleColor;
        if (locked)
            title.Text = pointsNeeded + starsNeeded.ToString(CultureInfo.InvariantCulture);
    }

    private static void select(string name)
    {
        Registry.setSelectedVehicle(name);
        Levels.instance.setGroup(name);
    }

    private void collectModels()
    {
        slideObjects.Clear();
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // Inactive models are included, and the first of a repeated name wins.
        foreach (var effect in GameObject.GetComponentsInChildren<MenuSlideEffect>(includeInactive: true))
            byName.TryAdd(effect.GameObject.Name, effect.GameObject);
        // A vehicle without a model is skipped, as is a model the catalogue does not name.
        foreach (var name in Vehicles.instance.getVehicleNames())
        {
            if (byName.TryGetValue(name, out var model))
                slideObjects.Add(model);
        }
    }

    private void collectBrands()
    {
        brandObjects.Clear();
        if (brandContainer == null)
            return;
        foreach (var below in descendants(brandContainer.Transform))
        {
            if (below.Name is not ("Icon" or "Text"))
                brandObjects.TryAdd(below.Name, below);
        }
    }

    /// <summary>
    /// Depth first, each object ahead of those below it; the parent itself is left out.
    /// </summary>
    private static IEnumerable<GameObject> descendants(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            yield return child.GameObject;
            foreach (var below in descendants(child))
                yield return below;
        }
    }

    /// <summary>The model of a stored name; a name the showroom does not hold falls back to the first.</summary>
    private int indexOf(string vehicleName) => Math.Max(0, slideObjects.FindIndex(m => m.Name == vehicleName));
}
