namespace RampFling.Engine.Rendering;

/// <summary>Draws a frame of the engine's scenes: 3D first, then the UI.</summary>
public interface IRenderBackend
{
    void Render(GameEngine engine);
}

/// <summary>Draws nothing: headless runs, tests and the bot.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static NullRenderBackend Instance { get; } = new();

    public void Render(GameEngine engine)
    {
    }
}
