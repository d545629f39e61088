/*
 * Holds a list of particle structs that Step advances, while ParticleQuads reads the list and asks
 * ColourAt for each particle's colour. The first Step fills the cloud; after that, each one ages,
 * moves and removes particles, then adds those the rate has earned. Particles do not store their
 * kind, so the kind passed to Step governs the whole list and should stay the same for a cloud's
 * life. All randomness comes from the one seeded generator, so the order of the draws shapes the
 * result.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// The particles of one emitter, moved on by game time. Weather (snow, wind-blown snow, rain) fills the
/// emitter's box and wraps around it sideways, so it keeps falling around a moving vehicle; smoke and
/// fire rise from the emitter; an explosion bursts once and burns out.
/// </summary>
internal sealed class ParticleCloud(int seed)
{
    /// <summary>
    /// ParticleQuads sizes its vertex buffer from this, at three corners a particle, so raising it
    /// grows that buffer too.
    /// </summary>
    public const int MaxParticles = 4000;

    private const int MaxBurst = 400;

    private readonly Random random = new(seed);
    private readonly List<Particle> particles = [];
    /// <summary>
    /// Fraction of a particle carried between steps, so low rates still emit: at 50 a second and
    /// steps of 0.016 s, 0.8 spawns none, then 1.6 spawns one and leaves 0.6.
    /// </summary>
    private float owed;
    private bool started;

    /// <summary>
    /// A live view of the list, which the next Step changes in place.
    /// </summary>
    public IReadOnlyList<Particle> Particles => particles;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;

        /// <summary>
        /// A life of zero, as for snow in a box without height, counts as finished rather than
        /// dividing by zero.
        /// </summary>
        public readonly float Progress => Life > 0 ? Math.Clamp(Age / Life, 0, 1) : 1;
    }

    public static bool IsWeather(ParticleKind kind) => kind is ParticleKind.Snow or ParticleKind.SnowWind or ParticleKind.Rain;

    /// <summary>
    /// An explosion reads the rate as its number of particles, not as particles a second.
    /// </summary>
    public void Step(float seconds, Vector3 centre, ParticleKind kind, float rate, Vector3 area)
    {
        if (!started)
        {
            started = true;
            // Weather is already falling when it appears; an explosion is all at once.
            owed = kind == ParticleKind.Explosion ? Math.Min(rate, MaxBurst) : IsWeather(kind) ? rate * Lifetime(kind, area) : 0;
            // Rate times lifetime is the number alive in steady fall: snow in a box 13 high lives
            // about 10 s, so a rate of 100 starts with 1000.
            Spawn(kind, centre, area, (int)owed, prewarm: IsWeather(kind));
            owed = 0;
        }

        // Checked after the first fill, so a cloud first stepped with no time passing still shows
        // its particles.
        if (seconds <= 0)
            return;
        // Moving comes before spawning, so new particles stay at their starting place with age
        // zero until the next step.
        Move(seconds, kind, centre, area);
        if (kind == ParticleKind.Explosion)
            return;
        owed += rate * seconds;
        var due = (int)owed;
        owed -= due;
        Spawn(kind, centre, area, due, prewarm: false);
    }

    /// <summary>Colour of a particle part way through its life, from the emitter's colour.</summary>
    public static Color ColourAt(ParticleKind kind, Color tint, float progress)
    {
        var fadeOut = 1 - (progress * progress);
        return kind switch
        {
            ParticleKind.Smoke => tint.WithAlpha(tint.A * 0.55f * (1 - progress) * MathF.Min(progress * 6, 1)),
            ParticleKind.Fire => new Color(tint.R, tint.G * (1 - (0.7f * progress)), tint.B * (1 - progress), tint.A * fadeOut),
            ParticleKind.Explosion => new Color(tint.R * (1 - (0.6f * progress)), tint.G * (1 - progress), tint.B * (1 - progress) * 0.5f, tint.A * fadeOut),
            ParticleKind.SnowWind => tint.WithAlpha(tint.A * MathF.Sin(progress * MathF.PI)),
            _ => tint,
        };
    }

    /// <summary>
    /// Snow and rain live as long as their mean fall speed, 1.3 and 16, takes to cross the box's
    /// height.
    /// </summary>
    private static float Lifetime(ParticleKind kind, Vector3 area) => kind switch
    {
        ParticleKind.Snow => area.Y / 1.3f,
        ParticleKind.Rain => area.Y / 16f,
        ParticleKind.SnowWind => 2.5f,
        ParticleKind.Smoke => 3.5f,
        ParticleKind.Fire => 0.9f,
        _ => 1.4f,
    };

    private void Spawn(ParticleKind kind, Vector3 centre, Vector3 area, int count, bool prewarm)
    {
        // Particles beyond the cap are dropped, not postponed, since the caller has already taken
        // them off what is owed.
        count = Math.Min(count, MaxParticles - particles.Count);
        var half = area / 2;
        for (var i = 0; i < count; i++)
        {
            var life = Lifetime(kind, area) * Range(0.8f, 1.2f);
            var particle = new Particle { Life = life, Age = prewarm ? Range(0, life) : 0 };
            var box = centre + new Vector3(Range(-half.X, half.X), Range(-half.Y, half.Y), Range(-half.Z, half.Z));
            switch (kind)
            {
                case ParticleKind.Snow:
                    particle.Velocity = new Vector3(Range(-0.4f, 0.4f), Range(-1.6f, -1.0f), Range(-0.4f, 0.4f));
                    // Prewarmed flakes are spread through the whole box; later ones enter at its
                    // top face.
                    particle.Position = prewarm ? box : box with { Y = centre.Y + half.Y };
                    particle.Size = Range(0.06f, 0.12f);
                    break;
                case ParticleKind.Rain:
                    particle.Velocity = new Vector3(0.6f, Range(-18f, -14f), 0.3f);
                    particle.Position = prewarm ? box : box with { Y = centre.Y + half.Y };
                    particle.Size = 0.03f;
                    break;
                case ParticleKind.SnowWind:
                    particle.Velocity = new Vector3(Range(7f, 10f), Range(-0.6f, 0.2f), Range(1f, 3f));
                    particle.Position = box;
                    particle.Size = Range(0.05f, 0.09f);
                    break;
                case ParticleKind.Smoke:
                    particle.Velocity = new Vector3(Range(-0.3f, 0.3f), Range(0.9f, 1.6f), Range(-0.3f, 0.3f));
                    // Smoke starts within a tenth of the emitter's box, around its centre.
                    particle.Position = centre + (box - centre) * 0.1f;
                    particle.Size = Range(0.4f, 0.7f);
                    break;
                case ParticleKind.Fire:
                    particle.Velocity = new Vector3(Range(-0.4f, 0.4f), Range(1.8f, 3.2f), Range(-0.4f, 0.4f));
                    particle.Position = centre + (box - centre) * 0.05f;
                    particle.Size = Range(0.5f, 0.8f);
                    break;
                default:
                    particle.Velocity = RandomDirection() * Range(6f, 16f);
                    particle.Position = centre;
                    particle.Size = Range(1.0f, 1.8f);
                    break;
            }

            particles.Add(particle);
        }
    }

    private void Move(float seconds, ParticleKind kind, Vector3 centre, Vector3 area)
    {
        var half = area / 2;
        // Runs backwards because RemoveAt shifts only the later entries, which have been handled
        // already.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += seconds;
            switch (kind)
            {
                case ParticleKind.Smoke:
                    p.Size += 0.8f * seconds;
                    break;
                case ParticleKind.Fire:
                    p.Size = MathF.Max(p.Size - (0.4f * seconds), 0.05f);
                    break;
                case ParticleKind.Explosion:
                    // Air brakes the debris and the fireball rises.
                    p.Velocity = (p.Velocity * MathF.Exp(-2.5f * seconds)) + new Vector3(0, 2f * seconds, 0);
                    p.Size += 1.5f * seconds;
                    break;
            }

            p.Position += p.Velocity * seconds;
            if (IsWeather(kind))
            {
                p.Position = Wrap(p.Position, centre, half);
                // Expires a particle that fell through the floor, so the check below removes it in
                // this same pass.
                if (p.Position.Y < centre.Y - half.Y)
                    p.Age = p.Life;
            }

            if (p.Age >= p.Life)
            {
                particles.RemoveAt(i);
                continue;
            }

            // The particle is a struct copied out of the list, so its changes are lost unless
            // written back.
            particles[i] = p;
        }
    }

    /// <summary>Keeps a point within the box sideways by moving it across to the other side.</summary>
    private static Vector3 Wrap(Vector3 point, Vector3 centre, Vector3 half)
    {
        var local = point - centre;
        local.X = WrapAxis(local.X, half.X);
        local.Z = WrapAxis(local.Z, half.Z);
        return centre + local;
    }

    /// <summary>
    /// Brings a value into the range from -half up to half, however many spans away it is: with
    /// half 5, a value of 6 becomes -4. An axis without width collapses to the centre, which also
    /// avoids dividing by zero.
    /// </summary>
    private static float WrapAxis(float value, float half)
    {
        if (half <= 0)
            return 0;
        var span = 2 * half;
        return value - (span * MathF.Floor((value + half) / span));
    }

    private Vector3 RandomDirection()
    {
        // The vertical range leans upwards, so most debris flies up; a vector too short to
        // normalise reliably becomes straight up.
        var direction = new Vector3(Range(-1, 1), Range(-0.3f, 1), Range(-1, 1));
        return direction.LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(direction);
    }

    private float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
