/// <summary>How a jump ended: the body came to rest, the body fell into water, or the vehicle did with the rider still aboard.</summary>
public enum JumpEnding
{
    None,
    Rest,
    Water,
    VehicleWater,
}

/// <summary>
/// What one jump was and what it paid, made once when its result page is left. The jump report, the bot and
/// anything that follows a career read this one value.
/// </summary>
/// <param name="Level">The level flown (the one chosen when the scene started, not the one a clear unlocked).</param>
/// <param name="Upgrade">The boost step the jump flew with: the one bought when the vehicle left the ramp's lip.</param>
/// <param name="Cleared">Whether the level counted as cleared.</param>
/// <param name="Distance">Metres from the start point where the jump ended, unrounded.</param>
/// <param name="AirTimer">Counted air time in seconds.</param>
/// <param name="Total">What the result page paid: the rewards with the bonus multiplier.</param>
/// <param name="CoinsBefore">Coins just before the result page paid.</param>
/// <param name="CoinsAfter">Coins as the result page was left (a double reward included).</param>
/// <param name="ObstaclesHit">The obstacles' names in the order they were hit.</param>
/// <param name="SimSeconds">Game time from the scene's start to leaving the result page.</param>
public sealed record JumpOutcome(
    int Level,
    int Vehicle,
    int Ramp,
    int Upgrade,
    bool Cleared,
    JumpEnding Ending,
    float Distance,
    float AirTimer,
    float LevelReward,
    int BonusReward,
    float AirTimeReward,
    int BonusLevel,
    float Total,
    int CoinsBefore,
    int CoinsAfter,
    IReadOnlyList<string> ObstaclesHit,
    int UnlockedLevelsAfter,
    float SimSeconds)
{
    /// <summary>The report's name for the ending: <c>rest</c>, <c>water</c>, <c>vehicleWater</c>, or empty when none was recorded.</summary>
    public string EndReason => Ending switch
    {
        JumpEnding.Rest => "rest",
        JumpEnding.Water => "water",
        JumpEnding.VehicleWater => "vehicleWater",
        _ => "",
    };
}
