/*
 * Checks the menu's animated objects against exact arithmetic, frame by frame. Scene puts one
 * decoration on an object with a chosen starting pose, and the test steps the host and compares
 * the colour, scale, rotation or position with the computed value. One physics step falls on each
 * frame, so frame counts stand for step counts. The run has a fixed seed, which lets the wheel
 * test predict the random draws.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Menu;

/// <summary>The menu's moving decorations, each on a bare scene, one physics step per frame.</summary>
public sealed class DecorationTests : IDisposable
{
    private readonly GameRun run = new(seed: 7);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The factory runs inside StartScene, so the pose set in dress is in place before the first
    /// step.
    /// </summary>
    private T Scene<T>(Func<GameObject, T> dress)
        where T : class
    {
        T? made = null;
        run.Host.Runtime.Scenes.Register("decor", () => made = dress(new GameObject("decor")));
        run.Host.StartScene("decor");
        return made!;
    }

    /// <summary>Signed difference b − a of two angles in degrees, in −180..180.</summary>
    private static float Turn(float a, float b) => ((((b - a) % 360) + 540) % 360) - 180;

    [Fact]
    public void A_white_text_darkens_in_steps_until_red_is_below_half_then_brightens_back_to_white()
    {
        var text = Scene(o =>
        {
            o.AddComponent<ColorChangeScript>();
            return o.AddComponent(new TextMesh { Color = Color.White.WithAlpha(0.4f) });
        });
        var reds = new List<float>();
        // It takes 32 frames down and 32 up; the remaining six show that the text starts to darken
        // again.
        for (var frame = 0; frame < 70; frame++)
        {
            run.Host.Step();
            reds.Add(text.Color.R);
        }

        Assert.Equal(1f, text.Color.A);
        Assert.Equal(text.Color.R, text.Color.B);
        // Each change has the same size whichever way it goes, so there is no pause at either
        // turn.
        Assert.All(reds.Zip(reds.Skip(1)), pair => Assert.Equal(0.016, MathF.Abs(pair.Second - pair.First), 1e-4));
        // 1 − 32 × 0.016 = 0.488 is the first red below one half; 32 steps later it is white again.
        var bottom = reds.IndexOf(reds.Min());
        // The list begins with the colour after the first step, so the 32nd frame has index 31.
        Assert.Equal(31, bottom);
        Assert.Equal(0.488, reds[bottom], 1e-4);
        // IndexOf searches the whole list, but reds before the bottom are at most 0.984, so the
        // maximum of the rise is not found too early.
        var top = reds.IndexOf(reds.Skip(bottom).Max());
        Assert.Equal(63, top);
        Assert.Equal(1, reds[top], 1e-4);
        Assert.True(reds[top + 1] < reds[top]);
    }

    [Fact]
    public void The_pulses_turn_back_near_their_ends_the_physics_step_one_within_0_005_the_near_vehicle_one_within_0_05()
    {
        // The gap to the end shrinks by 0.9 a step: 0.5 × 0.9ⁿ is below 0.005 from n = 44 and below 0.05 from n = 22.
        var size = Scene(o => o.AddComponent<SizeChangeAnimationScript>());
        Assert.Equal([44, 88], FramesWhereBackFlips(() => size.back, 88));
        Assert.Equal(1f, size.Transform.LocalScale.X, 0.005f);

        var near = Scene(o => o.AddComponent<PositionAnimationScript>());
        // The way back is shorter because the pulse turned early. After 22 steps the gap left is
        // 0.049, so 0.451 remains to cover, and 0.451 × 0.9ⁿ is below 0.05 from n = 21: 22 + 21 =
        // 43.
        Assert.Equal([22, 43], FramesWhereBackFlips(() => near.back, 43));
        Assert.Equal(1f, near.Transform.LocalScale.X, 0.05f);
    }

    /// <summary>
    /// Steps the host and returns the frames, counted from 1, after which the flag differs from the
    /// frame before. The flag comes as a function so that it is read anew each time.
    /// </summary>
    private List<int> FramesWhereBackFlips(Func<bool> back, int frames)
    {
        var flips = new List<int>();
        var was = back();
        for (var frame = 1; frame <= frames; frame++)
        {
            run.Host.Step();
            if (back() != was)
                flips.Add(frame);
            was = back();
        }

        return flips;
    }

    [Fact]
    public void The_near_vehicle_pulse_stands_still_while_the_vehicle_is_beyond_100_units_and_goes_on_from_there()
    {
        var pulse = Scene(o =>
        {
            o.Transform.Position = new Vector3(10, 0, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            return o.AddComponent<PositionAnimationScript>();
        });
        Registry.vehicleCurrentPosition = new Vector3(10, 0, 100.5f);
        run.Host.Step(20);
        Assert.Equal(new Vector3(2, 2, 2), pulse.Transform.LocalScale);

        // Exactly 100 units away still counts as near. Five steps each close a tenth of the gap to
        // 2.5, the starting scale plus 0.5, and reach 2.2048.
        Registry.vehicleCurrentPosition = new Vector3(10, 0, 100);
        run.Host.Step(5);
        var grown = 2 + (0.5f * (1 - MathF.Pow(0.9f, 5)));
        Assert.Equal(grown, pulse.Transform.LocalScale.X, 1e-4f);

        // This point is 95 from the origin but 105 from the object at x = 10, so standing still
        // shows that the distance is measured from the object.
        Registry.vehicleCurrentPosition = new Vector3(-95, 0, 0);
        run.Host.Step(20);
        Assert.Equal(grown, pulse.Transform.LocalScale.X, 1e-4f);

        Registry.vehicleCurrentPosition = new Vector3(60, 0, 0);
        run.Host.Step();
        // One step from the held scale, a tenth of what is left to 2.5; the pulse neither
        // restarted nor caught up on the missed frames.
        Assert.Equal(grown + ((2.5f - grown) * 0.1f), pulse.Transform.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void The_turntable_spins_steadily_about_the_vertical_while_a_knocked_tilt_and_roll_drift_back()
    {
        var table = Scene(o =>
        {
            o.Transform.Rotation = Rotations.FromEuler(10, 30, 0);
            return o.AddComponent<RotateScript>();
        });
        // A step before the knock, so the pose from the scene, tilt 10 and roll 0, is the one that
        // the table must return to.
        run.Host.Step();
        table.Transform.Rotation = Rotations.FromEuler(25, 40, 20);
        run.Host.Step(1500);

        var before = Rotations.ToEuler(table.Transform.Rotation);
        run.Host.Step();
        var after = Rotations.ToEuler(table.Transform.Rotation);
        // Turn compares angles across the 360 degree wrap, where a small negative angle may read
        // as nearly 360.
        Assert.Equal(0, Turn(10, after.X), 0.2);
        Assert.Equal(0, Turn(0, after.Z), 0.2);
        // Aimed 5° ahead, pulled back by 0.09 and turned 0.06 of the way: 0.273° a frame.
        Assert.Equal(5 * 0.91 * 0.06, Turn(before.Y, after.Y), 1e-3);
    }

    [Fact]
    public void The_wheel_draws_its_rate_from_the_runs_random_every_170_frames_within_0_3_of_its_speed_and_rolls_by_it()
    {
        var wheel = Scene(o => o.AddComponent<MenuWheelScript>());
        // A second generator with the run's seed yields the same sequence only while the wheel is
        // the first and sole user of the run's random numbers.
        var expected = new GameRandom(7);
        var rates = new List<float>();
        for (var frame = 0; frame < 3 * 170; frame++)
        {
            var roll = Rotations.ToEuler(wheel.Transform.Rotation).Z;
            run.Host.Step();
            rates.Add(wheel.randRotationSpeed);
            // The wheel rolls backwards by ten times its rate each frame, so a rate of 0.95 turns
            // it by -9.5 degrees.
            Assert.Equal(-10 * wheel.randRotationSpeed, Turn(roll, Rotations.ToEuler(wheel.Transform.Rotation).Z), 1e-2);
        }

        var draws = rates.Chunk(170).ToList();
        // Splitting into blocks of 170 frames and finding a single rate in each shows that new
        // draws fall on frames 1, 171 and 341.
        Assert.All(draws, block => Assert.Single(block.Distinct()));
        Assert.Equal(draws.Select(_ => expected.Range(0.35f, 0.95f)), draws.Select(block => block[0]));
        Assert.All(rates, rate => Assert.InRange(rate, 0.35f, 0.95f));
        Assert.Equal(3 * 170, wheel.frameCounter);
    }

    /// <summary>
    /// One row above the band, one below and one inside. X and Z have to stay as they were.
    /// </summary>
    [Theory]
    [InlineData(20f, 13.5f)]
    [InlineData(-5f, 3f)]
    [InlineData(8f, 8f)]
    public void The_height_band_holds_an_object_between_3_and_13_5_from_the_first_frame(float height, float heldAt)
    {
        var held = Scene(o =>
        {
            o.Transform.Position = new Vector3(4, height, -2);
            return o.AddComponent<ScrollerScript>();
        });
        run.Host.Step();

        Assert.Equal(new Vector3(4, heldAt, -2), held.Transform.Position);
    }
}
