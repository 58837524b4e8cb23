using RampFling.Engine;

namespace RampFling;

/// <summary>Everything the command line decided; built once by <see cref="AppCommandLine"/>.</summary>
internal sealed record AppOptions
{
    /// <summary>Null means the OS's per-user data folder.</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames per second of a headless run; null means frames paced to the physics step (<see cref="GameLoop.StepPacedFrame"/>).</summary>
    public int? Fps { get; init; }

    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    public bool AutoplayVideo { get; init; }

    public bool AutoplayShop { get; init; }

    public int? Jumps { get; init; }

    public int? Level { get; init; }

    public int? Vehicle { get; init; }

    public int? Ramp { get; init; }

    public IReadOnlyList<SettingAssignment> Sets { get; init; } = [];

    public string? ReportPath { get; init; }

    /// <summary>A recorded jump to play (in the window) or re-simulate (headless) instead of the game.</summary>
    public string? ReplayPath { get; init; }

    public bool PrintState { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    public bool Development { get; init; }

    /// <summary>Null means a fresh seed each run (logged at start).</summary>
    public int? Seed { get; init; }

    public string? ResourcesDir { get; init; }

    /// <summary>Null means the catalogue's start scene.</summary>
    public string? Scene { get; init; }

    public string? Ads { get; init; }

    public int? SdkDependencyStatus { get; init; }

    public string? SdkRemoteConfig { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? ScreenshotAt { get; init; }

    public string? FrameStatsPath { get; init; }

    public (int Width, int Height) Window { get; init; } = (1280, 720);

    public bool Fullscreen { get; init; }

    /// <summary>Multisampling of the window: 0 or 4; null lets the window choose (4, or 0 on a software renderer).</summary>
    public int? Msaa { get; init; }

    /// <summary>Where the mixed sound is recorded as WAV; null records nothing.</summary>
    public string? AudioOutPath { get; init; }
}
