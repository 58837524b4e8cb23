using RampFling.Engine;
using RampFling.Engine.UI;

namespace RampFling;

/// <summary>
/// Names the part of the game each frame belongs to, for the frame statistics, and logs once when the first
/// menu becomes interactive (the start-up marker the benchmarks time):
/// <c>boot</c> the service host's scene; <c>loading</c> the loading scene, every frame that built a scene and
/// the game scene's first frame (its components start there); <c>menu</c> the game scene before the play tap
/// lands; <c>ramp</c> the run down the ramp; <c>flight</c> from the ramp's lip to the vehicle's first ground
/// contact; <c>landed</c> from there until the body rests or falls into water; <c>result</c> what follows,
/// up to the next scene load.
/// </summary>
internal sealed class JumpPhases : IDisposable
{
    public const string Boot = "boot";
    public const string Loading = "loading";
    public const string Menu = "menu";
    public const string Ramp = "ramp";
    public const string Flight = "flight";
    public const string Landed = "landed";
    public const string Result = "result";

    /// <summary>The start of the line logged when the menu first accepts input; the rest names the frame and the time.</summary>
    public const string ReadyMarker = "Menu ready for input";

    private readonly GameEngine engine;
    private readonly DateTime processStart;
    private Scene? sceneAtStart;
    private Scene? gameScene;
    private bool gameSceneStarted;
    private bool launched;
    private bool readyLogged;

    public JumpPhases(GameEngine engine)
    {
        this.engine = engine;
        processStart = ProcessStart();
        JumpEvents.Launched += OnLaunched;
    }

    /// <summary>The phase of the frame that ended last.</summary>
    public string Current { get; private set; } = Boot;

    /// <summary>True once the first interactive menu frame has been logged.</summary>
    public bool ReadyLogged => readyLogged;

    /// <summary>Call before each frame.</summary>
    public void BeforeFrame() => sceneAtStart = engine.Scenes.Active;

    /// <summary>Call after each frame (1-based number); sets <see cref="Current"/>.</summary>
    public void AfterFrame(int frame)
    {
        var active = engine.Scenes.Active;
        var built = active != sceneAtStart;
        if (active.Name != GameScene.Name)
        {
            gameScene = null;
            Current = built || active.Name == SceneNames.Loading ? Loading : Boot;
            return;
        }
        if (active != gameScene)
        {
            gameScene = active;
            gameSceneStarted = false;
            launched = false;
        }
        if (built || !gameSceneStarted)
        {
            // The frame that built the scene, then the one whose first steps start every component in it.
            gameSceneStarted = !built;
            Current = Loading;
            return;
        }
        Current = PhaseInGame();
        if (!readyLogged && Current == Menu && MenuAcceptsInput())
        {
            readyLogged = true;
            var ms = (DateTime.Now - processStart).TotalMilliseconds;
            Log.Info(FormattableString.Invariant($"{ReadyMarker}: frame {frame}, {ms:0} ms after the process started"));
        }
    }

    public void Dispose()
    {
        JumpEvents.Launched -= OnLaunched;
    }

    private string PhaseInGame()
    {
        // The jump's one ending, as the game recorded it: a later splash of the empty vehicle is not one.
        if (GameManager.Instance is { Ending: not JumpEnding.None })
            return Result;
        if (launched)
            return CharacterController.Instance is { IsReleased: true } ? Landed : Flight;
        return UIHandler.Instance is { CurrentActivePage: AllPages.Ingame } ? Ramp : Menu;
    }

    /// <summary>The menu page is up and a tap on its play button would land on it.</summary>
    private bool MenuAcceptsInput()
    {
        if (UIHandler.Instance is not { CurrentActivePage: AllPages.MenuPage } || GameScene.Ui is not { } ui)
            return false;
        var play = ui.PlayButton;
        if (play is null || play.IsDestroyed || !play.IsInteractable)
            return false;
        var top = engine.UI.Raycast(play.RectTransform.ScreenCenter);
        return top is not null && top.Transform.IsChildOf(play.Transform);
    }

    private void OnLaunched() => launched = true;

    private static DateTime ProcessStart()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }
}
