using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// What a damaged vehicle shows of its state in the arena — smoke, then fire, then the explosion — the bigger
/// blast of a destroyed vehicle, and the floating label above another player's vehicle.
/// </summary>
public static class Effects
{
    public static void register(ResourceRegistry resources)
    {
        resources.RegisterPrefab("Effects/Smoke", () => emitter("Smoke", ParticleKind.Smoke, 30, new Vector3(0.8f, 0.4f, 0.8f), new Color(0.25f, 0.25f, 0.27f, 0.9f)));
        resources.RegisterPrefab("Effects/Fire", () =>
        {
            var fire = emitter("Fire", ParticleKind.Fire, 60, new Vector3(0.9f, 0.3f, 0.9f), new Color(1f, 0.7f, 0.25f));
            fire.AddComponent(new ParticleEmitter { Kind = ParticleKind.Smoke, Rate = 25, Area = new Vector3(0.8f, 0.4f, 0.8f), Color = new Color(0.12f, 0.12f, 0.13f, 0.9f) });
            return fire;
        });
        resources.RegisterPrefab("Effects/Explosion", () => emitter("Explosion", ParticleKind.Explosion, 160, new Vector3(1.5f, 1f, 1.5f), new Color(1f, 0.8f, 0.35f)));
        resources.RegisterPrefab("Explosions/Main", () => emitter("Explosion", ParticleKind.Explosion, 320, new Vector3(3f, 2f, 3f), new Color(1f, 0.75f, 0.3f)));
        resources.RegisterPrefab("Other/Label", () =>
        {
            var label = new GameObject("Label");
            label.AddComponent(new TextMesh { Text = "100%", CharacterSize = 0.6f, Color = Color.White });
            return label;
        });
    }

    private static GameObject emitter(string name, ParticleKind kind, float rate, Vector3 area, Color colour)
    {
        var effect = new GameObject(name);
        effect.AddComponent(new ParticleEmitter { Kind = kind, Rate = rate, Area = area, Color = colour });
        return effect;
    }
}
