namespace RampFling.Engine;

/// <summary>The platform identifiers the game can report.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
}

/// <summary>What the game knows about where it runs. Placeholder until the platform layer lands.</summary>
public sealed class AppPlatform(EngineOptions options)
{
    public RuntimePlatform Platform { get; } = options.Platform;

    public bool IsDevelopmentBuild { get; } = options.DevelopmentBuild;

    public string? PersistentDataPath { get; } = options.DataDir;
}
