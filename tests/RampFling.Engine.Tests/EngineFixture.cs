/*
 * Gives each test its own engine, since xUnit constructs the test class anew per test: the
 * constructor loads an empty scene before any derived constructor runs, Frames advances time, and
 * Dispose ends the engine afterwards.
 */
using RampFling.Engine;

namespace RampFling.Engine.Tests;

/// <summary>A fresh headless engine with an empty scene; disposed after the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.ConsoleWriter = null;
        Engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.LoadSceneNow("Empty");
    }

    protected GameEngine Engine { get; }

    protected const float Frame60 = 1f / 60f;

    protected void Frames(int n, float dt = Frame60) => Engine.RunFrames(n, dt);

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
