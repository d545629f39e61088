/*
 * Registers three weather prefabs as factories, which all go through one helper that makes a new
 * object with a particle emitter whenever a factory runs.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>The weather effects a level driver hangs on the vehicle, so they travel with it.</summary>
public static class Weather
{
    public static void register(ResourceRegistry resources)
    {
        resources.RegisterPrefab("Weather/Snow", () => effect("Snow", ParticleKind.Snow, 400, new Vector3(0, 8, 10), new Color(1, 1, 1)));
        resources.RegisterPrefab("Weather/SnowWind", () => effect("SnowWind", ParticleKind.SnowWind, 150, new Vector3(0, 2, 6), new Color(0.92f, 0.95f, 1f, 0.6f)));
        resources.RegisterPrefab("Weather/Rain", () => effect("Rain", ParticleKind.Rain, 900, new Vector3(0, 10, 8), new Color(0.7f, 0.75f, 0.85f, 0.7f)));
    }

    private static GameObject effect(string name, ParticleKind kind, float rate, Vector3 offset, Color color)
    {
        var gameObject = new GameObject(name);
        // A local offset follows the parent: snow sits 8 up and 10 towards +Z, the end where
        // vehicles have their steered wheels.
        gameObject.Transform.LocalPosition = offset;
        // Every kind shares this area, so resizing it spreads all three fixed rates differently.
        gameObject.AddComponent(new ParticleEmitter { Kind = kind, Rate = rate, Color = color, Area = new Vector3(40, 12, 40) });
        return gameObject;
    }
}
