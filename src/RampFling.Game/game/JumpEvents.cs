/// <summary>
/// Moments of a jump, for the bot and the jump report. Raised by the game's own components; nothing in the
/// game depends on anyone listening.
/// </summary>
public static class JumpEvents
{
    /// <summary>A game scene has set up its jump: level, vehicle and rider are in place.</summary>
    public static event Action? Started;

    public static event Action? Launched;

    public static event Action<CharacterController>? CameToRest;

    /// <summary>The jump ended in water; true when the vehicle fell in, false when the body did.</summary>
    public static event Action<bool>? EndedInWater;

    public static event Action<string>? ObstacleHit;

    public static event Action<LevelCompletePage>? ResultShown;

    /// <summary>The jump's result page was left: its outcome, made once per jump.</summary>
    public static event Action<JumpOutcome>? Finished;

    /// <summary>The outcome of the jump whose result page was left last in this process; null before the first.</summary>
    public static JumpOutcome? LastOutcome { get; private set; }

    internal static void RaiseStart() => Started?.Invoke();

    internal static void RaiseLaunch() => Launched?.Invoke();

    internal static void RaiseRest(CharacterController character) => CameToRest?.Invoke(character);

    internal static void RaiseWater(bool vehicle) => EndedInWater?.Invoke(vehicle);

    internal static void RaiseObstacle(string name) => ObstacleHit?.Invoke(name);

    internal static void RaiseResult(LevelCompletePage page) => ResultShown?.Invoke(page);

    internal static void RaiseFinished(JumpOutcome outcome)
    {
        LastOutcome = outcome;
        Finished?.Invoke(outcome);
    }
}
