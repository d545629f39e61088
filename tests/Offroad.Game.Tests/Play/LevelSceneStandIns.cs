using System.Collections;
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Play;

/// <summary>Does what the level driver does around the start: clears the finish, then starts the level a frame later.</summary>
internal sealed class LevelDriverStandIn : Behaviour
{
    protected override void Awake() => GameManager.instance.isGameFinished = false;

    protected override void Start() => StartCoroutine(startSoon());

    private IEnumerator startSoon()
    {
        yield return new WaitForSeconds(0.0001f);
        GameManager.instance.awakeGame();
    }
}

/// <summary>A checkpoint gate as the course has it: registers when it starts, reports when driven through.</summary>
internal sealed class GateStandIn : Behaviour
{
    public bool passed { get; private set; }

    protected override void Start() => StartCoroutine(GameManager.instance.registerCheckpoint());

    public void driveThrough()
    {
        passed = true;
        GameManager.instance.enterPositionEvent("checkpoint");
        GameManager.instance.timerTime += GameManager.instance.getCurrentLevel()!.checkPointTimeToAdd;
    }
}

/// <summary>Builds a level scene of stand-ins: the driver, the gates, the clock and the sound effects.</summary>
internal static class StandInScene
{
    public static void Register(Runtime runtime, string scene, int gates)
    {
        runtime.Scenes.Register(scene, () =>
        {
            new GameObject("GameScript").AddComponent<LevelDriverStandIn>();
            for (var i = 0; i < gates; i++)
                new GameObject("Checkpoint " + i).AddComponent<GateStandIn>();
            var clock = new GameObject("Timer");
            clock.AddComponent<TextMesh>();
            clock.AddComponent<TimerScript>();
            var effects = new GameObject("SoundEffects");
            effects.AddComponent<AudioSource>();
            var sounds = effects.AddComponent<Offroad.Game.Services.SoundEffects>();
            sounds.winSound = new AudioClip("win", [0f], 8000);
            sounds.checkPointSound = new AudioClip("checkpoint", [0f], 8000);
        });
    }

    public static List<GateStandIn> Gates() => GameObject.FindAll<GateStandIn>().ToList();
}
