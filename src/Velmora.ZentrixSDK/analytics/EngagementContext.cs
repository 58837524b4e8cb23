/*
 * Holds the mutable values from which EngagmentAnalytics builds its song events. A single instance
 * serves all events of one service, and nothing here resets it, so a value set for one song stays
 * in later events until it is overwritten; unset numbers go out as 0.
 */
namespace Velmora.ZentrixSDK.Core.Analytics;

/// <summary>The shared values every engagement event is built from; its users fill it before each call.</summary>
public sealed class EngagementContext
{
    public string? SongId { get; set; }

    public string? SongName { get; set; }

    public string? SongType { get; set; }

    public string? Level { get; set; }

    public string? ItemSource { get; set; }

    public string? Unlock { get; set; }

    public int Progress { get; set; }

    public int Score { get; set; }

    public int PlayTime { get; set; }

    public int NoteMidi { get; set; }

    public int PlayTimeMidi { get; set; }

    public int Currency { get; set; }

    public string? CurrencyType { get; set; }

    public string? Challenge { get; set; }

    public string? Obstacle { get; set; }

    public string? AbleToContinue { get; set; }

    public int NumAccumulate { get; set; }

    public int ResponseTime { get; set; }
}
