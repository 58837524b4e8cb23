/// <summary>
/// One daily mission, also the record of the mission file: its six fields are stored in this order,
/// under these names and with these types.
/// </summary>
[Serializable]
public sealed class DailyMission
{
    /// <summary>The kind: an obstacle name, "Distance" or "Jump" (see <see cref="DailyMissionHandler.DailyTargetNames"/>).</summary>
    public string ObstacleName;

    /// <summary>The goal: hits, jumps or metres.</summary>
    public int TotalTargets;

    /// <summary>Hits or jumps so far; for "Distance", the latest jump in whole metres.</summary>
    public int TotalCompleted;

    public bool ReadyToClaim;

    public bool IsClaimed;

    /// <summary>The reward in coins.</summary>
    public int ClaimBonus;

    /// <summary>A fresh mission: nothing done, not ready, not claimed.</summary>
    public DailyMission(string _obstacleName, int _totalTargets, int _ClaimBonus)
    {
        ObstacleName = _obstacleName;
        TotalTargets = _totalTargets;
        ClaimBonus = _ClaimBonus;
        TotalCompleted = 0;
        ReadyToClaim = false;
        IsClaimed = false;
    }
}
