namespace RampFling.Engine;

/// <summary>What the app decided at start-up; the engine reads it once.</summary>
public sealed class EngineOptions
{
    /// <summary>The product's name: the window's title and the per-user data folder's name. Default value: "Game".</summary>
    public string ProductName { get; init; } = "Game";

    /// <summary>Where the game keeps its files; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>No window and no audio device. Default value: true.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Seed of the game's random source. Default value: 0.</summary>
    public int Seed { get; init; }

    /// <summary>The platform the game reports. Default value: Android.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    public bool DevelopmentBuild { get; init; }

    /// <summary>A folder whose files override the shipped text resources.</summary>
    public string? ResourcesDir { get; init; }

    /// <summary>
    /// Nothing will draw this engine's world (a headless run of the game): particle effects keep time but make
    /// no particles. Default value: false.
    /// </summary>
    public bool EffectsUnseen { get; init; }

    /// <summary>Write the log to <c>logs/player.log</c> in the data dir. Default value: true.</summary>
    public bool LogToFile { get; init; } = true;
}
