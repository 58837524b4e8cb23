using System.Text;

namespace RampFling.Game.Tests.Missions;

/// <summary>The mission file's records, byte for byte, and what the reader refuses.</summary>
public sealed class MissionFileFormatTests
{
    private const string Asm = MissionFile.AssemblyName;

    /// <summary>
    /// A two-mission list of capacity 4 and version 2, written record by record from the MS-NRBF document.
    /// Each argument replaces one piece, to make a file that differs from it in one place.
    /// </summary>
    private static byte[] TwoMissionsFile(
        string listType = $"System.Collections.Generic.List`1[[DailyMission, {Asm}]]",
        string sizeMember = "_size",
        string size = "02000000",
        string arrayLength = "04000000",
        string nulls = "0D 02",
        string lastMember = "ClaimBonus",
        string memberTypes = "08 08 01 01 08",
        string firstName = "06 06000000 04 54797265") => Bytes(
        "00 01000000 FFFFFFFF 01000000 00000000",                      // SerializedStreamHeader: root 1, header -1, version 1.0
        "0C 02000000", Str(Asm),                                       // BinaryLibrary 2
        "04 01000000", Str(listType), "03000000",                      // SystemClassWithMembersAndTypes 1, three members
        Str("_items"), Str(sizeMember), Str("_version"),
        "04 00 00", Str("DailyMission[]"), "02000000", "08 08",         // Class (in library 2), Primitive Int32, Primitive Int32
        "09 03000000", size, "02000000",                               // _items: MemberReference 3; _size; _version
        "07 03000000 00 01000000", arrayLength,                        // BinaryArray 3: Single, rank 1, length = capacity
        "04", Str("DailyMission"), "02000000",                         // elements: Class in library 2
        "09 04000000 09 05000000", nulls,                              // references to 4 and 5, then ObjectNullMultiple256 of 2
        "05 04000000", Str("DailyMission"), "06000000",                // ClassWithMembersAndTypes 4, six members
        Str("ObstacleName"), Str("TotalTargets"), Str("TotalCompleted"), Str("ReadyToClaim"), Str("IsClaimed"), Str(lastMember),
        "01 00 00 00 00 00", memberTypes, "02000000",                  // String, then Primitive Int32, Int32, Boolean, Boolean, Int32; library 2
        firstName, "04000000 01000000 00 00 FA000000",                 // BinaryObjectString 6 "Tyre"; 4, 1, false, false, 250
        "01 05000000 04000000",                                        // ClassWithId 5 with the metadata of 4
        "06 07000000", Str("Jump"), "07000000 07000000 01 00 64000000", // BinaryObjectString 7 "Jump"; 7, 7, true, false, 100
        "0B");                                                         // MessageEnd

    private static List<DailyMission> TwoMissions()
    {
        var list = new List<DailyMission>();
        list.Add(new DailyMission("Tyre", 4, 250) { TotalCompleted = 1 });
        list.Add(new DailyMission("Jump", 7, 100) { TotalCompleted = 7, ReadyToClaim = true });
        return list;
    }

    [Fact]
    public void ATwoMissionListIsWrittenAndReadAsTheDocumentedRecords()
    {
        var golden = TwoMissionsFile();
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(MissionFile.Encode(TwoMissions())));

        Assert.True(MissionFile.TryDecode(golden, out var read, out var reason), reason);
        Assert.Equal(
            "Tyre 1/4 ready=False claimed=False bonus=250; Jump 7/7 ready=True claimed=False bonus=100",
            string.Join("; ", read!.Select(m => $"{m.ObstacleName} {m.TotalCompleted}/{m.TotalTargets} ready={m.ReadyToClaim} claimed={m.IsClaimed} bonus={m.ClaimBonus}")));
    }

    [Fact]
    public void FilesNamingAnyAssemblyAreRead()
    {
        var other = MissionFile.Encode(TwoMissions(), "SomeGame, Version=2.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef");
        Assert.True(MissionFile.TryDecode(other, out var read, out var reason), reason);
        Assert.Equal(["Tyre", "Jump"], read!.Select(m => m.ObstacleName));
    }

    public static TheoryData<string, byte[]> NotAListOfMissions => new()
    {
        { "another list type", TwoMissionsFile(listType: $"System.Collections.Generic.List`1[[DailyMissiox, {Asm}]]") },
        { "a renamed list member", TwoMissionsFile(sizeMember: "_sizf") },
        { "a renamed mission member", TwoMissionsFile(lastMember: "ClaimBonuz") },
        { "a goal stored as a float", TwoMissionsFile(memberTypes: "0B 08 01 01 08") },
        { "a flag stored as a byte", TwoMissionsFile(memberTypes: "08 08 02 01 08") },
        { "more missions than slots", TwoMissionsFile(size: "05000000") },
        { "a negative size", TwoMissionsFile(size: "FFFFFFFF") },
        { "a null where a mission belongs", TwoMissionsFile(size: "03000000") },
        { "a string of negative length", TwoMissionsFile(firstName: "06 06000000 FFFFFFFF0F 54797265") },
        { "a truncated file", TwoMissionsFile()[..^20] },
        { "an empty file", [] },
        { "text", Encoding.UTF8.GetBytes("{\"missions\": []}") },
    };

    [Theory]
    [MemberData(nameof(NotAListOfMissions))]
    public void AnythingButAListOfMissionsIsRefusedWithAReason(string what, byte[] file)
    {
        Assert.False(MissionFile.TryDecode(file, out var read, out var reason), what);
        Assert.Null(read);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    public static TheoryData<string, byte[]> HugeClaims => new()
    {
        // Two billion slots fit in a few bytes as one ObjectNullMultiple record.
        { "an array of two billion slots", TwoMissionsFile(arrayLength: "00FFFF7F", nulls: "0E FEFEFF7F") },
        { "a string of two billion bytes", TwoMissionsFile(firstName: "06 06000000 F0FFFFFF07 54797265") },
    };

    [Theory]
    [MemberData(nameof(HugeClaims))]
    public void HugeClaimsAreRefusedWithoutAllocatingThem(string what, byte[] file)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(MissionFile.TryDecode(file, out _, out _), what);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    private static byte[] Bytes(params string[] parts) => Convert.FromHexString(string.Concat(parts).Replace(" ", ""));

    /// <summary>A length-prefixed string: a 7-bit variable-length count of UTF-8 bytes, then the bytes.</summary>
    private static string Str(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var prefix = new List<byte>();
        for (var n = (uint)bytes.Length; ; n >>= 7)
        {
            if (n < 0x80)
            {
                prefix.Add((byte)n);
                break;
            }
            prefix.Add((byte)(n | 0x80));
        }
        return Convert.ToHexString([.. prefix, .. bytes]);
    }
}
