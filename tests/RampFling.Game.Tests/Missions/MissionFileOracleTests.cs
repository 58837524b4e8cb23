/*
 * Checks MissionFile against BinaryFormatter in both directions. The theory serializes each list
 * from Lists with both writers and compares the bytes; the fact lets each side read the other's
 * file and compares the missions through Describe. The byte comparison passes the game's real
 * assembly name to Encode, while the cross-reading uses Encode's default name and so needs
 * MissionBinder to find the types.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

#pragma warning disable SYSLIB0011, SYSLIB0050 // the classic serializer, kept here only as the format's oracle

namespace RampFling.Game.Tests.Missions;

/// <summary>The classic binary object serializer and our writer and reader agree on the mission file.</summary>
public sealed class MissionFileOracleTests
{
    /// <summary>
    /// BinaryFormatter writes the full name of the assembly that defines the type, so Encode must
    /// be given the same text for the bytes to match.
    /// </summary>
    private static readonly string GameAssembly = typeof(DailyMission).Assembly.FullName!;

    /// <summary>
    /// The goal is fixed at 5, so a mission is ready from done = 5 up: 2 gives false, 5 and 7 give
    /// true.
    /// </summary>
    private static DailyMission Mission(string kind, int done = 0) => new(kind, 5, 300) { TotalCompleted = done, ReadyToClaim = done >= 5 };

    /// <summary>
    /// Each case is a function, so its list is built inside the test that uses it. The lists vary
    /// in what changes the records: repeated objects, null kinds and empty slots. Three missions in
    /// 600 slots leave 597 nulls, more than the one-byte count of an ObjectNullMultiple256 record
    /// can hold.
    /// </summary>
    public static TheoryData<string, Func<List<DailyMission>>> Lists => new()
    {
        { "an empty list", () => [] },
        { "a full set", () => [Mission("Tyre", 2), Mission("Jump", 7), Mission("Distance", 512), Mission("Ball")] },
        { "five missions in eight slots", () => [Mission("Tyre"), Mission("Jump"), Mission("Box"), Mission("Ball"), Mission("Drum")] },
        {
            "a claimed mission removed from the middle",
            () =>
            {
                var list = new List<DailyMission> { Mission("Tyre"), Mission("Jump", 5), Mission("Box"), Mission("Ball") };
                list.RemoveAt(1);
                return list;
            }
        },
        {
            "one mission twice and one kind string shared",
            () =>
            {
                // The serializer tracks objects by reference, so the second use of this mission
                // must be written as a reference to the first. The two "Jump" literals are
                // likewise one string object shared by two missions.
                var twice = Mission("Barrel");
                return [twice, Mission("Jump"), twice, Mission("Jump")];
            }
        },
        {
            "one mission in two slots in a row and one kind string shared apart",
            () =>
            {
                var twice = Mission("Barrel");
                return [twice, twice, Mission("Jump"), Mission("Box"), Mission("Jump")];
            }
        },
        { "a mission without a kind", () => [Mission(null!), Mission("Box")] },
        { "a non-ASCII kind", () => [Mission("Ölfass ✓")] },
        { "three missions in six hundred slots", () => new List<DailyMission>(600) { Mission("Tyre"), Mission("Jump"), Mission("Box") } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void OurBytesAreTheClassicSerializersBytes(string what, Func<List<DailyMission>> make)
    {
        var list = make();
        var classic = new MemoryStream();
        new BinaryFormatter().Serialize(classic, list);
        Assert.True(
            Convert.ToHexString(classic.ToArray()) == Convert.ToHexString(MissionFile.Encode(list, GameAssembly)),
            $"{what}: the bytes differ");
    }

    [Fact]
    public void TheClassicSerializerReadsOurFileAndWeReadItsFile()
    {
        var list = new List<DailyMission> { Mission("Tyre", 2), Mission("Jump", 7), Mission("Distance", 512) };
        // The lists in the theory leave IsClaimed false, so this is where a true value gets
        // compared.
        list[1].IsClaimed = true;

        var ours = MissionFile.Encode(list);
        var formatter = new BinaryFormatter { Binder = new MissionBinder() };
        var readByClassic = (List<DailyMission>)formatter.Deserialize(new MemoryStream(ours));
        Assert.Equal(Describe(list), Describe(readByClassic));
        // Three added missions sit in four slots. Equal capacities show that the file carries the
        // slot count and not just the three missions.
        Assert.Equal(list.Capacity, readByClassic.Capacity);

        var classic = new MemoryStream();
        new BinaryFormatter().Serialize(classic, list);
        Assert.True(MissionFile.TryDecode(classic.ToArray(), out var readByUs, out var reason), reason);
        Assert.Equal(Describe(list), Describe(readByUs!));
    }

    private static string Describe(IEnumerable<DailyMission> missions) =>
        string.Join("; ", missions.Select(m => $"{m.ObstacleName} {m.TotalCompleted}/{m.TotalTargets} ready={m.ReadyToClaim} claimed={m.IsClaimed} bonus={m.ClaimBonus}"));

    /// <summary>Our files name the records' assembly "Assembly-CSharp"; map its types to the game's own.</summary>
    private sealed class MissionBinder : SerializationBinder
    {
        /// <summary>
        /// Matches on the type name alone and ignores the assembly. The list's name is compared by
        /// prefix because the assembly name follows the comma inside its brackets.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            nameof(DailyMission) => typeof(DailyMission),
            nameof(DailyMission) + "[]" => typeof(DailyMission[]),
            _ when typeName.StartsWith("System.Collections.Generic.List`1[[DailyMission,", StringComparison.Ordinal) => typeof(List<DailyMission>),
            _ => null,
        };
    }
}
