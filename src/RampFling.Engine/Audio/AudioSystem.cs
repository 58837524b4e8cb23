namespace RampFling.Engine.Audio;

/// <summary>Sources, the mixer and the device (or its null stand-in).</summary>
public sealed partial class AudioSystem(GameEngine engine, bool headless) : IDisposable
{
    internal void Update(float dt)
    {
        _ = engine;
        _ = headless;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
