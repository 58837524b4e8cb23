/// <summary>
/// Moments of a jump, for the bot and the jump report. Raised by the game's own components; nothing in the
/// game depends on anyone listening.
/// </summary>
public static class JumpEvents
{
    public static event Action? Launched;

    public static event Action<CharacterController>? CameToRest;

    /// <summary>The jump ended in water; true when the vehicle fell in, false when the body did.</summary>
    public static event Action<bool>? EndedInWater;

    public static event Action<string>? ObstacleHit;

    public static event Action<LevelCompletePage>? ResultShown;

    internal static void RaiseLaunch() => Launched?.Invoke();

    internal static void RaiseRest(CharacterController character) => CameToRest?.Invoke(character);

    internal static void RaiseWater(bool vehicle) => EndedInWater?.Invoke(vehicle);

    internal static void RaiseObstacle(string name) => ObstacleHit?.Invoke(name);

    internal static void RaiseResult(LevelCompletePage page) => ResultShown?.Invoke(page);
}
