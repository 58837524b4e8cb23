using RampFling.Engine;

namespace RampFling.Raylib;

/// <summary>How the window opens and what it records.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Save a PNG of the window here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame to capture; null means the last frame.</summary>
    public int? ScreenshotAt { get; init; }

    /// <summary>The run stops after this many frames; null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }
}

/// <summary>
/// The native window. Opening it installs the window's render and input backends into the engine; the app
/// then drives frames: <c>dt = window.BeginFrame(); engine.Frame(dt); window.EndFrame(frame);</c>.
/// Placeholder until the window backend lands.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private RaylibWindow()
    {
    }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> with a readable message when it cannot.</summary>
    public static RaylibWindow Open(GameEngine engine, WindowSettings settings)
    {
        _ = engine;
        _ = settings;
        throw new InvalidOperationException("The window is not available yet.");
    }

    public bool ShouldClose => true;

    /// <summary>Polls the window and returns the wall-clock seconds since the last frame.</summary>
    public float BeginFrame() => 0;

    /// <summary>After the engine's frame (1-based number): screenshots and the like.</summary>
    public void EndFrame(int frameNumber) => _ = frameNumber;

    public void Dispose()
    {
    }
}
