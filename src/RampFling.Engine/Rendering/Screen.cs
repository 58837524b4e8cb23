namespace RampFling.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels, as the window backend last reported it. Headless runs
/// keep the reference size, 1280 × 720.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Aspect => (float)Width / Height;

    /// <summary>True while the window covers the monitor.</summary>
    public static bool FullScreen { get; internal set; }

    /// <summary>Set by the window backend each frame, and by tests that lay out UI at another size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
