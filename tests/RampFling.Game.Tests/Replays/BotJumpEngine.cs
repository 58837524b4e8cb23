using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests;

/// <summary>The engine a recorded bot jump is flown in: headless, level 0 with the first vehicle and ramp, the game's scenes registered.</summary>
internal static class BotJumpEngine
{
    public static GameEngine Create(int seed)
    {
        Log.ConsoleWriter = null;
        SafeFile.ForgetFailures();
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = seed });
        GlobalVariables.SelectedLevel = 0;
        GlobalVariables.SelectedVehicle = 0;
        GlobalVariables.SelectedMat = 0;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
        SceneCatalog.RegisterAll(engine);
        return engine;
    }
}
