using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using System.Text.Json.Nodes;
using RampFling.Engine;
using RampFling.Engine.Storage;

/// <summary>How loading the mission file went.</summary>
public enum MissionFileState
{
    /// <summary>No file: the first run.</summary>
    Missing,

    /// <summary>The file held a list of missions.</summary>
    Read,

    /// <summary>The file could not be read and was moved aside to <c>DailyMission.dat.corrupt-&lt;UTC time&gt;</c>.</summary>
    MovedAside,

    /// <summary>The file could not be opened or moved aside; it must not be overwritten.</summary>
    Unusable,
}

/// <summary>The outcome of <see cref="MissionFile.Load"/>; <see cref="Missions"/> is set when the file was read.</summary>
public readonly record struct MissionFileLoad(MissionFileState State, List<DailyMission>? Missions);

/// <summary>
/// The mission file, "DailyMission.dat" in the data dir: one <c>List&lt;DailyMission&gt;</c> in the MS-NRBF
/// records the classic binary object serializer writes. Written by our own small writer through
/// <see cref="SafeFile"/>, so a crash leaves the old file or the new one; read with the NRBF decoder,
/// accepting only that shape. Main thread only: the writer reuses one buffer.
/// </summary>
public static partial class MissionFile
{
    public const string FileName = "DailyMission.dat";

    /// <summary>The assembly the records name for <see cref="DailyMission"/>, as a Unity game's own classes carry.</summary>
    public const string AssemblyName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>More missions than this is not a file the game wrote.</summary>
    public const int MaxMissions = 500;

    /// <summary>The longest items array accepted, room for the capacity a list of <see cref="MaxMissions"/> can reach.</summary>
    public const int MaxItemsLength = 1024;

    /// <summary>Files larger than this are refused unread; four missions take about 600 bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    // The encoder writes into one shared buffer and the temp name is cached, both to save allocations per
    // save; engines side by side (tests, a replay) may save at once, so one save at a time.
    private static readonly Lock SaveGate = new();
    private static string? lastPath;
    private static string? lastTempPath;

    /// <summary>The file's path in <paramref name="dataDir"/>, or null when the game keeps no files.</summary>
    public static string? PathIn(string? dataDir) => dataDir is null ? null : Path.Combine(dataDir, FileName);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="missions"/>. Throws IO errors.</summary>
    public static void Save(string path, List<DailyMission> missions)
    {
        lock (SaveGate)
        {
            var data = EncodeToBuffer(missions, AssemblyName);
            SafeFile.Replace(path, TempPathFor(path), data);
            Remember(data, missions);
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="missions"/> as they are now, through
    /// <paramref name="writes"/>; <paramref name="outcome"/> hears what the write threw, or null.
    /// </summary>
    public static void Save(string path, List<DailyMission> missions, FileWrites writes, Action<Exception?> outcome)
    {
        ArgumentNullException.ThrowIfNull(writes);
        byte[] data;
        string temp;
        lock (SaveGate)
        {
            data = EncodeToBuffer(missions, AssemblyName).ToArray();
            temp = TempPathFor(path);
        }
        // Known now, as written: a load waits for the write and then finds these bytes, or older ones if it failed.
        Remember(data, missions);
        writes.Replace(path, temp, data, progress: true, outcome);
    }

    /// <summary>
    /// Reads the missions at <paramref name="path"/>. A file that cannot be read is moved aside with one
    /// error line and never overwritten.
    /// </summary>
    public static MissionFileLoad Load(string path)
    {
        string? reason;
        List<DailyMission>? missions;
        try
        {
            if (!TryReadBytes(path, out var bytes, out reason))
                return new(MissionFileState.Missing, null);
            if (bytes is not null && TryRecall(bytes, out missions))
                return new(MissionFileState.Read, missions);
            if (bytes is not null && TryDecode(bytes, out missions, out reason))
            {
                Remember(bytes, missions!);
                return new(MissionFileState.Read, missions);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The mission file {path} cannot be opened ({e.Message}); this run's missions will not be saved.");
            return new(MissionFileState.Unusable, null);
        }

        try
        {
            var aside = SafeFile.MoveAside(path);
            Log.Error($"The mission file {path} cannot be read ({reason}); moved it to {aside} and started a new set of missions.");
            return new(MissionFileState.MovedAside, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The mission file {path} cannot be read ({reason}) nor moved aside ({e.Message}); this run's missions will not be saved.");
            return new(MissionFileState.Unusable, null);
        }
    }

    /// <summary>
    /// Reads the missions in <paramref name="dataDir"/> without moving, writing or creating anything, for
    /// printing the saved state. Null when there is no file (<paramref name="error"/> null) or when it cannot
    /// be read (<paramref name="error"/> says why).
    /// </summary>
    public static IReadOnlyList<DailyMission>? TryReadForPrint(string dataDir, out string? error)
    {
        var path = Path.Combine(dataDir, FileName);
        error = null;
        try
        {
            if (!TryReadBytes(path, out var bytes, out error))
                return null;
            if (bytes is not null && TryDecode(bytes, out var missions, out error))
                return missions;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        error = $"the mission file {path} cannot be read ({error})";
        return null;
    }

    /// <summary>A mission as a JSON object with its six fields under their own names.</summary>
    public static JsonObject ToJson(DailyMission mission) => new()
    {
        [nameof(DailyMission.ObstacleName)] = mission.ObstacleName,
        [nameof(DailyMission.TotalTargets)] = mission.TotalTargets,
        [nameof(DailyMission.TotalCompleted)] = mission.TotalCompleted,
        [nameof(DailyMission.ReadyToClaim)] = mission.ReadyToClaim,
        [nameof(DailyMission.IsClaimed)] = mission.IsClaimed,
        [nameof(DailyMission.ClaimBonus)] = mission.ClaimBonus,
    };

    /// <summary>The missions as a JSON array of <see cref="ToJson(DailyMission)"/> objects, in order.</summary>
    public static JsonArray ToJson(IEnumerable<DailyMission> missions) => new(missions.Select(m => (JsonNode)ToJson(m)).ToArray());

    /// <summary>
    /// Decodes a whole mission file. False, with the reason, for anything but a list of missions in the
    /// shape the classic serializer writes; never throws for bad data.
    /// </summary>
    public static bool TryDecode(byte[] bytes, out List<DailyMission>? missions, out string? reason)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            missions = Decode(stream);
            reason = null;
            return true;
        }
        // Over a memory stream an IOException is bad data too: a truncated file (EndOfStreamException) or a
        // string whose length prefix is negative, which the decoder's BinaryReader reports as a plain IOException.
        catch (Exception e) when (e is SerializationException or IOException or NotSupportedException
                                      or DecoderFallbackException or MissionFileShapeException)
        {
            missions = null;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>False when there is no file; <paramref name="bytes"/> is null when the file is too large to be ours.</summary>
    private static bool TryReadBytes(string path, out byte[]? bytes, out string? reason)
    {
        bytes = null;
        reason = null;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        using (stream)
        {
            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                reason = $"it holds {length} bytes, more than {MaxFileBytes}";
                return true;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        return true;
    }

    private static string TempPathFor(string path)
    {
        if (!string.Equals(path, lastPath, StringComparison.Ordinal))
        {
            lastTempPath = SafeFile.TempPathFor(path);
            lastPath = path;
        }
        return lastTempPath!;
    }

    /// <summary>The file holds valid records but not a list of missions.</summary>
    private sealed class MissionFileShapeException(string message) : Exception(message);
}
