using RampFling.Engine;

/// <summary>Every scene the game can load, by name, and the one it starts in.</summary>
public static class SceneCatalog
{
    // Until the loading and game scenes exist, the app starts in an empty scene.
    private static readonly (string Name, Action<Scene> Build)[] Scenes =
    [
        ("Start", static scene => scene.CreateGameObject("Start")),
        (ShowcaseScene.Name, ShowcaseScene.Build),
    ];

    /// <summary>The scene the app loads first.</summary>
    public static string StartScene => "Start";

    /// <summary>The names <see cref="RegisterAll"/> registers, for checking a <c>--scene</c> choice before start.</summary>
    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    public static void RegisterAll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in Scenes)
            engine.Scenes.Register(name, build);
    }
}
