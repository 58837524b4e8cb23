namespace RampFling.Engine.Rendering;

/// <summary>
/// Draws a frame of the engine's scenes: 3D first, then the UI. It reads what to draw from
/// <see cref="RenderWorld.Of"/> and the UI's draw list, and must not allocate per frame.
/// </summary>
public interface IRenderBackend
{
    void Render(GameEngine engine);

    /// <summary>The font text is laid out with.</summary>
    IFontMetrics Font { get; }
}

/// <summary>Draws nothing: headless runs, tests and the bot. Text is laid out with approximate widths.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static NullRenderBackend Instance { get; } = new();

    public IFontMetrics Font => ApproximateFontMetrics.Instance;

    public void Render(GameEngine engine)
    {
    }
}
