using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core;

public sealed partial class Bootstrap
{
    /// <summary>The app's first scene: the service host, then straight on to the next scene.</summary>
    public const string FirstSceneName = "Bootstrap";

    /// <summary>The scene the first scene hands over to.</summary>
    public const string LoadingSceneName = "Loading";

    /// <summary>Makes the shipped resources loadable and registers the first scene, which hands over to <paramref name="nextScene"/>.</summary>
    public static void RegisterFirstScene(GameEngine engine, string nextScene = LoadingSceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(nextScene);
        engine.Resources.AddAssembly(typeof(Bootstrap).Assembly);
        engine.Scenes.Register(FirstSceneName, scene => BuildFirstScene(scene, nextScene));
    }

    /// <summary>Builds the first scene: the host object, then the object that loads <paramref name="nextScene"/>.</summary>
    public static void BuildFirstScene(Scene scene, string nextScene = LoadingSceneName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateGameObject(nameof(Bootstrap)).AddComponent<Bootstrap>();
        scene.CreateGameObject("SceneLoader").AddComponent<LoadNextScene>().sceneName = nextScene;
    }
}

/// <summary>Loads <see cref="sceneName"/> before its first frame; the first scene's hand-over.</summary>
public sealed class LoadNextScene : Behaviour
{
    public string sceneName = Bootstrap.LoadingSceneName;

    protected override void Start()
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        if (!scenes.IsRegistered(sceneName))
        {
            Log.Error($"The first scene cannot go on: no scene named '{sceneName}' is registered.");
            return;
        }
        scenes.LoadScene(sceneName);
    }
}
