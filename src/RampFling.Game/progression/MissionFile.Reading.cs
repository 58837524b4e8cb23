using System.Formats.Nrbf;

public static partial class MissionFile
{
    private static readonly string[] ListMembers = ["_items", "_size", "_version"];

    private static readonly string[] MissionMembers =
    [
        nameof(DailyMission.ObstacleName),
        nameof(DailyMission.TotalTargets),
        nameof(DailyMission.TotalCompleted),
        nameof(DailyMission.ReadyToClaim),
        nameof(DailyMission.IsClaimed),
        nameof(DailyMission.ClaimBonus),
    ];

    private static readonly PayloadOptions DecodeOptions = new();

    /// <summary>
    /// Reads the one list the file holds. Type names are compared without their assemblies, so a file names
    /// whatever assembly it likes. Member types are checked on the values, which is what decides whether the
    /// classic serializer could have set the fields from them.
    /// </summary>
    private static List<DailyMission> Decode(Stream stream)
    {
        var root = NrbfDecoder.Decode(stream, DecodeOptions, leaveOpen: true);
        if (root is not ClassRecord list || !list.TypeNameMatches(typeof(List<DailyMission>)))
            throw new MissionFileShapeException($"it holds a {root.TypeName.FullName}, not a list of missions");
        RequireMembers(list, ListMembers);
        if (list.GetRawValue("_size") is not int size || list.GetRawValue("_version") is not int)
            throw new MissionFileShapeException("the list's size or version is not a whole number");
        if (list.GetRawValue("_items") is not SZArrayRecord<SerializationRecord> items
            || !items.TypeNameMatches(typeof(DailyMission[])))
            throw new MissionFileShapeException("the list's items are not an array of missions");

        // A run of nulls takes a few bytes however long it claims to be: check before anything is allocated.
        if (items.Length > MaxItemsLength)
            throw new MissionFileShapeException($"the list's array claims {items.Length} slots");
        if (size < 0 || size > items.Length || size > MaxMissions)
            throw new MissionFileShapeException($"the list claims {size} missions in {items.Length} slots");

        var records = items.GetArray(allowNulls: true);
        var missions = new List<DailyMission>(size);
        for (var i = 0; i < size; i++)
            missions.Add(ReadMission(records[i], i));
        return missions;
    }

    private static DailyMission ReadMission(SerializationRecord? record, int index)
    {
        if (record is not ClassRecord m || !m.TypeNameMatches(typeof(DailyMission)))
            throw new MissionFileShapeException($"item {index} is not a mission");
        RequireMembers(m, MissionMembers);
        // A null kind is a kind no obstacle reports, like any unknown name: the mission is kept, and the
        // others with their progress are not lost over it.
        var kind = m.GetRawValue(nameof(DailyMission.ObstacleName));
        if (kind is not (string or null)
            || m.GetRawValue(nameof(DailyMission.TotalTargets)) is not int targets
            || m.GetRawValue(nameof(DailyMission.TotalCompleted)) is not int completed
            || m.GetRawValue(nameof(DailyMission.ReadyToClaim)) is not bool ready
            || m.GetRawValue(nameof(DailyMission.IsClaimed)) is not bool claimed
            || m.GetRawValue(nameof(DailyMission.ClaimBonus)) is not int bonus)
            throw new MissionFileShapeException($"mission {index} has a member of the wrong type");
        return new DailyMission(kind as string ?? "", targets, bonus)
        {
            TotalCompleted = completed,
            ReadyToClaim = ready,
            IsClaimed = claimed,
        };
    }

    private static void RequireMembers(ClassRecord record, string[] expected)
    {
        var i = 0;
        foreach (var name in record.MemberNames)
        {
            if (i >= expected.Length || !string.Equals(name, expected[i], StringComparison.Ordinal))
                throw new MissionFileShapeException($"{record.TypeName.Name} has the member {name} where {(i < expected.Length ? expected[i] : "none")} belongs");
            i++;
        }
        if (i != expected.Length)
            throw new MissionFileShapeException($"{record.TypeName.Name} lacks the member {expected[i]}");
    }
}
