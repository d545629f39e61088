using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>Registers the game's scenes and resources with a run.</summary>
public static class GameContent
{
    /// <summary>The locations, each built from its course file.</summary>
    public static readonly string[] Locations = ["forest", "special", "islands", "desert", "winter", "mountains", "freestyle"];

    /// <summary>The online arena's place: built from its course file like the locations, opened once online play joins it.</summary>
    public const string Arena = "arena";

    public static void register(Runtime runtime)
    {
        VehicleModels.register(runtime.Resources);
        Weather.register(runtime.Resources);
        Effects.register(runtime.Resources);
        runtime.Resources.RegisterPrefab("Other/ResponsibleCard", () =>
        {
            var card = new GameObject("ResponsibleCard");
            card.AddComponent<Online.InstantiationResponsibleScript>();
            return card;
        });
        Hud.FlagPictures.register(runtime.Resources);
        runtime.Scenes.Register(LoaderScene.name, LoaderScene.build);
        runtime.Scenes.Register(Menu.MenuScene.name, Menu.MenuScene.build);
        runtime.Scenes.Register(Arena, () =>
        {
            new GameObject("OnlineManager").AddComponent<Online.OnlineManager>();
            CourseFiles.buildScene(Arena);
        });
        // A location whose course file fails its checks is left out: the menu refuses it rather than open it without ground.
        foreach (var location in Locations.Where(l => CourseFiles.usable(runtime, l)))
            runtime.Scenes.Register(location, () => CourseFiles.buildScene(location));
    }
}
