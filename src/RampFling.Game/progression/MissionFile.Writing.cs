/*
 * Turns a list of missions into the byte stream that Decode reads back, by writing the records by
 * hand through one shared writer. EncodeToBuffer lays down the header, library, list and items
 * array, then a record for each distinct mission, using LookUp to number objects, WriteString for
 * kinds and WriteNulls for empty slots. Encode returns a copy of the result, while the Save
 * methods use the span directly or copy it themselves. The buffer, the id counter and the tables
 * of written objects are static, so callers hold SaveGate until they have finished with the span.
 */
using System.Runtime.CompilerServices;
using System.Text;

public static partial class MissionFile
{
    /// <summary>
    /// The byte type matters: BinaryWriter picks its overload by type, so these go out as one byte,
    /// whereas an int constant such as listId takes four.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    /// <summary>
    /// A separate set of codes from the record codes above, so numbers recur: 1 is ClassWithId,
    /// BinaryTypeString or PrimitiveBoolean, told apart only by position in the stream.
    /// </summary>
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte ArraySingle = 0;

    private static readonly MemoryStream Buffer = new(1024);
    private static readonly BinaryWriter Writer = new(Buffer, Encoding.UTF8, leaveOpen: true);

    // Objects already written, by reference, with their ids: the classic serializer writes a repeated
    // instance once and refers to it after, and so do we, so the bytes match its own for the same list.
    private static readonly List<object> WrittenObjects = [];
    /// <summary>
    /// Parallel to WrittenObjects: the id at an index belongs to the object at that index, so both
    /// are added to and cleared together.
    /// </summary>
    private static readonly List<int> WrittenIds = [];

    // The classic serializer's id counter moves on at every lookup of an object, found or new, except a
    // lookup of the same object as the one before; ids follow it so a repeated instance numbers as it does.
    private static int idCounter;
    private static object? lastLookedUp;
    private static int lastLookedUpId;

    private static string? typeNamesAssembly;
    private static string listTypeName = "";

    /// <summary>
    /// The file's bytes for <paramref name="missions"/>, naming <paramref name="assemblyName"/> as the
    /// records' assembly. The items array is as long as the list's capacity, as the classic serializer writes it.
    /// </summary>
    public static byte[] Encode(List<DailyMission> missions, string assemblyName = AssemblyName)
    {
        lock (SaveGate)
            return EncodeToBuffer(missions, assemblyName).ToArray();
    }

    /// <summary>
    /// Reaches the list's private version field, which changes as the list is modified, so two
    /// lists with equal missions can encode to different bytes.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<DailyMission> list);

    /// <summary>
    /// Call with SaveGate held. The returned span looks into the shared buffer, and the next encode
    /// overwrites it.
    /// </summary>
    private static ReadOnlySpan<byte> EncodeToBuffer(List<DailyMission> missions, string assemblyName)
    {
        ArgumentNullException.ThrowIfNull(missions);
        ArgumentNullException.ThrowIfNull(assemblyName);
        if (!string.Equals(assemblyName, typeNamesAssembly, StringComparison.Ordinal))
        {
            listTypeName = $"System.Collections.Generic.List`1[[{nameof(DailyMission)}, {assemblyName}]]";
            typeNamesAssembly = assemblyName;
        }

        // Drops the previous output, including a partial one left by an exception, but keeps the
        // allocated memory.
        Buffer.SetLength(0);
        var w = Writer;
        try
        {
            // Ids come from one counter, in the order the classic serializer hands them out: the list, the
            // library, the items array, the missions in slot order, then strings as they are first written.
            const int listId = 1;
            const int libraryId = 2;
            const int arrayId = 3;
            idCounter = arrayId + 1;
            lastLookedUp = null;

            w.Write(SerializedStreamHeader);
            w.Write(listId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(assemblyName);

            w.Write(SystemClassWithMembersAndTypes);
            w.Write(listId);
            w.Write(listTypeName);
            w.Write(3);
            w.Write("_items");
            w.Write("_size");
            w.Write("_version");
            w.Write(BinaryTypeClass);
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitive);
            w.Write(nameof(DailyMission) + "[]");
            w.Write(libraryId);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            // The list's three values follow in the order its members were named: a reference to
            // the array written next, then size and version.
            w.Write(MemberReference);
            w.Write(arrayId);
            w.Write(missions.Count);
            w.Write(ListVersion(missions));

            var capacity = missions.Capacity;
            w.Write(BinaryArray);
            w.Write(arrayId);
            w.Write(ArraySingle);
            w.Write(1);
            w.Write(capacity);
            w.Write(BinaryTypeClass);
            w.Write(nameof(DailyMission));
            w.Write(libraryId);

            // Nulls are counted and written as a run just before the next reference, which keeps
            // slot order. Three different missions in a capacity of 4 give references 4, 5 and 6,
            // then a single null.
            var nulls = 0;
            for (var i = 0; i < capacity; i++)
            {
                var mission = i < missions.Count ? missions[i] : null;
                if (mission is null)
                {
                    nulls++;
                    continue;
                }
                WriteNulls(w, nulls);
                nulls = 0;
                w.Write(MemberReference);
                w.Write(LookUp(mission, out _));
            }
            WriteNulls(w, nulls);

            // Taken before the loop because WriteString appends strings to the same table; reading
            // the count live would run on into them and fail the cast.
            var distinctMissions = WrittenObjects.Count;
            for (var i = 0; i < distinctMissions; i++)
            {
                var mission = (DailyMission)WrittenObjects[i];
                if (i == 0)
                    WriteMissionClass(w, WrittenIds[i], libraryId);
                else
                {
                    // Later missions carry just their own id and the first mission's, whose record
                    // already describes the members.
                    w.Write(ClassWithId);
                    w.Write(WrittenIds[i]);
                    w.Write(WrittenIds[0]);
                }
                // Values carry no names, so this order must match the names and types in
                // WriteMissionClass, and MissionMembers, which the reader checks in order.
                WriteString(w, mission.ObstacleName);
                w.Write(mission.TotalTargets);
                w.Write(mission.TotalCompleted);
                w.Write(mission.ReadyToClaim);
                w.Write(mission.IsClaimed);
                w.Write(mission.ClaimBonus);
            }

            w.Write(MessageEnd);
            w.Flush();
        }
        finally
        {
            // Runs after a failure too, so the next encode starts with empty tables and no mission
            // stays referenced from here.
            WrittenObjects.Clear();
            WrittenIds.Clear();
            lastLookedUp = null;
        }
        return Buffer.GetBuffer().AsSpan(0, (int)Buffer.Length);
    }

