using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Input;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>What the bot does beyond playing.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Press the double-reward button when the result page offers it.</summary>
    public bool Video { get; init; }

    /// <summary>Buy the next boost step whenever the coins allow, and claim full unlock bars.</summary>
    public bool Shop { get; init; }

    /// <summary>Quit after this many finished jumps; null plays on.</summary>
    public int? Jumps { get; init; }

    /// <summary>Also append the bot's <see cref="AutoplayBot.Report"/> lines here (the app's <c>--report</c> writes its own, whoever plays).</summary>
    public string? ReportPath { get; init; }
}

/// <summary>
/// Plays the game as a player would, only through the input layer and the real buttons: taps to play, holds
/// the finger down the ramp and through the booster, lets go when the bar is empty, then goes on through the
/// result and unlock pages. Lives across scene loads.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>A jump that has not reached its result after this long is retried.</summary>
    private const float StuckSeconds = 120f;

    /// <summary>How long a shopping bot lets a page settle before it looks for something to buy or claim.</summary>
    private const float ShopWaitSeconds = 3f;

    /// <summary>The earliest moment of the scene at which the bot starts the run.</summary>
    private const float HoldFromSceneSeconds = 2f;

    /// <summary>Whole seconds: what the bot waits for (a page, a button) comes a few frames earlier or later at
    /// another frame rate, and a coarse beat seldom lets that move the start.</summary>
    private const float HoldBeatSeconds = 1f;

    /// <summary>Sums of frame times are rarely exact; a frame this close to the beat is on it.</summary>
    private const float BeatSlack = 1e-4f;

    private enum Phase
    {
        Menu,
        StartHold,
        Holding,
        Flying,
        Result,
        Unlock,
        Leaving,
    }

    private readonly ScriptedInput input = new();
    private AutoplayOptions options = new();
    private JumpReport? report;
    private Scene? scene;
    private Phase phase;
    private float phaseSince;
    private float jumpSince;
    private bool videoPressed;
    private float holdAt = -1;

    /// <summary>Jumps whose result page was left while the bot played.</summary>
    public int FinishedJumps { get; private set; }

    /// <summary>The report lines of the jumps finished while the bot played, for callers in this process.</summary>
    public JumpReport? Report => report;

    public static AutoplayBot Install(GameEngine engine, AutoplayOptions options)
    {
        var obj = engine.Scenes.Persistent.CreateGameObject("Autoplay");
        var bot = obj.AddComponent<AutoplayBot>();
        bot.options = options;
        bot.report = new JumpReport(options.ReportPath);
        JumpEvents.Finished += bot.OnFinished;
        engine.Input.Backend = bot.input;
        return bot;
    }

    protected override void OnDestroy()
    {
        JumpEvents.Finished -= OnFinished;
        report?.Dispose();
    }

    /// <summary>A jump counts once its result page has been left and its outcome made, not when the bot taps.</summary>
    private void OnFinished(JumpOutcome outcome)
    {
        FinishedJumps++;
        if (options.Jumps is { } n && FinishedJumps >= n)
            GameObject.Engine.Quit();
    }

    protected override void Update()
    {
        var engine = GameObject.Engine;
        // The window installs its own input when it opens; the bot's hand replaces the player's.
        if (engine.Input.Backend != input)
            engine.Input.Backend = input;
        if (engine.Scenes.ActiveSceneName != "GameScene" || UIHandler.Instance is not { } switcher || GameScene.Ui is not { } ui)
            return;
        if (scene != engine.Scenes.Active)
        {
            scene = engine.Scenes.Active;
            Enter(Phase.Menu);
            jumpSince = Time.TimeSinceStart;
            videoPressed = false;
            input.SetPointer(false);
            JumpFinger.Current.CancelScheduled();
        }
        if (!input.IsIdle)
            return;

        // A jump that never ends, or a page whose button never becomes reachable, is retried, not waited on for ever.
        var stuck = phase is Phase.StartHold or Phase.Holding or Phase.Flying
            ? Time.TimeSinceStart - jumpSince > StuckSeconds
            : Time.TimeSinceStart - phaseSince > StuckSeconds;
        if (stuck)
        {
            Log.Warning("Autoplay: the jump is stuck; retrying.");
            input.SetPointer(false);
            JumpFinger.Current.CancelScheduled();
            Enter(Phase.Leaving);
            GameManager.Instance?.Retry();
            return;
        }

        switch (phase)
        {
            case Phase.Menu:
                // Shopping waits for the menu's buttons to fly in, then buys every step the coins allow.
                if (options.Shop && switcher.CurrentActivePage == AllPages.MenuPage && CanBuyBoost())
                {
                    if (Pressable(ui.BoostUpgradeButton))
                    {
                        Tap(ui.BoostUpgradeButton);
                        break;
                    }
                    if (Time.TimeSinceStart - phaseSince < ShopWaitSeconds)
                        break;
                }
                if (switcher.CurrentActivePage == AllPages.MenuPage && Pressable(ui.PlayButton))
                {
                    Tap(ui.PlayButton);
                    Enter(Phase.StartHold);
                    holdAt = -1;
                }
                break;
            case Phase.StartHold:
                if (switcher.CurrentActivePage == AllPages.Ingame && !engine.Input.PointerHeld && OnHoldBeat())
                {
                    input.SetPointer(true, HoldPoint());
                    Enter(Phase.Holding);
                }
                break;
            case Phase.Holding:
                if (RampTouchInput.Instance is { } controls && (controls.barPercentage <= 0 || controls.ReleaseControls))
                {
                    input.SetPointer(false);
                    JumpFinger.Current.CancelScheduled();
                    Enter(Phase.Flying);
                }
                else if (switcher.CurrentActivePage == AllPages.Finished)
                {
                    input.SetPointer(false);
                    JumpFinger.Current.CancelScheduled();
                    Enter(Phase.Result);
                }
                break;
            case Phase.Flying:
                if (switcher.CurrentActivePage == AllPages.Finished)
                    Enter(Phase.Result);
                break;
            case Phase.Result:
                if (options.Video && !videoPressed && Pressable(ui.DoubleRewardButton))
                {
                    videoPressed = true;
                    Tap(ui.DoubleRewardButton);
                    break;
                }
                // Wait for the next button's pop-in to settle so the tap lands on it; the time comes first, as a
                // ray through the whole UI every frame of the wait costs more than the page's own frame.
                if (Time.TimeSinceStart - phaseSince > 4.5f && Pressable(ui.ResultNextButton))
                {
                    Tap(ui.ResultNextButton);
                    Enter(Phase.Unlock);
                }
                break;
            case Phase.Unlock:
                if (switcher.CurrentActivePage != AllPages.UnlockBarPage)
                    break;
                // The bars fill for a moment before a full one offers its claim.
                if (options.Shop && Time.TimeSinceStart - phaseSince < ShopWaitSeconds)
                    break;
                // A full bar's reward popup covers the page until it is claimed.
                var claim = FirstPressable(ui.VehiclePopupClaimButton, ui.RampPopupClaimButton)
                    ?? (options.Shop ? FirstPressable(ui.VehicleClaimButton, ui.RampClaimButton) : null);
                if (claim is not null)
                {
                    Tap(claim);
                    break;
                }
                if (Pressable(ui.UnlockNextButton))
                {
                    Tap(ui.UnlockNextButton);
                    Enter(Phase.Leaving);
                }
                break;
        }
    }

    /// <summary>
    /// The run starts at the same moment of the scene at any frame rate: no sooner than two seconds in, when
    /// the vehicle has settled on its spawn, and on a whole second of scene time. The physics steps see the
    /// finger from the step after that second, scheduled ahead, so a window's uneven frames start it on the
    /// same step as headless ones; the finger itself goes down on the frame that reaches the beat. A jump is
    /// chaotic enough that a start one step apart lands metres apart.
    /// </summary>
    private bool OnHoldBeat()
    {
        var t = Time.TimeSinceSceneLoad;
        if (holdAt < 0)
        {
            holdAt = MathF.Max(HoldFromSceneSeconds, MathF.Ceiling((t - BeatSlack) / HoldBeatSeconds) * HoldBeatSeconds);
            JumpFinger.Current.ScheduleDown((int)MathF.Round(holdAt / Time.FixedDeltaTime) + 1);
        }
        return t >= holdAt - BeatSlack;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseSince = Time.TimeSinceStart;
    }

    /// <summary>The button is live and nothing (an ad, a popup) covers its middle, so a tap there lands on it.</summary>
    private bool Pressable(Button button)
    {
        if (!button.IsInteractable)
            return false;
        var top = GameObject.Engine.UI.Raycast(button.RectTransform.ScreenCenter);
        return top is not null && top.Transform.IsChildOf(button.Transform);
    }

    private static bool CanBuyBoost()
    {
        var next = GlobalVariables.CurrentUpgrade + 1;
        return next <= GlobalVariables.MaxUpgrade && GlobalVariables.GameCoins >= GlobalVariables.UpgardeCostValues[next];
    }

    // Two at a time rather than a params array, which would be made anew every frame the page waits.
    private Button? FirstPressable(Button? first, Button? second) =>
        IsPressable(first) ? first : IsPressable(second) ? second : null;

    private bool IsPressable(Button? b) => b is not null && !b.IsDestroyed && Pressable(b);

    // A tap lasts as long in game time at any frame rate: 50 ms down, then a 33 ms pause.
    private void Tap(Button button) => input.Press(() => button.RectTransform.ScreenCenter, FramesFor(0.05f)).Wait(FramesFor(1f / 30f));

    private static int FramesFor(float seconds) => Math.Max(1, (int)MathF.Ceiling((seconds / Math.Max(Time.DeltaTime, 1e-4f)) - 1e-3f));

    /// <summary>A point in the middle of the view, where the in-game page has nothing to tap.</summary>
    private static Vector2 HoldPoint() => new(Screen.Width * 0.5f, Screen.Height * 0.55f);
}
