using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests;

/// <summary>A fresh headless engine with an in-memory settings store, and the game's static state reset.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Log.ConsoleWriter = null;
        // A write another test made fail must not show this test's scene the save notice.
        SafeFile.ForgetFailures();
        SaveNotice.ResetForTests();
        Engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.LoadSceneNow("Empty");
        GlobalVariables.SelectedLevel = 0;
        GlobalVariables.SelectedVehicle = 0;
        GlobalVariables.SelectedMat = 0;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
    }

    protected GameEngine Engine { get; }

    protected void Frames(int n, float dt = 1f / 60f) => Engine.RunFrames(n, dt);

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
