namespace RampFling.Engine;

/// <summary>The running app, for the game's code: where it runs, its data folder, focus and quitting.</summary>
public static class Application
{
    private static GameEngine Engine => GameEngine.RequireCurrent();

    /// <summary>The platform identifier the game reports (<c>--platform</c>). Default value: Android.</summary>
    public static RuntimePlatform Platform => Engine.Platform.Platform;

    /// <summary>The development-build flag (<c>--development</c>).</summary>
    public static bool IsDevelopmentBuild => Engine.Platform.IsDevelopmentBuild;

    /// <summary>Where the game keeps its files; empty when everything stays in memory.</summary>
    public static string PersistentDataPath => Engine.Platform.PersistentDataPath ?? "";

    /// <summary>Losing focus pauses the app, so a paused app is one without focus.</summary>
    public static bool IsFocused => !Engine.IsPaused;

    /// <summary>Asks the app to quit at the end of this frame; behaviours get <c>OnApplicationQuit</c>.</summary>
    public static void Quit() => Engine.Quit();
}
