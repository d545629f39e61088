/*
 * Checks which speedometer design a vehicle gets and what its gauges display. Show puts the
 * vehicle, the units and fixed readings into the registry and settings, then starts the scene,
 * whose factory builds the designs under an object on the UI layer. Tests then look up gauges by
 * control name and compare their values, texts and needle angle. The inputs have to be in place
 * before the scene starts, because it is built for the vehicle selected at that time.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Platform;

namespace Offroad.Game.Tests.Hud;

/// <summary>The speedometer on its own in front of a bare interface, fed through the registry as the level driver feeds it.</summary>
public sealed class SpeedometerTests : IDisposable
{
    private readonly GameRun run = new();

    public SpeedometerTests() =>
        run.Host.Runtime.Scenes.Register("gauges", () => SpeedometerDesigns.build(new GameObject("ui") { Layer = Layers.NameToLayer("UI") }.Transform, Vector3.Zero));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Feeds a speed of 25, gear 3 and 4200 revolutions, then steps two frames so that the gauges
    /// have taken the values in before a test reads them.
    /// </summary>
    private void Show(string vehicle, speedUnits units)
    {
        Registry.setSelectedVehicle(vehicle);
        GameSettings.setSpeedUnits(units);
        Registry.setFloat("show_speed", 25f);
        Registry.setInt("show_gear", 3);
        Registry.setFloat("show_motor_rpm", 4200f);
        run.Host.StartScene("gauges");
        run.Host.Step(2);
    }

    /// <summary>
    /// Single throws when no gauge or more than one has the name, so a lookup also proves that the
    /// name is unique among those found.
    /// </summary>
    private static IGauge Gauge(string name) =>
        GameObject.FindAll<IGauge>().Single(g => g.controlName == name);

    /// <summary>
    /// The last row is a vehicle without a design of its own, which falls back to Speedometer4.
    /// </summary>
    [Theory]
    [InlineData("Honda CRV", "Speedometer1")]
    [InlineData("Range Rover", "Speedometer1")]
    [InlineData("Ford Escape", "Speedometer2")]
    [InlineData("Dodge", "Speedometer3")]
    [InlineData("Hyundai Santa Fe", "Speedometer3")]
    [InlineData("Nissan Xterra", "Speedometer4")]
    [InlineData("A car nobody knows", "Speedometer4")]
    public void Each_vehicle_shows_its_own_design_alone(string vehicle, string design)
    {
        Show(vehicle, speedUnits.KMH);

        var shown = GameObject.FindAll<SpeedometerControl>().Select(c => c.GameObject.Name);
        Assert.Equal([design], shown);
    }

    /// <summary>
    /// A speed of 25 metres a second is 90 km/h, and four fifths of that is 72. In miles it is
    /// 55.92, which gives 44.74.
    /// </summary>
    [Theory]
    [InlineData(speedUnits.KMH, 72f, "KMH")]
    [InlineData(speedUnits.MPH, 44.74f, "MPH")]
    public void The_speed_shows_four_fifths_of_the_true_speed_in_the_chosen_units(speedUnits units, float shown, string unitText)
    {
        Show("Honda CRV", units);

        var speedo = Gauge("Speedo");
        Assert.Equal(shown, speedo.speed, 2);
        Assert.Equal(4200f, speedo.rpm);
        Assert.Equal("3", speedo.gearText);
        Assert.Equal(unitText, speedo.unitText);
    }

    /// <summary>
    /// Both rows read the speed value of the gauge named RPM. On the Hummer H2 it carries the
    /// engine speed, 4200; on the Land Cruiser it carries the same 72 as the gauge named Speed.
    /// </summary>
    [Theory]
    [InlineData("Toyota Land Cruiser", 72f)]
    [InlineData("Hummer H2", 4200f)]
    public void A_rev_counter_beside_a_boost_dial_takes_the_engine_speed_as_its_value(string vehicle, float revCounterValue)
    {
        Show(vehicle, speedUnits.KMH);

        Assert.Equal(revCounterValue, Gauge("RPM").speed, 2);
        Assert.Equal(72f, Gauge("Speed").speed, 2);
    }

    [Fact]
    public void The_dial_draws_the_needle_at_the_value_and_the_texts_on_the_interface_layer()
    {
        Show("Honda CRV", speedUnits.KMH);
        var dial = Assert.IsType<DialGauge>(Gauge("Speedo"));

        // 72 of 240 is three tenths of the sweep, clockwise from the start.
        Assert.Equal(DialGauge.startAngle - (0.3f * DialGauge.sweep), dial.needleAngle, 2);
        // Reads the angle back from the needle's real rotation, so a correct needleAngle that
        // never reached the object would fail. The conversion from a rotation costs precision,
        // hence one decimal instead of two.
        var turn = Rotations.ToEuler(dial.needleObject!.Transform.LocalRotation).Z;
        Assert.Equal(DialGauge.startAngle - (0.3f * DialGauge.sweep), turn, 1);
        Assert.Equal("72", dial.valueTextMesh!.Text);
        Assert.Equal("3", dial.gearTextMesh!.Text);
        Assert.Equal("KMH", dial.unitTextMesh!.Text);
        var ui = Layers.NameToLayer("UI");
        // The children have to take over the layer of the interface object they are built under.
        Assert.All(dial.GameObject.Transform.Children, c => Assert.Equal(ui, c.GameObject.Layer));
        Assert.NotEmpty(dial.GameObject.Transform.Find("SpeedoRpmBar")!.GameObject.GetComponent<MeshFilter>()!.Mesh!.Vertices);
    }
}
