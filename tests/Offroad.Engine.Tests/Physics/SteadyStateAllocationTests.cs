/*
 * Measures the bytes allocated by a running scene, once for physics and once for per-frame
 * scripting. Both tests build their scene, step it through a warm-up, read the thread's allocation
 * counter on either side of the measured steps, and expect a difference of zero. They also check
 * that the work under test really took place, since an idle scene would pass for nothing. Anything
 * in the test itself that allocates has to stay outside the two counter readings.
 */
using System.Collections;
using System.Numerics;
using Offroad.Engine;
using Offroad.Engine.Tests.Vehicles;

namespace Offroad.Engine.Tests;

/// <summary>
/// Once a scene runs, its frames and physics steps allocate nothing on the stepping thread: garbage made
/// every frame becomes a collector pause every few seconds. Bytes are counted by the runtime per thread,
/// so the figure does not depend on timing.
/// </summary>
public sealed class SteadyStateAllocationTests : IDisposable
{
    /// <summary>
    /// Six seconds at 0.02 s a step, in which bodies land and one-time work such as Start is done
    /// before counting begins.
    /// </summary>
    private const int WarmUpSteps = 300;
    private const int MeasuredSteps = 300;

    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Physics_steps_with_resting_contacts_a_trigger_and_a_driving_vehicle_allocate_nothing()
    {
        // Gentle bumps of at most 0.3 m over 120 m by 120 m, so the wheel contacts keep changing
        // while the vehicle drives.
        PhysicsScene.Terrain(new Vector3(-60, 0, -60), samples: 61, cellSize: 2, (x, z) => 0.3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f));
        var listener = PhysicsScene.DynamicBox(new Vector3(20, 3, 20), mass: 50).GameObject.AddComponent<CollisionCounter>();
        PhysicsScene.DynamicSphere(new Vector3(-20, 3, 20), mass: 20);
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(20, 1, 20);
        // The zone reaches from y = -1 to 3 around the spot where the box lands, so the trigger
        // overlap lasts through the measured steps.
        zone.AddComponent(new BoxCollider { Size = new Vector3(6, 4, 6), IsTrigger = true });
        var vehicle = TestVehicle.Build(new Vector3(0, 2, 0));
        vehicle.Throttle = 0.4f;
        vehicle.Steer = 0.6f;

        scene.Steps(WarmUpSteps);
        // Read before the counter, so that only the steps lie between its two readings.
        var touches = listener.Enters;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(MeasuredSteps);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // An unchanged count means the contact held and was not broken and made anew, so the
        // figure is for steady contact.
        Assert.True(listener.Enters > 0 && listener.Enters == touches, "the box lies on the terrain, in touch since the warm-up");
        Assert.True(vehicle.Speed > 2 && vehicle.GroundedWheels == 4, $"the vehicle drives on its wheels ({vehicle.Speed} m/s)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frames_with_updates_routines_and_scheduled_calls_allocate_nothing()
    {
        // ToList creates the tickers once. Left lazy, the query would build twenty new objects
        // each time it was enumerated.
        var tickers = Enumerable.Range(0, 20).Select(i => new GameObject("ticker " + i).AddComponent<Ticker>()).ToList();

        scene.Steps(WarmUpSteps);
        // The LINQ sum may allocate, so it is taken before the first counter reading and repeated
        // only after the second.
        var ticks = tickers.Sum(t => t.Ticks);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(MeasuredSteps);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(tickers.Sum(t => t.Ticks) > ticks, "the tickers ran");
        // Warm-up and measurement together last 12 s, in which the call repeated every 0.1 s alone
        // is due about 120 times.
        Assert.All(tickers, t => Assert.True(t.Scheduled > 30, $"scheduled calls ran {t.Scheduled} times"));
        Assert.Equal(0, bytes);
    }

    private sealed class CollisionCounter : Behaviour
    {
        public int Enters { get; private set; }

        protected internal override void OnCollisionEnter(Collision collision) => Enters++;
    }

    /// <summary>Every kind of per-frame work: the handlers, a routine waiting frames and seconds, a repeating call, a call scheduled anew each time it runs.</summary>
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One instance serves every pass of the routine; a new WaitForSeconds in each loop would
        /// itself be garbage and fail the test.
        /// </summary>
        private readonly WaitForSeconds pause = new(0.1f);

        public int Ticks { get; private set; }

        public int Scheduled { get; private set; }

        protected internal override void Start()
        {
            InvokeRepeating(nameof(Repeat), 0.1f, 0.1f);
            Invoke(nameof(Again), 0.05f);
            StartCoroutine(Routine());
        }

        protected internal override void Update() => Ticks++;

        protected internal override void FixedUpdate() => Ticks++;

        protected internal override void LateUpdate() => Ticks++;

        private void Repeat() => Scheduled++;

        private void Again()
        {
            Scheduled++;
            // Schedules itself again from inside its own call, which also tests that a finished
            // call's bookkeeping is reused.
            Invoke(nameof(Again), 0.05f);
        }

        private IEnumerator Routine()
        {
            // Never ends, so the measured steps see the routine resume from both kinds of wait but
            // never see it start.
            while (true)
            {
                Ticks++;
                yield return null;
                yield return pause;
            }
        }
    }
}
