namespace RampFling.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels, as the window backend last reported it, for the engine
/// that is current. Headless runs keep the reference size, 1280 × 720.
/// </summary>
public static class Screen
{
    private static readonly ScreenState Reference = new();

    private static ScreenState State => GameEngine.Current?.Screen ?? Reference;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Aspect => State.Aspect;

    /// <summary>True while the window covers the monitor.</summary>
    public static bool FullScreen => State.FullScreen;

    /// <summary>Set by tests that lay out UI at another size; the backend reports to its engine's <see cref="ScreenState"/>.</summary>
    public static void SetSize(int width, int height) => State.SetSize(width, height);
}

/// <summary>One engine's drawing area, as its window backend reports it.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Aspect => (float)Width / Height;

    public bool FullScreen { get; private set; }

    /// <summary>The drawing area's size in pixels; sizes below one pixel count as one.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Whether the window now covers the monitor.</summary>
    public void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
}
