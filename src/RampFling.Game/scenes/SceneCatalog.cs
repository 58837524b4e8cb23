using RampFling.Engine;

/// <summary>Every scene the game can load, by name, and the one it starts in.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action<Scene> Build)[] Scenes =
    [
        (SceneNames.Loading, LoadingScene.Build),
        (GameScene.Name, GameScene.Build),
        (ShowcaseScene.Name, ShowcaseScene.Build),
        (SdkSamplesScene.Name, SdkSamplesScene.Build),
    ];

    /// <summary>The game's first scene, after the service host's: the loading scene, which loads the game scene.</summary>
    public static string StartScene => SceneNames.Loading;

    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a <c>--scene</c> choice before start.</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in Scenes)
            engine.Scenes.Register(name, build);
    }
}
