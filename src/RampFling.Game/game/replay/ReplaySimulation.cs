using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

/// <summary>What a re-simulated jump did, beside what its replay recorded.</summary>
public sealed record ReplayCheck(JumpReplay Replay, JumpOutcome Simulated, double WallSeconds)
{
    /// <summary>True when the simulated jump ended as the recorded one: ending, clear, distance, air time and obstacles, exactly.</summary>
    public bool Reproduced => Differences.Count == 0;

    /// <summary>Each field that differs, as "name: simulated, recorded".</summary>
    public IReadOnlyList<string> Differences
    {
        get
        {
            var r = Replay.Outcome;
            var s = Simulated;
            var list = new List<string>();
            if (s.Ending != r.Ending)
                list.Add($"ending: {Name(s)} simulated, {Name(r)} recorded");
            if (s.Cleared != r.Cleared)
                list.Add($"cleared: {s.Cleared} simulated, {r.Cleared} recorded");
            if (s.Distance.CompareTo(r.Distance) != 0)
                list.Add(Invariant($"distance: {s.Distance} m simulated, {r.Distance} m recorded"));
            if (s.AirTimer.CompareTo(r.AirTimer) != 0)
                list.Add(Invariant($"air time: {s.AirTimer} s simulated, {r.AirTimer} s recorded"));
            if (!s.ObstaclesHit.SequenceEqual(r.ObstaclesHit))
                list.Add($"obstacles hit: [{string.Join(", ", s.ObstaclesHit)}] simulated, [{string.Join(", ", r.ObstaclesHit)}] recorded");
            return list;
        }
    }

    private static string Name(JumpOutcome o) => o.EndReason.Length > 0 ? o.EndReason : "none";

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A replay re-simulated in an engine of its own, headless, beside whatever engine is running: the level,
/// vehicle, ramp skin, boost step and seed the jump had, and the finger played from the replay's timeline.
/// Frames of one physics step each run it as fast as the CPU allows; any frame time flies the same jump.
/// </summary>
public sealed class ReplaySimulation : IDisposable
{
    // A jump that has not ended this long after its recorded end never will.
    private const float OverrunSeconds = 60f;

    /// <summary>The replay set up in a new engine (headless unless <paramref name="headless"/> is false, to be shown in a window).</summary>
    public ReplaySimulation(JumpReplay replay, bool headless = true)
    {
        Replay = replay;
        Engine = new GameEngine(new EngineOptions { Headless = headless, Seed = replay.Seed });
        using var scope = Engine.Enter();
        Engine.Resources.AddAssembly(typeof(SceneCatalog).Assembly);
        Engine.Time.FixedDeltaTime = replay.FixedDeltaTime;
        GlobalVariables.SelectedLevel = replay.Level;
        GlobalVariables.SelectedVehicle = replay.Vehicle;
        GlobalVariables.SelectedMat = replay.Ramp;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
        GlobalVariables.CurrentUpgrade = replay.Upgrade;
        GlobalVariables.BonusLevel = replay.BonusLevel;
        // The outside services installed for the game on this flow stay the game's: a replay sends nothing and shows no ad.
        FirebaseSdk.Reset();
        AppsFlyerSdk.Reset();
        IronSourceSdk.Reset();
        SceneCatalog.RegisterAll(Engine);
        JumpFinger.Current.Play(replay.Transitions);
        // The run is shown from the in-game page, as it was played, not under the menu (the page moves no body).
        Engine.FrameEnded += static _ =>
        {
            if (UIHandler.Instance is { CurrentActivePage: AllPages.MenuPage } ui)
                ui.ShowPopup(AllPages.MenuPage, AllPages.Ingame);
        };
        Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
    }

    public JumpReplay Replay { get; }

    public GameEngine Engine { get; }

    /// <summary>The game scene's physics steps so far (0 until it is up).</summary>
    public int Step => Engine.Scenes.ActiveSceneName == "GameScene" ? Engine.Time.FixedStepsSinceSceneLoad : 0;

    /// <summary>Runs frames of <paramref name="frameTime"/> until the jump's step <paramref name="step"/> has been taken.</summary>
    public void RunTo(int step, float frameTime = 0)
    {
        var dt = frameTime > 0 ? frameTime : Replay.FixedDeltaTime;
        var limit = Math.Max(step, Replay.OutcomeStep) + (int)(OverrunSeconds / Replay.FixedDeltaTime);
        var frames = 0;
        while (Step < step && !Engine.QuitRequested)
        {
            if (++frames > limit)
                throw new InvalidOperationException($"The replay's jump never reached step {step}.");
            Engine.Frame(dt);
        }
    }

    /// <summary>Runs the jump to the step its outcome was made at (and to its end) and returns what it did.</summary>
    public JumpOutcome RunToOutcome(float frameTime = 0)
    {
        RunTo(Replay.OutcomeStep, frameTime);
        var dt = frameTime > 0 ? frameTime : Replay.FixedDeltaTime;
        var more = (int)(OverrunSeconds / dt);
        using (Engine.Enter())
        {
            while (GameManager.Instance is not { Ending: not JumpEnding.None } && more-- > 0)
                Engine.Frame(dt);
        }
        return Outcome();
    }

    /// <summary>The recorded outcome with what the simulation decides (ending, clear, distance, air time, obstacles) as it simulated them.</summary>
    public JumpOutcome Outcome()
    {
        using var scope = Engine.Enter();
        var r = Replay.Outcome;
        if (GameManager.Instance is not { Ending: not JumpEnding.None } gm)
            return r with { Ending = JumpEnding.None, Distance = float.NaN, AirTimer = float.NaN, Cleared = false, ObstaclesHit = [] };
        return r with { Ending = gm.Ending, Cleared = gm.EndCleared, Distance = gm.EndDistance, AirTimer = gm.EndAirTimer, ObstaclesHit = [.. gm.ObstaclesHit] };
    }

    /// <summary>Re-simulates <paramref name="replay"/> in a fresh engine and compares it with its recording.</summary>
    public static ReplayCheck Check(JumpReplay replay, float frameTime = 0)
    {
        var wall = Stopwatch.StartNew();
        using var sim = new ReplaySimulation(replay);
        var outcome = sim.RunToOutcome(frameTime);
        return new ReplayCheck(replay, outcome, wall.Elapsed.TotalSeconds);
    }

    public void Dispose() => Engine.Dispose();
}
