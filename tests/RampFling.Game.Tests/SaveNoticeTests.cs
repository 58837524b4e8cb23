using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Storage;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests;

/// <summary>The notice a player gets when progress stops being saved, in the game scene on a real data dir.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("rampfling-notice-").FullName;
    private readonly GameEngine engine;

    public SaveNoticeTests()
    {
        Log.ConsoleWriter = null;
        SafeFile.ForgetFailures();
        SaveNotice.ResetForTests();
        GlobalVariables.SelectedLevel = 0;
        GlobalVariables.SelectedVehicle = 0;
        GlobalVariables.SelectedMat = 0;
        GlobalVariables.ResetScoreValues();
        engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, DataDir = dataDir, LogToFile = false });
        SceneCatalog.RegisterAll(engine);
    }

    private SaveNotice LoadGameScene()
    {
        engine.Scenes.LoadSceneNow(GameScene.Name);
        engine.RunFrames(2, 1f / 60f);
        return GameObject.Find("SaveNoticeCanvas")!.GetComponent<SaveNotice>()!;
    }

    [Fact]
    public void AFailedWriteShowsOneNoticeOncePerProcessClearOfTheBanner()
    {
        var notice = LoadGameScene();
        Assert.False(notice.IsShowing, "nothing failed yet");

        // Every save from now on fails: each file's temp name is taken by a folder.
        Directory.CreateDirectory(Path.Combine(dataDir, SettingsStore.FileName + SafeFile.TempSuffix));
        Directory.CreateDirectory(Path.Combine(dataDir, MissionFile.FileName + SafeFile.TempSuffix));
        GlobalVariables.AddCoins(10);
        var missions = DailyMissionHandler.Instance!;
        missions.SaveData(missions.CurrentDailyMissions);
        Assert.Equal(2, SafeFile.FailedWrites);
        engine.RunFrames(1, 1f / 60f);

        Assert.True(notice.IsShowing);
        Assert.Equal(SaveNotice.MessageFor("the data folder cannot be written"), notice.MessageText!.Content);
        Assert.Equal(10, GlobalVariables.GameCoins);
        Assert.False(notice.Group!.BlocksRaycasts);
        Assert.All(notice.Panel!.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget));

        // Inside the 1280 x 720 canvas and wholly above the 92 px banner at its bottom.
        engine.UI.Layout();
        Span<Vector2> corners = stackalloc Vector2[4];
        notice.Panel.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        var scale = notice.GetComponent<Canvas>()!.ScaleFactor;
        foreach (var c in corners)
        {
            Assert.InRange(c.X, 0, Screen.Width);
            Assert.InRange(c.Y, 0, Screen.Height - (92 * scale));
        }

        engine.RunFrames((int)(SaveNotice.ShowSeconds * 60) + 2, 1f / 60f);
        Assert.False(notice.IsShowing, "the notice goes by itself");

        // More failed saves and a new scene for the next jump: it is not shown again.
        GlobalVariables.AddCoins(10);
        notice = LoadGameScene();
        engine.RunFrames(30, 1f / 60f);
        Assert.Equal(3, SafeFile.FailedWrites);
        Assert.False(notice.IsShowing);
    }

    public void Dispose()
    {
        engine.Dispose();
        SafeFile.ForgetFailures();
        SaveNotice.ResetForTests();
        Directory.Delete(dataDir, recursive: true);
    }
}
