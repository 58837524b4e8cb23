using RampFling.Engine;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

/// <summary>The game scene's canvas built on a scene, with a stand-in loading scene, a fixed clock and the error lines logged.</summary>
public abstract class ProgressionTest : GameTest, IDisposable
{
    protected static readonly DateTime Noon = new(2026, 5, 14, 12, 0, 0, DateTimeKind.Local);

    protected ProgressionTest()
    {
        GlobalVariables.OfflinePopupChecked = false;
        VehicleSelectionPage.currentTab = 0;
        PlayClock.Now = () => Noon;
        Log.MessageLogged += OnLog;
        Engine.Scenes.Register(SceneNames.Loading, _ => { });
    }

    protected GameUi Ui { get; private set; } = null!;

    protected List<string> Errors { get; } = [];

    protected GlobalStore Store => new(Engine);

    /// <summary>Builds the canvas (and whatever <paramref name="extra"/> adds) as the scene "UiTest" and runs its first frame.</summary>
    protected GameUi BuildUi(Action<Scene, GameUi>? extra = null)
    {
        Engine.Scenes.Register("UiTest", scene =>
        {
            Ui = GameUi.Build(scene);
            extra?.Invoke(scene, Ui);
        });
        Engine.Scenes.LoadSceneNow("UiTest");
        Frames(1);
        return Ui;
    }

    protected void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60) + 1);

    protected void Open(AllPages page)
    {
        Ui.Switcher.ShowPopup(Ui.Switcher.CurrentActivePage, page);
        Frames(1);
    }

    /// <summary>A player's press: only a shown, interactable button reacts.</summary>
    protected static void Press(Button button)
    {
        Assert.True(button.IsInteractable, $"{button.GameObject.Name} cannot be pressed");
        button.OnClick.Invoke();
    }

    protected static string TextOf(Text? text) => Assert.IsType<Text>(text).Content;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !message.StartsWith("Value Increased", StringComparison.Ordinal))
            Errors.Add(message);
    }

    public new void Dispose()
    {
        Log.MessageLogged -= OnLog;
        PlayClock.Now = static () => DateTime.Now;
        GlobalVariables.OfflinePopupChecked = false;
        VehicleSelectionPage.currentTab = 0;
        base.Dispose();
    }

    /// <summary>The raw settings store, to read keys no property exposes.</summary>
    protected readonly struct GlobalStore(GameEngine engine)
    {
        public int Int(string key) => engine.Settings.GetInt(key, 0);

        public void Set(string key, int value) => engine.Settings.SetInt(key, value);
    }
}
