using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Online;

namespace Offroad.Game.Play.Replays;

/// <summary>
/// Records the level's run: every frame's controls as the input pass leaves them and the chassis' path. When
/// a replay plays, it gives the input pass the recorded frames instead. A won mission becomes the stored best
/// run when it beats it, and the stored best run drives beside the player as a ghost. Online levels record nothing.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    // The ghost needs no more than 25 poses a second; it blends between them.
    private const int stepsPerPose = 2;

    // A minute at 50 frames a second a chunk, three made up front: most missions record without allocating,
    // and a longer one adds a chunk a minute instead of copying all it holds.
    private const int framesPerMinute = 60 * 50;
    private const int minutesAhead = 3;

    private readonly ChunkedList<ReplayFrame> frames = new(framesPerMinute, minutesAhead);
    private readonly ChunkedList<GhostPose> poses = new(framesPerMinute / stepsPerPose, minutesAhead);
    private double startTime;
    private float levelStartTime;
    private float pathStart = -1;
    private int steps;
    private bool replaying;
    private bool done;
    private string? fingerprint;

    private static GameManager manager => GameManager.instance;

    private static ReplaySession session => ReplaySession.current;

    protected override void Awake()
    {
        // Added while the level's first frame starts its objects, before its physics steps run.
        startTime = Runtime.Current.Clock.GameTime - Runtime.Current.Clock.FrameDelta;
        levelStartTime = Time.Now;
        replaying = session.isPlaying;
        done = OnlineManager.isOnline();
        if (!done)
            Runtime.Current.PhysicsStep += recordPose;
    }

    protected override void OnDestroy() => Runtime.Current.PhysicsStep -= recordPose;

    protected override void Start()
    {
        if (!done && !replaying && DesktopSettings.showGhost)
            showGhost();
    }

    /// <summary>Called by the input pass at the end of its frame: keeps what it left for the vehicle and the popups.</summary>
    public void recordFrame()
    {
        if (done || replaying)
            return;
        // Longer than a file may hold: the run is no longer recorded.
        if (frames.Count == ReplayFile.maxFrames)
        {
            done = true;
            return;
        }

        var buttons = ReplayButtons.none;
        foreach (var (on, button) in (ReadOnlySpan<(bool, ReplayButtons)>)[
                     (InputManager.gasPedal, ReplayButtons.gasPedal), (InputManager.reversePedal, ReplayButtons.reversePedal),
                     (InputManager.leftButton, ReplayButtons.leftButton), (InputManager.rightButton, ReplayButtons.rightButton),
                     (InputManager.switchCamera, ReplayButtons.switchCamera), (InputManager.pause, ReplayButtons.pause), (InputManager.refresh, ReplayButtons.refresh)])
        {
            if (on)
                buttons |= button;
        }

        frames.Add(new ReplayFrame(Time.UnscaledDeltaTime, InputManager.roll, InputManager.forward, InputManager.reverse, InputManager.handBrake,
            buttons, InputManager.clickedButton, Runtime.Current.Random.Draws));
    }

    /// <summary>Called by the input pass instead of reading the devices: sets this frame's controls from the replay; false once it has played out.</summary>
    public bool playFrame()
    {
        if (!replaying || !session.take(out var frame))
            return false;
        InputManager.gasPedal = frame.buttons.HasFlag(ReplayButtons.gasPedal);
        InputManager.reversePedal = frame.buttons.HasFlag(ReplayButtons.reversePedal);
        InputManager.leftButton = frame.buttons.HasFlag(ReplayButtons.leftButton);
        InputManager.rightButton = frame.buttons.HasFlag(ReplayButtons.rightButton);
        InputManager.switchCamera = frame.buttons.HasFlag(ReplayButtons.switchCamera);
        InputManager.pause = frame.buttons.HasFlag(ReplayButtons.pause);
        InputManager.refresh = frame.buttons.HasFlag(ReplayButtons.refresh);
        InputManager.clickedButton = frame.clicked;
        InputManager.roll = frame.roll;
        InputManager.forward = frame.forward;
        InputManager.reverse = frame.reverse;
        InputManager.handBrake = frame.handBrake;
        // What the recorded run drew that this one does not (an autopilot's own choices) is drawn here, so that the
        // game's next draws match. That holds while such draws come in frames of their own, as an autopilot's start does.
        var random = Runtime.Current.Random;
        if (frame.draws > random.Draws)
            random.Skip(frame.draws - random.Draws);
        return true;
    }

    /// <summary>The run so far as a replay, judged by the outcome given.</summary>
    public Replay recording(ReplayOutcome outcome) =>
        new(fingerprintOfRun(), Registry.getSelectedVehicle(), manager.getCurrentLevel()?.id ?? 0, Runtime.Current.Random.Seed, startTime,
            frames.ToArray(), new GhostPath(MathF.Max(pathStart, 0), stepsPerPose * GameClock.FixedStep, poses.ToArray()), outcome);

    protected override void LateUpdate()
    {
        if (done || !manager.isGameFinished || !started())
            return;
        done = true;
        if (replaying)
            return;
        session.lastRecording = recording(RunOutcome.now());
        keepIfBest(session.lastRecording);
    }

    private bool started() => manager.gameStartTime > levelStartTime;

    private void recordPose()
    {
        if (done || replaying || !started() || GameScript.instance?.currentVehicleController is not { } vehicle)
            return;
        if (steps++ % stepsPerPose != 0)
            return;
        if (pathStart < 0)
            pathStart = Time.Now - manager.gameStartTime;
        poses.Add(new GhostPose(vehicle.Transform.Position, vehicle.Transform.Rotation));
    }

    private string fingerprintOfRun() =>
        fingerprint ??= ReplayFingerprint.of(Registry.getSelectedVehicle(), manager.getCurrentLevel()?.id ?? 0, Runtime.Current.Random.Seed, session.courseFolder);

    private static void keepIfBest(Replay replay)
    {
        var folder = Runtime.Current.DataFolder;
        if (!replay.outcome.won || folder == "")
            return;
        try
        {
            BestRuns.offer(folder, replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Current.Log.Warning($"the best run could not be kept: {e.Message}");
        }
    }

    private void showGhost()
    {
        var folder = Runtime.Current.DataFolder;
        if (folder == "" || manager.getCurrentLevel() is not { gameType: not "free" } level)
            return;
        if (BestRuns.load(folder, Registry.getSelectedVehicle(), level.id, fingerprintOfRun()) is { } best)
            GhostScript.create(Registry.getSelectedVehicle(), best.path);
    }
}
