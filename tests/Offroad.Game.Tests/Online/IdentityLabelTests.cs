/*
 * Tests the two displays that float above a vehicle: OnlineLabelScript, a spinning health
 * percentage, and PlayerInfoScript, a panel with name, flag and health bar. OnVehicle builds a
 * scene with a camera and a vehicle, lets the caller dress an object 2 m above it, and returns the
 * component once the scene has started; Panel uses it to make an inactive panel. The tests then
 * call the script and step the host, at 0.02 s a frame unless a test sets FrameDelta. Fixed places
 * for camera and vehicle make the expected angles computable.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Online;

namespace Offroad.Game.Tests.Online;

/// <summary>The player panel and the spinning health label above a vehicle, on a bare arena with a main camera.</summary>
public sealed class IdentityLabelTests : IDisposable
{
    private static readonly Vector3 cameraAt = new(10, 1, 5);
    private static readonly Vector3 vehicleAt = new(3, 1, 5);
    private static readonly Color startColour = new(0.2f, 0.4f, 1f);

    private readonly GameRun run = new();

    public IdentityLabelTests() => FlagPictures.register(run.Host.Runtime.Resources);

    public void Dispose() => run.Dispose();

    /// <summary>A vehicle with a tilt, and above it the panel (made inactive, as it waits in the vehicle) or a label.</summary>
    private T OnVehicle<T>(Func<GameObject, T> dress, Quaternion? tilt = null)
        where T : Behaviour
    {
        // Filled by the scene's build callback, so it holds the component only after StartScene
        // has run that callback.
        T? made = null;
        run.Host.Runtime.Scenes.Register("arena", () =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = cameraAt;
            var vehicle = new GameObject("vehicle");
            vehicle.Transform.SetPositionAndRotation(vehicleAt, tilt ?? Quaternion.Identity);
            var above = new GameObject("above");
            above.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
            above.Transform.LocalPosition = new Vector3(0, 2, 0);
            made = dress(above);
        });
        run.Host.StartScene("arena");
        return made!;
    }

    private PlayerInfoScript Panel() => OnVehicle(o =>
    {
        // Starting inactive lets a test prove that the init call itself switches the panel on.
        o.SetActive(false);
        var fill = new GameObject("fill").AddComponent<MeshRenderer>();
        fill.Transform.SetParent(o.Transform, worldPositionStays: false);
        return o.AddComponent(new PlayerInfoScript
        {
            flagImage = o.AddComponent<SpriteImage>(),
            nickText = o.AddComponent<TextMesh>(),
            healthSlider = o.AddComponent(new PlayerInfoScript.Slider { fill = fill }),
        });
    });

    /// <summary>
    /// Text and colour come from different values: 24.6 is written as 25% but is still below 25, so
    /// it is red, and 59.5 reads 60% yet stays yellow. A half goes to the even number, so 12.5
    /// gives 12%, and a negative health shows as 0%. From 60 up the label keeps the colour it had.
    /// </summary>
    [Theory]
    [InlineData(-3f, "0%", "red")]
    [InlineData(12.5f, "12%", "red")]
    [InlineData(24.6f, "25%", "red")]
    [InlineData(25f, "25%", "yellow")]
    [InlineData(59.5f, "60%", "yellow")]
    [InlineData(60f, "60%", "unchanged")]
    [InlineData(75f, "75%", "unchanged")]
    public void The_label_shows_health_as_a_rounded_percentage_coloured_by_the_unrounded_value(float health, string text, string colour)
    {
        var label = OnVehicle(o =>
        {
            // The colour differs from both warning colours, so a label left alone can be told from
            // a recoloured one.
            o.AddComponent(new TextMesh { Text = "100%", Color = startColour });
            return o.AddComponent<OnlineLabelScript>();
        });

        label.setHealth(health);

        var shown = label.GetComponent<TextMesh>()!;
        Assert.Equal(text, shown.Text);
        var expected = colour switch
        {
            "red" => OnlineLabelScript.lowColour,
            "yellow" => OnlineLabelScript.middleColour,
            _ => startColour,
        };
        Assert.Equal(expected, shown.Color);
    }

    /// <summary>
    /// At 0.02 s a frame turns 1.5°, which is 75° a second. A frame of 0.1 s would give 7.5° at
    /// that rate, but the turn stops at 5°.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1.5f)]
    [InlineData(0.1f, 5f)]
    public void The_label_rights_itself_on_a_tilted_vehicle_and_spins_about_the_vertical_never_past_its_aim(float frameSeconds, float degreesPerFrame)
    {
        run.Host.FrameDelta = frameSeconds;
        var label = OnVehicle(o => o.AddComponent<OnlineLabelScript>(), Rotations.FromEuler(30, 0, 20));
        // Gives the label time to lose the 30° and 20° of tilt before a single frame is measured.
        run.Host.Step(100);

        var before = Rotations.ToEuler(label.Transform.Rotation);
        run.Host.Step();
        var after = Rotations.ToEuler(label.Transform.Rotation);
        // Measured through Turn, because a tilt of -0.005° may come back as 359.995°.
        Assert.Equal(0, Turn(0, after.X), 0.01);
        Assert.Equal(0, Turn(0, after.Z), 0.01);
        Assert.Equal(degreesPerFrame, Turn(before.Y, after.Y), 1e-3);
    }

    /// <summary>
    /// The match is exact, so another case or a trailing space already gives the enemy form. That
    /// form shows the Pirate flag although the player's own is France.
    /// </summary>
    [Theory]
    [InlineData("Friend", "TEAM", "France")]
    [InlineData("friend", "ENEMY", "Pirate")]
    [InlineData("Friend ", "ENEMY", "Pirate")]
    [InlineData("Enemy", "ENEMY", "Pirate")]
    [InlineData("", "ENEMY", "Pirate")]
    public void Only_the_exact_layer_Friend_gives_the_team_form_with_the_players_flag(string layer, string name, string flag)
    {
        PlayerModel.instance.flag = "France";
        var panel = Panel();

        panel.initForBattle(layer);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(name, panel.nickText!.Text);
        Assert.Equal(name == "TEAM" ? panel.friendColor : panel.enemyColor, panel.nickText.Color);
        Assert.Equal(4f, panel.nickText.CharacterSize);
        Assert.Equal(flag, panel.flagImage!.sprite!.Name);
    }

    [Fact]
    public void The_online_form_shows_the_given_name_and_flag_on_the_panel_set_in_place_for_the_main_camera()
    {
        var panel = Panel();

        panel.initForOnline("Capitain 4", "Japan");

        // OnVehicle put the panel at (0, 2, 0), so zero proves that initForOnline moved it.
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Same(Camera.Main, panel.canvas!.eventCamera);
        Assert.Equal(("Capitain 4", 3f), (panel.nickText!.Text, panel.nickText.CharacterSize));
        Assert.Equal(panel.nickNameColor, panel.nickText.Color);
        Assert.Equal("Japan", panel.flagImage!.sprite!.Name);
    }

    [Fact]
    public void Twice_a_second_the_panel_turns_over_half_a_second_to_face_away_from_the_camera_and_shows_the_health()
    {
        PlayerModel.instance.health = 80;
        var panel = Panel();
        var slider = panel.healthSlider!;
        var fill = slider.fill!;
        // Measured from the vehicle's own place, because initForOnline brings the panel down to
        // it. Here it is (-7, 0, 0) normalised, so (-1, 0, 0).
        var away = Vector3.Normalize(vehicleAt - cameraAt);

        // Has to be read before initForOnline starts the turn.
        var startAngle = AngleBetween(panel.Transform.Forward, away);
        panel.initForOnline("Capitain 4", "Japan");
        Assert.Equal(0.8f, slider.value);
        // Ten frames are 0.2 s of the half-second turn, so 0.6 of the angle is left; the next
        // fifteen finish it.
        run.Host.Step(10);
        Assert.Equal(0.6f * startAngle, AngleBetween(panel.Transform.Forward, away), 0.1f);
        run.Host.Step(15);
        Assert.Equal(0, AngleBetween(panel.Transform.Forward, away), 0.1f);

        PlayerModel.instance.health = 30;
        // Twenty-five frames are half a second, enough for one refresh to pick up the new health.
        run.Host.Step(25);
        Assert.Equal((0.3f, 0.3f), (slider.value, fill.Transform.LocalScale.X));
        Assert.Equal(PlayerInfoScript.lowHealthColour, fill.Material.Color);

        // Red stays once shown.
        PlayerModel.instance.health = 90;
        run.Host.Step(25);
        Assert.Equal(0.9f, slider.value);
        Assert.Equal(PlayerInfoScript.lowHealthColour, fill.Material.Color);

        // Hidden, the panel stops refreshing, and showing it again does not restart it.
        panel.GameObject.SetActive(false);
        // A health of 50 would give 0.5 if a refresh ran, so a slider still at 0.9 shows that none
        // did, hidden or shown again.
        PlayerModel.instance.health = 50;
        run.Host.Step(30);
        panel.GameObject.SetActive(true);
        run.Host.Step(30);
        Assert.Equal(0.9f, slider.value);
    }

    /// <summary>
    /// Angle in degrees between two vectors of length 1. Rounding can push the dot product just
    /// over 1, where Acos would give NaN, hence the clamp.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Signed shortest turn from a to b in degrees, from -180 up to but not including 180. From 359
    /// to 1: -358 + 540 = 182, less 180 gives 2. Adding 540 keeps the second remainder from being
    /// negative, as % in C# keeps the sign.
    /// </summary>
    private static float Turn(float a, float b) => ((((b - a) % 360) + 540) % 360) - 180;
}
