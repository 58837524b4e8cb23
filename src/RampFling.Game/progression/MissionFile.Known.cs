/// <summary>
/// The missions last written or read, with the file's bytes. Every game scene reads the file as it loads, and
/// the file mostly holds what this process wrote last: the same bytes give the same missions, so they are
/// handed out again rather than decoded again (decoding the records costs milliseconds a scene load,
/// comparing a few hundred bytes does not).
/// </summary>
public static partial class MissionFile
{
    private static readonly Lock KnownGate = new();
    private static byte[]? knownBytes;
    private static DailyMission[]? knownMissions;

    /// <summary>Notes that <paramref name="bytes"/> decode to <paramref name="missions"/> (copied: missions change in play).</summary>
    private static void Remember(ReadOnlySpan<byte> bytes, List<DailyMission> missions)
    {
        var copies = new DailyMission[missions.Count];
        for (var i = 0; i < copies.Length; i++)
            copies[i] = Copy(missions[i]);
        lock (KnownGate)
        {
            knownBytes = bytes.ToArray();
            knownMissions = copies;
        }
    }

    /// <summary>The missions <paramref name="bytes"/> decode to, when they are the bytes last noted; as the decoder makes the list.</summary>
    private static bool TryRecall(byte[] bytes, out List<DailyMission>? missions)
    {
        lock (KnownGate)
        {
            if (knownBytes is null || knownMissions is null || !bytes.AsSpan().SequenceEqual(knownBytes))
            {
                missions = null;
                return false;
            }
            missions = new List<DailyMission>(knownMissions.Length);
            foreach (var m in knownMissions)
                missions.Add(Copy(m));
            return true;
        }
    }

    // As the file gives a mission back: its kind is never null there.
    private static DailyMission Copy(DailyMission m) =>
        new(m.ObstacleName ?? "", m.TotalTargets, m.ClaimBonus)
        {
            TotalCompleted = m.TotalCompleted,
            ReadyToClaim = m.ReadyToClaim,
            IsClaimed = m.IsClaimed,
        };
}
