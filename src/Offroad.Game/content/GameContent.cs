using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Registers the game's scenes and resources with a run.</summary>
public static class GameContent
{
    /// <summary>The locations whose courses stand on the test ground for now.</summary>
    public static readonly string[] Locations = ["forest", "special", "islands", "desert", "winter", "mountains", "freestyle"];

    public static void register(Runtime runtime, int seed)
    {
        VehicleModels.register(runtime.Resources);
        Weather.register(runtime.Resources);
        Hud.FlagPictures.register(runtime.Resources);
        runtime.Scenes.Register(TestGround.SceneName, () => TestGround.build(seed));
        foreach (var location in Locations)
            runtime.Scenes.Register(location, () => TestGround.build(seed));
    }
}
