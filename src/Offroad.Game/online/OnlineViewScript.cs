/*
 * Start decides once whether the component works at all: offline it switches itself off, online it
 * caches components, fills the damage table, labels a vehicle whose view belongs to someone else
 * and starts a repeating updateViews. That repeat publishes the local player's view id in
 * OnlineManager, and destroyEvent later compares the destroyer's id with it to credit a kill.
 * Ownership is read from the view at each use, so impacts, the id and the death delay follow the
 * view's current state.
 */
using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// On a player's vehicle in the arena: tells the connection manager which view is the local player's,
/// labels other players' vehicles, sounds the owner's impacts and counts kills reported to it.
/// </summary>
public sealed class OnlineViewScript : Behaviour
{
    public Dictionary<string, float> layerDamage { get; } = new(StringComparer.Ordinal);

    /// <summary>The network view of the card that drives this vehicle.</summary>
    public NetworkView? view { get; set; }

    public Rigidbody? thisRigidbody { get; private set; }

    public Transform? thisTransform { get; private set; }

    public Vector3 correctPlayerPos { get; set; }

    public Quaternion correctPlayerRot { get; set; }

    public Vector3 currentVelocity { get; set; }

    public Vector3 currentAngularVelocity { get; set; }

    public float updateTime { get; set; }

    public bool isHumanPlayer { get; private set; }

    public bool isDestroyed { get; set; }

    public OnlineLabelScript? playerLabel { get; private set; }

    public AudioSource? thisAudioSource { get; private set; }

    public AudioClip? impactSound { get; set; }

    /// <summary>
    /// False while no view is assigned, so an unassigned vehicle counts as neither local nor, in
    /// Start, as another player's.
    /// </summary>
    private bool mine => view is { IsMine: true };

    protected override void Start()
    {
        // Offline it has nothing to do; the engine has no removal of a lone component, so it switches off.
        if (!OnlineManager.isOnline())
        {
            Enabled = false;
            return;
        }

        thisAudioSource = GetComponent<AudioSource>();
        thisRigidbody = GetComponent<Rigidbody>();
        thisTransform = Transform;
        if (mine)
            Runtime.Current.Log.Info("is my view " + view!.Owner?.UserId + " - " + view.ViewId.ToString(CultureInfo.InvariantCulture));
        isHumanPlayer = GameObject.CompareTag("Player");
        setupDamageLayers();
        // Checked only here: a view assigned after Start gets no label.
        if (view != null && !mine)
            addPlayerLabel();
        // Runs at about 0.1 s, 0.6 s, 1.1 s and so on, so a manager or view that turns up after
        // Start is still picked up.
        InvokeRepeating(nameof(updateViews), 0.1f, 0.5f);
    }

    public void setupDamageLayers()
    {
        layerDamage["Tree"] = 0.1f;
        layerDamage["Truck"] = 3;
        layerDamage["Terrain"] = 0.1f;
        layerDamage["Default"] = 1;
    }

    public void updateViews()
    {
        if (mine && OnlineManager.instance is { } manager)
            manager.playerVehicleViewId = view!.ViewId;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!mine || impactSound == null)
            return;
        // Only the presence of the layer's name counts here, not its number; a layer missing from
        // the table makes no sound.
        if (layerDamage.ContainsKey(Layers.LayerToName(collision.GameObject.Layer)))
            thisAudioSource?.PlayOneShot(impactSound);
    }

    /// <summary>
    /// The two checks are independent: the first concerns this vehicle, the second the local
    /// player's, whichever vehicle this component sits on.
    /// </summary>
    public void destroyEvent(int destroyerViewId, int destroyedViewId)
    {
        Runtime.Current.Log.Info(destroyedViewId.ToString(CultureInfo.InvariantCulture) + " destroyed by " + destroyerViewId.ToString(CultureInfo.InvariantCulture));
        if (view != null && destroyedViewId == view.ViewId)
        {
            Instantiate(Resources.Load<Prefab>("Explosions/Main"), Transform.Position, Transform.Rotation);
            // The explosion shows on any copy whose id matches, but only the owner's goes on to
            // the death action, three seconds later.
            if (mine)
                Invoke(nameof(dieWithDelay), 3f);
        }

        if (OnlineManager.instance is { } manager && destroyerViewId == manager.playerVehicleViewId)
        {
            manager.playerScore += 1;
            GameManager.instance.checkPointInfo = manager.playerScore.ToString(CultureInfo.InvariantCulture) + " kills";
        }
    }

    public void dieWithDelay() => GameManager.instance.doDeathAction("Destroyed");

    private void addPlayerLabel()
    {
        var label = new GameObject("OnlinePlayerLabel");
        label.AddComponent(new TextMesh { CharacterSize = 150 * 0.01f });
        playerLabel = label.AddComponent<OnlineLabelScript>();
        label.Transform.LocalScale = new Vector3(0.1f);
        // Keeping the local values makes the 0.1 scale relative to the vehicle: a character size
        // of 1.5 comes out as 0.15 in its units.
        label.Transform.SetParent(Transform, worldPositionStays: false);
        label.Transform.LocalRotation = Quaternion.Identity;
        label.Transform.LocalPosition = new Vector3(0, 3, 1.5f);
    }
}
