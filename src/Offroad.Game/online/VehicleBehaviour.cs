using System.Collections;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Play;
using Offroad.Game.Services;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// A player's vehicle in the arena as one device sees it: the state it last knew, its damage window and
/// its visible damage — smoke, fire, the explosion — and the destruction 5 s after its health reached 0.
/// </summary>
public abstract class VehicleBehaviour : AbstractBehaviourScript, IStreamObserver, IRpcReceiver
{
    public const string damageCall = "ReceiveDamageRPC";
    public const string destroyedReason = "YOUR CAR WAS DESTROYED...";

    private const float destructionDelay = 5f;

    private readonly DamageWindow window = new();

    public bool isMine { get; set; }

    public Rigidbody? rigid { get; protected set; }

    public Vector3 correctPlayerPos { get; set; }

    public Quaternion correctPlayerRot { get; set; } = Quaternion.Identity;

    public Vector3 currentVelocity { get; set; }

    public float updateTime { get; set; }

    public bool lowBeamHeadLightsOn { get; set; }

    public bool highBeamHeadLightsOn { get; set; }

    public VehicleController? currentVehicleController { get; protected set; }

    public float timer => window.timer;

    public float damageSum => window.damageSum;

    /// <summary>−1 none yet, 2 smoke, 1 fire, 0 exploded.</summary>
    public int state { get; private set; } = -1;

    /// <summary>Binds the behaviour to the vehicle it drives; the card's view observes what this returns.</summary>
    public virtual VehicleBehaviour init(GameObject target)
    {
        synchronisableObject = target;
        return this;
    }

    protected override void Start()
    {
        kestrumView = GetComponent<NetworkView>();
        initValues();
    }

    private void initValues()
    {
        rigid = synchronisableObject?.GetComponent<Rigidbody>();
        getValues();
        if (synchronisableObject != null && kestrumView != null)
            synchronisableObject.Name += kestrumView.ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Invoke(nameof(setEffects), 0.1f);
    }

    private void getValues()
    {
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
    }

    public virtual void OnSerializeView(StateStream stream, MessageInfo info)
    {
    }

    public virtual Transform? getEffectParent() => null;

    public void OnRpc(string methodName, object[] args, MessageInfo info)
    {
        if (methodName == damageCall && args is [float damage])
            ReceiveDamageRPC(damage, info);
    }

    /// <summary>The damage call: only the owner applies it, 40 a second at most, less its vehicle's defence.</summary>
    public void ReceiveDamageRPC(float damage, MessageInfo info)
    {
        if (!isOwnersToTake(damage, info) || !window.admit(damage, Time.Now))
            return;
        var defence = Vehicles.instance.getByName(Registry.getSelectedVehicle())?.defence ?? 0;
        health = Math.Clamp(health - ((1 - (defence / 100)) * damage), 0, 100);
        setEffects();
        OnlineManager.health = health;
    }

    /// <summary>
    /// A call this device applies: through this card's own view, which it owns, to a vehicle still alive, from a
    /// sender the server named, and a damage that can only lower health (a negative one would heal and reopen the window).
    /// </summary>
    private bool isOwnersToTake(float damage, MessageInfo info) =>
        info.View == kestrumView && kestrumView is { IsMine: true } && info.Sender != null && health > 0
        && float.IsFinite(damage) && damage >= 0;

    /// <summary>Shows the damage the health calls for, once per stage; 0 explodes and starts the destruction.</summary>
    public void setEffects()
    {
        if (health == 0)
        {
            if (state == 0)
                return;
            state = 0;
            createEffect("Effects/Explosion");
            SoundEffects.instance?.playSound(SoundEffects.instance.explosionSound);
            StartCoroutine(destroyRoutine());
        }
        else if (health <= 10)
        {
            if (state != 1)
            {
                state = 1;
                createEffect("Effects/Fire");
            }
        }
        else if (health <= 30 && state != 2)
        {
            state = 2;
            createEffect("Effects/Smoke");
        }
    }

    private void createEffect(string path)
    {
        var parent = getEffectParent();
        var effect = Instantiate(Resources.Load<Prefab>(path));
        if (effect == null)
            return;
        effect.Transform.SetParent(parent, worldPositionStays: false);
        effect.Transform.LocalPosition = Vector3.Zero;
    }

    private IEnumerator destroyRoutine()
    {
        var mine = kestrumView is { IsMine: true };
        if (mine)
            PopupMenuScript.instance?.disableUI();
        yield return new WaitForSeconds(destructionDelay);
        if (mine)
        {
            AdsController.loadAndShowInterstitial();
            GameManager.instance.doDeathAction(destroyedReason);
        }

        // Only here: every device removes its own copy.
        Destroy(GameObject);
    }
}
