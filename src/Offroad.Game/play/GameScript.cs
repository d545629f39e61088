using System.Collections;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Online;

namespace Offroad.Game.Play;

/// <summary>
/// The level driver: starts the level, puts the selected vehicle on the current course, tunes it
/// from its ratings, and every physics step hands the driving input to it.
/// </summary>
public sealed class GameScript : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    public static GameScript? instance => state.current is { IsAlive: true } live ? live : null;

    /// <summary>The follow camera of the scene, set by the scene.</summary>
    public FollowCamera? cameraController { get; set; }

    public VehicleController? currentVehicleController { get; private set; }

    public VehicleEngineAudio? currentVehicleAudio { get; private set; }

    public VehicleDamage? currentVehicleDamage { get; private set; }

    private static GameManager manager => GameManager.instance;

    protected override void Awake()
    {
        state.current = this;
        manager.isGameFinished = false;
    }

    protected override void Start()
    {
        StartCoroutine(startLevelSoon());
        if (!OnlineManager.isOnline())
            setUpOffline();
        else
            setUpOnline();
    }

    /// <summary>Online the camera waits for the vehicle that the room's spawn brings; the connection starts a moment later.</summary>
    private void setUpOnline()
    {
        cameraController?.GameObject.SetActive(true);
        StartCoroutine(connectSoon());
    }

    private IEnumerator connectSoon()
    {
        yield return new WaitForSeconds(0.0001f);
        OnlineManager.onJoinedRoomEvent += spawnKestrumCard;
        OnlineManager.ConnectToServer();
    }

    /// <summary>
    /// In a room: publishes the vehicle and the flag, then spawns this player's card. A subscription left by an
    /// earlier arena whose driver is gone only publishes.
    /// </summary>
    public void spawnKestrumCard(int startPositionIndex)
    {
        var client = OnlineService.current.client;
        client.SetPlayerProperty(InstantiationResponsibleScript.carPathKey, Registry.getSelectedOrSavedVehicle());
        PlayerIdentity.publishFlag(client);
        if (IsAlive)
            StartCoroutine(instantiateCard());
    }

    /// <summary>Shown while every start position of the arena is taken; the vehicle comes as soon as one frees.</summary>
    public const string waitingForPositionHint = "Waiting for a free start position...";

    private const float positionRecheckSeconds = 0.5f;

    private static IEnumerator instantiateCard()
    {
        var client = OnlineService.current.client;
        yield return new WaitForEndOfFrame();
        yield return new WaitUntil(() => client.InRoom);
        var room = client.CurrentRoom;
        StartPositionScript? start;
        var waited = false;
        while ((start = freeStartPosition()) == null)
        {
            waited = true;
            GameManager.showHint(waitingForPositionHint);
            yield return new WaitForSeconds(positionRecheckSeconds);
            // Out of this room the wait ends: joining another raises the joined-room event again.
            if (client.CurrentRoom != room || OnlineManager.instance == null)
                yield break;
        }

        if (waited)
            GameManager.showHint("");
        // Claimed before the spawn, so that every device marks the position this card really took.
        OnlineManager.claimStartPosition(start.id);
        var card = client.Instantiate("Other/ResponsibleCard", start.Transform.Position + new Vector3(0, 0.2f, 0), start.Transform.Rotation, 0, null);
        if (card?.GetComponent<InstantiationResponsibleScript>() is { } responsible)
            responsible.setParams(start.id);
        else
            OnlineManager.releaseStartPosition(start.id);
    }

    private static StartPositionScript? freeStartPosition()
    {
        if (OnlineManager.instance is not { } manager)
            return null;
        manager.updateBusyPositions();
        return manager.getStartPosition();
    }

    private static IEnumerator startLevelSoon()
    {
        yield return new WaitForSeconds(0.0001f);
        manager.awakeGame();
    }

    private void setUpOffline()
    {
        var vehicleName = Registry.getSelectedVehicle();
        showCourse(vehicleName);
        var prefab = Resources.Load<Prefab>("Vehicles/" + vehicleName);
        if (prefab == null)
        {
            Runtime.Current.Log.Error($"no vehicle resource \"Vehicles/{vehicleName}\"; the level goes on without a vehicle");
            return;
        }

        var vehicle = Instantiate(prefab)!;
        if (GameObject.FindWithTag("StartPosition") is { } start)
            vehicle.Transform.SetPositionAndRotation(start.Transform.Position + new Vector3(0, 0.2f, 0), start.Transform.Rotation);
        setCurrentVehicle(vehicle.Transform);
    }

    private static void showCourse(string vehicleName)
    {
        try
        {
            var courses = GameObject.Find("Levels" + vehicleName) ?? throw new InvalidOperationException($"no object \"Levels{vehicleName}\"");
            if (courses.Transform.ChildCount == 0)
                throw new InvalidOperationException($"\"Levels{vehicleName}\" holds no courses");
            courses.Transform.GetChild(0).GameObject.SetActive(true);
        }
        catch (InvalidOperationException e)
        {
            Runtime.Current.Log.Error("Level object not created in editor " + e.Message);
        }
    }

    /// <summary>Attaches a vehicle already in the scene: the offline set-up's and the arena's own vehicle.</summary>
    public void setCurrentVehicle(Transform currentVehicleTransform)
    {
        var vehicle = currentVehicleTransform.GameObject;
        currentVehicleController = vehicle.GetComponent<VehicleController>();
        currentVehicleAudio = vehicle.GetComponent<VehicleEngineAudio>();
        currentVehicleDamage = vehicle.GetComponent<VehicleDamage>();
        if (currentVehicleDamage != null)
            currentVehicleDamage.ImpactProcessed += processImpact;
        if (cameraController != null)
        {
            cameraController.Target = currentVehicleTransform;
            cameraController.Transform.Position = currentVehicleTransform.Position;
        }

        if (currentVehicleController != null && Vehicles.instance.getByName(Registry.getSelectedVehicle()) is { } ratings)
            VehicleTuning.apply(currentVehicleController, ratings);
        vehicle.SetActive(true);
        attachWeather(vehicle);
        cameraController?.GameObject.SetActive(true);
        Invoke(nameof(afterInitActions), 0.001f);
        Invoke(nameof(afterInitActions), 0.1f);
    }

    private static void attachWeather(GameObject vehicle)
    {
        var effects = manager.getCurrentLevel()?.scene switch
        {
            "winter" => new[] { "Weather/Snow", "Weather/SnowWind" },
            "mountains" => ["Weather/Rain"],
            _ => [],
        };
        foreach (var path in effects)
        {
            // The copy's own position and rotation become its place relative to the vehicle.
            Instantiate(Resources.Load<Prefab>(path))?.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        }
    }

    /// <summary>A destroying impact marks the vehicle fully damaged; free rides break at a third of the force.</summary>
    private void processImpact(Vector3 impact)
    {
        var threshold = GameSettings.fullyDamageMinForce;
        if (manager.getCurrentLevel()?.id == 6)
            threshold /= 3f;
        if (impact.LengthSquared() > threshold && !OnlineManager.isOnline())
            Registry.setInt("FullyDamaged", 1);
    }

    public void stopTime() => TimerUtil.stopTime();

    public void afterInitActions() => cameraController?.ResetCamera();

    protected override void FixedUpdate()
    {
        if (currentVehicleController == null)
            return;
        var (steer, throttle, brake, handbrake) = drivingInputs(
            InputManager.roll, InputManager.forward, InputManager.reverse, InputManager.handBrake, currentVehicleController.Speed);
        currentVehicleController.Steer = steer;
        currentVehicleController.Throttle = throttle;
        currentVehicleController.Brake = brake;
        currentVehicleController.Handbrake = handbrake;
    }

    /// <summary>The pedals as the vehicle takes them: the reverse pedal brakes while rolling forwards and drives backwards from a stop.</summary>
    public static (float steer, float throttle, float brake, float handbrake) drivingInputs(float roll, float forward, float reverse, float handBrake, float speed)
    {
        var steer = Math.Clamp(roll, -1f, 1f);
        var handbrake = Math.Clamp(handBrake, 0f, 1f);
        var throttle = Math.Clamp(forward, 0f, 1f);
        var brake = Math.Clamp(reverse, 0f, 1f);
        if (speed > 0.1f)
            return (steer, throttle, brake, handbrake);
        if (brake > 0.1f)
            return (steer, -brake, 0f, handbrake);
        if (throttle > 0.1f)
            return speed < -0.1f ? (steer, 0f, throttle, handbrake) : (steer, throttle, 0f, handbrake);
        return (steer, 0f, 0f, handbrake);
    }

    protected override void Update()
    {
        if (currentVehicleController == null)
            return;
        if (manager.isGameFinished && cameraController != null)
            cameraController.Target = null;
        if (Registry.getInt("FullyDamaged") == 1 && !manager.isGameFinished)
        {
            Runtime.Current.Log.Info("damage");
            manager.doDeathAction("CRASH...");
            Registry.setInt("FullyDamaged", 0);
            Invoke(nameof(stopTime), 5f);
        }

        if (currentVehicleAudio != null)
        {
            currentVehicleAudio.Enabled = Time.TimeScale != 0;
            Registry.setInt("show_gear", currentVehicleAudio.CurrentGear);
            Registry.setFloat("show_motor_rpm", currentVehicleAudio.EngineRpm);
        }

        Registry.setFloat("show_speed", MathF.Abs(currentVehicleController.Speed));
        if (cameraController?.Target is { } target)
            Registry.vehicleCurrentPosition = target.Position;
        if (cameraController != null)
            Registry.cameraRotation = cameraController.Transform.Rotation;
        applyButtons();
    }

    private void applyButtons()
    {
        if (InputManager.refresh)
        {
            if (manager.getCurrentLevel()?.gameType != "online" && currentVehicleDamage != null)
                currentVehicleDamage.Repair = true;
            if (CourseReset.pose() is { } pose)
                currentVehicleController!.ResetVehicle(pose.at, pose.heading);
            else
                currentVehicleController!.ResetVehicle();
        }

        if (InputManager.switchCamera)
            cameraController?.NextMode();
    }

    private sealed class State
    {
        public GameScript? current;
    }
}
