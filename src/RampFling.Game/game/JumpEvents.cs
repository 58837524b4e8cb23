using RampFling.Engine;

/// <summary>
/// Moments of a jump, for the bot and the jump report. Raised by the game's own components; nothing in the
/// game depends on anyone listening.
/// </summary>
public static class JumpEvents
{
    /// <summary>A game scene has set up its jump: level, vehicle and rider are in place.</summary>
    public static event Action? Started
    {
        add => StartedLocal.Value += value;
        remove => StartedLocal.Value -= value;
    }

    private static readonly EngineLocal<Action?> StartedLocal = new();

    public static event Action? Launched
    {
        add => LaunchedLocal.Value += value;
        remove => LaunchedLocal.Value -= value;
    }

    private static readonly EngineLocal<Action?> LaunchedLocal = new();

    public static event Action<CharacterController>? CameToRest
    {
        add => CameToRestLocal.Value += value;
        remove => CameToRestLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<CharacterController>?> CameToRestLocal = new();

    /// <summary>The jump ended in water; true when the vehicle fell in, false when the body did.</summary>
    public static event Action<bool>? EndedInWater
    {
        add => EndedInWaterLocal.Value += value;
        remove => EndedInWaterLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<bool>?> EndedInWaterLocal = new();

    public static event Action<string>? ObstacleHit
    {
        add => ObstacleHitLocal.Value += value;
        remove => ObstacleHitLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<string>?> ObstacleHitLocal = new();

    public static event Action<LevelCompletePage>? ResultShown
    {
        add => ResultShownLocal.Value += value;
        remove => ResultShownLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<LevelCompletePage>?> ResultShownLocal = new();

    /// <summary>The jump's result page was left: its outcome, made once per jump.</summary>
    public static event Action<JumpOutcome>? Finished
    {
        add => FinishedLocal.Value += value;
        remove => FinishedLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<JumpOutcome>?> FinishedLocal = new();

    /// <summary>The outcome of the jump whose result page was left last in this process; null before the first.</summary>
    public static JumpOutcome? LastOutcome
    {
        get => LastOutcomeLocal.Value;
        private set => LastOutcomeLocal.Value = value;
    }

    private static readonly EngineLocal<JumpOutcome?> LastOutcomeLocal = new();

    internal static void RaiseStart() => StartedLocal.Value?.Invoke();

    internal static void RaiseLaunch() => LaunchedLocal.Value?.Invoke();

    internal static void RaiseRest(CharacterController character) => CameToRestLocal.Value?.Invoke(character);

    internal static void RaiseWater(bool vehicle) => EndedInWaterLocal.Value?.Invoke(vehicle);

    internal static void RaiseObstacle(string name) => ObstacleHitLocal.Value?.Invoke(name);

    internal static void RaiseResult(LevelCompletePage page) => ResultShownLocal.Value?.Invoke(page);

    internal static void RaiseFinished(JumpOutcome outcome)
    {
        LastOutcome = outcome;
        FinishedLocal.Value?.Invoke(outcome);
    }
}
