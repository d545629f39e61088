namespace Offroad.Engine;

/// <summary>
/// The automatic gearbox and the engine sound of a vehicle (needs the <see cref="VehicleController"/> on
/// the same object). With an <see cref="EngineClip"/> set it plays it in a loop, pitched by the revolutions;
/// disabled, it is silent.
/// </summary>
public sealed class VehicleEngineAudio : Behaviour
{
    private const float IdlePitch = 0.6f;
    private const float TopPitch = 2.0f;

    private readonly Gearbox gearbox = new();
    private VehicleController? controller;

    public AudioClip? EngineClip { get; set; }

    /// <summary>The source the engine plays on, made when a clip is first set.</summary>
    public AudioSource? Source { get; private set; }

    /// <summary>1…5 forwards, −1 reverse, 0 neutral at rest.</summary>
    public int CurrentGear => gearbox.Gear;

    public float EngineRpm => gearbox.Rpm;

    protected internal override void Update()
    {
        controller ??= GetComponent<VehicleController>() ?? throw new InvalidOperationException($"the engine of '{GameObject.Name}' needs a VehicleController");
        gearbox.Update(DriveTrainSpeed(controller), controller.Throttle, controller.MaxForwardSpeed, controller.MaxReverseSpeed, Time.DeltaTime);
        if (EngineClip == null)
            return;
        Source ??= GameObject.AddComponent(new AudioSource { Loop = true });
        if (Source.Clip != EngineClip || !Source.IsPlaying)
        {
            Source.Clip = EngineClip;
            Source.Play();
        }

        var revs = (gearbox.Rpm - Gearbox.IdleRpm) / (Gearbox.MaxRpm - Gearbox.IdleRpm);
        Source.Pitch = IdlePitch + (TopPitch - IdlePitch) * revs;
    }

    protected internal override void OnDisable() => Source?.Pause();

    protected internal override void OnEnable() => Source?.UnPause();

    /// <summary>The engine turns with the driven wheels, so a wheel spinning in the air revs it too.</summary>
    private static float DriveTrainSpeed(VehicleController vehicle)
    {
        var (sum, count) = (0f, 0);
        var states = vehicle.WheelStates;
        for (var i = 0; i < states.Count && i < vehicle.Wheels.Count; i++)
        {
            if (!vehicle.Wheels[i].Driven)
                continue;
            sum += states[i].SpinSpeed * vehicle.Wheels[i].Radius;
            count++;
        }

        return count == 0 ? vehicle.Speed : sum / count;
    }
}