    private static void WriteMissionClass(BinaryWriter w, int id, int libraryId)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(nameof(DailyMission));
        w.Write(6);
        w.Write(nameof(DailyMission.ObstacleName));
        w.Write(nameof(DailyMission.TotalTargets));
        w.Write(nameof(DailyMission.TotalCompleted));
        w.Write(nameof(DailyMission.ReadyToClaim));
        w.Write(nameof(DailyMission.IsClaimed));
        w.Write(nameof(DailyMission.ClaimBonus));
        w.Write(BinaryTypeString);
        // One string, then five primitives; the primitive codes below follow member order: two
        // ints, two bools, one int.
        for (var i = 0; i < 5; i++)
            w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveBoolean);
        w.Write(PrimitiveBoolean);
        w.Write(PrimitiveInt32);
        w.Write(libraryId);
    }

    /// <summary>
    /// Strings are matched by reference, not text: equal kinds held in two instances are written
    /// twice under two ids. A null takes no id and leaves the counter alone.
    /// </summary>
    private static void WriteString(BinaryWriter w, string? value)
    {
        if (value is null)
        {
            w.Write(ObjectNull);
            return;
        }
        var id = LookUp(value, out var isNew);
        if (!isNew)
        {
            w.Write(MemberReference);
            w.Write(id);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(id);
        w.Write(value);
    }

    /// <summary>
    /// Picks the record by run length: none for 0, a bare null for 1, a one-byte count for 2 to
    /// 255, a four-byte count from 256.
    /// </summary>
    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 0)
            return;
        if (count == 1)
            w.Write(ObjectNull);
        else if (count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
    }

    /// <summary>
    /// Returns the object's id, assigning the counter's value if it is new. For missions A, B, A
    /// the ids are 4, 5, 4, yet the counter reaches 7, so the first new string gets 7; for A, A the
    /// repeat returns early and that string gets 5.
    /// </summary>
    private static int LookUp(object value, out bool isNew)
    {
        isNew = false;
        if (ReferenceEquals(value, lastLookedUp))
            return lastLookedUpId;
        // Zero can mean "not found" because ids here start at 4.
        var id = 0;
        for (var i = 0; i < WrittenObjects.Count; i++)
        {
            if (ReferenceEquals(WrittenObjects[i], value))
            {
                id = WrittenIds[i];
                break;
            }
        }
        if (id == 0)
        {
            id = idCounter;
            isNew = true;
            WrittenObjects.Add(value);
            WrittenIds.Add(id);
        }
        idCounter++;
        lastLookedUp = value;
        lastLookedUpId = id;
        return id;
    }
}
