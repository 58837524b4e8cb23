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

    /// <summary>
    /// Draws <paramref name="parts"/>, in their order, with the scene's own shading into <paramref name="target"/>'s
    /// pixels, replacing them: seen through <paramref name="camera"/> (framed for the target's size), lit by
    /// <paramref name="lighting"/> (its direction in the parts' frame), on a transparent background. Main thread only.
    /// False when this backend draws nothing; the pixels are then untouched.
    /// </summary>
    bool RenderToTexture(IReadOnlyList<PortraitRenderer.Part> parts, in PortraitCamera camera, PortraitLighting lighting, Texture target);
}

/// <summary>Draws nothing: headless runs, tests and the bot. Text is laid out with approximate widths.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static NullRenderBackend Instance { get; } = new();

    public IFontMetrics Font => ApproximateFontMetrics.Instance;

    public void Render(GameEngine engine)
    {
    }

    public bool RenderToTexture(IReadOnlyList<PortraitRenderer.Part> parts, in PortraitCamera camera, PortraitLighting lighting, Texture target) => false;
}
