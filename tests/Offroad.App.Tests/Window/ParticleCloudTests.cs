/*
 * Steps a ParticleCloud by hand, with no window, and checks how many particles it holds, where
 * they are and which way they move. Each test passes Step the frame time, the emitter's place, the
 * kind, an amount and an area, then reads Particles. The amount acts as a rate per second for
 * smoke and fire, but as the size of a single burst for an explosion.
 */
using System.Numerics;
using Offroad.App.Window;
using Offroad.Engine;

namespace Offroad.App.Tests.Window;

public sealed class ParticleCloudTests
{
    private static readonly Vector3 Area = new(40, 12, 40);

    [Theory]
    [InlineData(ParticleKind.Snow)]
    [InlineData(ParticleKind.Rain)]
    [InlineData(ParticleKind.SnowWind)]
    public void Weather_is_falling_from_the_first_frame_and_keeps_around_a_moving_emitter(ParticleKind kind)
    {
        var cloud = new ParticleCloud(seed: 3);
        var centre = Vector3.Zero;
        cloud.Step(0.02f, centre, kind, 300, Area);
        // At 300 a second, one step of 0.02 s would start only 6 particles, so more than 200 shows
        // that the box is filled at once.
        Assert.True(cloud.Particles.Count > 200, $"{cloud.Particles.Count} particles at first");

        // Driving at 20 m/s for 10 s: the weather stays in the box around the vehicle.
        for (var frame = 0; frame < 500; frame++)
        {
            // The emitter ends 200 m along X and 50 m along Z, well outside the 40 m box it began
            // in, so particles left behind would fail the range checks.
            centre += new Vector3(0.4f, 0, 0.1f);
            cloud.Step(0.02f, centre, kind, 300, Area);
        }

        Assert.NotEmpty(cloud.Particles);
        Assert.All(cloud.Particles, p =>
        {
            // Half the area and a metre to spare: within 21 m of the emitter on either side.
            Assert.InRange(p.Position.X - centre.X, -Area.X / 2 - 1, Area.X / 2 + 1);
            Assert.InRange(p.Position.Z - centre.Z, -Area.Z / 2 - 1, Area.Z / 2 + 1);
        });
        Assert.All(cloud.Particles, p => Assert.True(p.Velocity.Y < 0.5f, "weather does not rise"));
    }

    [Fact]
    public void An_explosion_bursts_once_and_burns_out()
    {
        var cloud = new ParticleCloud(seed: 1);
        cloud.Step(0.02f, Vector3.Zero, ParticleKind.Explosion, 150, Vector3.One);
        Assert.Equal(150, cloud.Particles.Count);
        // Repeating the same call must not burst again, so the count may only stay or fall.
        for (var frame = 0; frame < 20; frame++)
            cloud.Step(0.02f, Vector3.Zero, ParticleKind.Explosion, 150, Vector3.One);
        Assert.True(cloud.Particles.Count <= 150);
        // With these the cloud has run 171 steps, or 3.42 s, by when the last particle must be
        // gone.
        for (var frame = 0; frame < 150; frame++)
            cloud.Step(0.02f, Vector3.Zero, ParticleKind.Explosion, 150, Vector3.One);
        Assert.Empty(cloud.Particles);
    }

    [Theory]
    [InlineData(ParticleKind.Smoke)]
    [InlineData(ParticleKind.Fire)]
    public void Smoke_and_fire_rise_from_the_emitter_at_its_rate(ParticleKind kind)
    {
        var cloud = new ParticleCloud(seed: 2);
        for (var frame = 0; frame < 25; frame++)
            cloud.Step(0.02f, Vector3.Zero, kind, 100, Vector3.One);

        // 25 steps of 0.02 s at 100 a second make 50; up to five may be missing, but none extra.
        Assert.InRange(cloud.Particles.Count, 45, 50);
        Assert.All(cloud.Particles, p => Assert.True(p.Velocity.Y > 0));
        Assert.True(cloud.Particles.Average(p => p.Position.Y) > 0.2f);
    }

    [Fact]
    public void Nothing_moves_or_starts_while_the_game_is_paused()
    {
        var cloud = new ParticleCloud(seed: 4);
        cloud.Step(0.02f, Vector3.Zero, ParticleKind.Smoke, 100, Vector3.One);
        var before = cloud.Particles.ToArray();
        // A pause is a step of zero seconds.
        for (var frame = 0; frame < 50; frame++)
            cloud.Step(0, Vector3.Zero, ParticleKind.Smoke, 100, Vector3.One);
        Assert.Equal(before, cloud.Particles);
    }

    [Fact]
    public void Smoke_fades_out_as_it_ages()
    {
        var tint = new Color(0.5f, 0.5f, 0.5f, 1);
        Assert.True(ParticleCloud.ColourAt(ParticleKind.Smoke, tint, 0.3f).A > ParticleCloud.ColourAt(ParticleKind.Smoke, tint, 0.9f).A);
        Assert.Equal(0, ParticleCloud.ColourAt(ParticleKind.Smoke, tint, 1).A);
    }
}
