using System.Globalization;
using System.Text;
using System.Text.Json;
using RampFling.Engine;
using RampFling.Engine.Storage;

/// <summary>One level's records: the best distance and air time, the most obstacles hit in one jump, jumps played, coins earned.</summary>
public sealed record LevelRecord(float BestDistance, float BestAirTime, int MostObstacles, int Jumps, long CoinsEarned)
{
    public static readonly LevelRecord None = new(0, 0, 0, 0, 0);

    /// <summary>This record after <paramref name="o"/>: each best kept unless the jump beat it, the counts added to.</summary>
    public LevelRecord After(JumpOutcome o) => new(
        Math.Max(BestDistance, Finite(o.Distance)),
        Math.Max(BestAirTime, Finite(o.AirTimer)),
        Math.Max(MostObstacles, o.ObstaclesHit.Count),
        Jumps + 1,
        CoinsEarned + Math.Max(0, o.CoinsAfter - o.CoinsBefore));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;
}

/// <summary>
/// The player's records per level, kept in <c>records.json</c> under the data dir: written whole through a temp
/// file and a rename after each finished jump, and set aside (never overwritten) when it cannot be read. The
/// same file keeps the last <see cref="HistoryLength"/> jumps for the stats page. A jump played back from a
/// replay counts for nothing.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const int FormatVersion = 1;

    /// <summary>How many of the latest jumps the history keeps.</summary>
    public const int HistoryLength = 50;

    private static readonly EngineLocal<RecordBook?> CurrentLocal = new();

    private readonly LevelRecord[] levels = new LevelRecord[GlobalVariables.LevelCount];
    private readonly List<JumpEntry> history = new(HistoryLength + 1);
    private readonly string? path;
    private bool writeFailing;

    private RecordBook(string? path)
    {
        this.path = path;
        Array.Fill(levels, LevelRecord.None);
    }

    /// <summary>This engine's records, once installed.</summary>
    public static RecordBook? Current => CurrentLocal.Value;

    /// <summary>The record of <paramref name="level"/> (all zero for a level never played or out of range).</summary>
    public LevelRecord this[int level] => level >= 0 && level < levels.Length ? levels[level] : LevelRecord.None;

    public int LevelCount => levels.Length;

    /// <summary>The latest jumps, oldest first.</summary>
    public IReadOnlyList<JumpEntry> History => history;

    /// <summary>The data dir the installed records are kept in, beside the replays; null when they are kept nowhere.</summary>
    public string? DataDir { get; private set; }

    /// <summary>What <see cref="Load"/> found wrong with the file, or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Reads the records from <paramref name="dataDir"/> (none when null) and keeps them up to date as jumps finish.</summary>
    public static RecordBook Install(GameEngine engine, string? dataDir)
    {
        var book = Load(dataDir is null ? null : Path.Combine(dataDir, FileName));
        book.DataDir = dataDir;
        using var scope = engine.Enter();
        CurrentLocal.Value = book;
        JumpEvents.Finished += book.OnFinished;
        return book;
    }

    /// <summary>The records in <paramref name="file"/>, to look at only: nothing is saved or moved; an unreadable file reads as none, with <see cref="LoadProblem"/> saying why.</summary>
    public static RecordBook ReadOnly(string file) => Load(file, readOnly: true);

    /// <summary>The records in <paramref name="file"/>; an unreadable file is moved aside and the records start empty.</summary>
    public static RecordBook Load(string? file) => Load(file, readOnly: false);

    private static RecordBook Load(string? file, bool readOnly)
    {
        var book = new RecordBook(readOnly ? null : file);
        if (file is null || !File.Exists(file))
            return book;
        try
        {
            book.Parse(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Array.Fill(book.levels, LevelRecord.None);
            book.history.Clear();
            book.LoadProblem = e.Message;
            if (readOnly)
                return book;
            try
            {
                var aside = SafeFile.MoveAside(file);
                Log.Warning($"{FileName} cannot be read ({e.Message}); moved aside to {Path.GetFileName(aside)}, the records start again.");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{FileName} cannot be read ({e.Message}) nor moved aside ({io.Message}); records are not saved this run.");
                return new RecordBook(null) { LoadProblem = e.Message };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName} cannot be read: {e.Message}; records are not saved this run.");
            return new RecordBook(null) { LoadProblem = e.Message };
        }
        return book;
    }

    /// <summary>Counts <paramref name="outcome"/>, adds it to the history with what was <paramref name="measured"/>, and saves; the level's record before it is returned.</summary>
    public LevelRecord Add(JumpOutcome outcome, JumpMeasures? measured = null)
    {
        var before = this[outcome.Level];
        if (outcome.Level < 0 || outcome.Level >= levels.Length)
            return before;
        levels[outcome.Level] = before.After(outcome);
        history.Add(JumpEntry.Of(outcome, measured));
        if (history.Count > HistoryLength)
            history.RemoveAt(0);
        Save();
        return before;
    }

    /// <summary>The records as JSON: <c>{"version":1,"levels":[{"level":0,"bestDistance":...},...],"history":[...]}</c>, levels played only, the history oldest first.</summary>
    public string ToJson() => Encoding.UTF8.GetString(ToUtf8());

    private byte[] ToUtf8()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(w);
        return buffer.ToArray();
    }

    /// <summary>Writes the records object to <paramref name="w"/>.</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartArray("levels");
        for (var i = 0; i < levels.Length; i++)
        {
            var r = levels[i];
            if (r.Jumps == 0)
                continue;
            w.WriteStartObject();
            w.WriteNumber("level", i);
            w.WriteNumber("bestDistance", r.BestDistance);
            w.WriteNumber("bestAirTime", r.BestAirTime);
            w.WriteNumber("mostObstacles", r.MostObstacles);
            w.WriteNumber("jumps", r.Jumps);
            w.WriteNumber("coinsEarned", r.CoinsEarned);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("history");
        foreach (var j in history)
        {
            w.WriteStartObject();
            w.WriteNumber("level", j.Level);
            w.WriteString("ending", EndingName(j.Ending));
            w.WriteBoolean("cleared", j.Cleared);
            w.WriteNumber("distance", j.Distance);
            w.WriteNumber("lipSpeed", j.LipSpeed);
            w.WriteNumber("boosterUsed", j.BoosterUsed);
            w.WriteNumber("peakHeight", j.PeakHeight);
            w.WriteNumber("topSpeed", j.TopSpeed);
            w.WriteNumber("airTime", j.AirTime);
            w.WriteNumber("flown", j.Flown);
            w.WriteNumber("tumbled", j.Tumbled);
            w.WriteNumber("obstacles", j.Obstacles);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static string EndingName(JumpEnding ending) => ending switch
    {
        JumpEnding.Rest => "rest",
        JumpEnding.Water => "water",
        JumpEnding.VehicleWater => "vehicleWater",
        _ => "none",
    };

    private static JumpEnding ParseEnding(string? name) => name switch
    {
        "rest" => JumpEnding.Rest,
        "water" => JumpEnding.Water,
        "vehicleWater" => JumpEnding.VehicleWater,
        "none" => JumpEnding.None,
        _ => throw new FormatException($"\"{name}\" is not an ending this game knows"),
    };

    private void Save()
    {
        if (path is null)
            return;
        var data = ToUtf8();
        if (GameEngine.Current?.Files is { Behind: true } writes)
        {
            writes.Replace(path, SafeFile.TempPathFor(path), data, progress: true, e =>
            {
                FileWrites.RethrowUnexpected(e);
                Saved(e);
            });
            return;
        }
        try
        {
            SafeFile.Replace(path, data);
            Saved(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saved(e);
        }
    }

    private void Saved(Exception? error)
    {
        if (error is null)
        {
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"The records are written to {path} again.");
            }
            return;
        }
        // Said once: a data dir that takes no writes would otherwise log a line per jump.
        if (!writeFailing)
            Log.Error($"The records cannot be written to {path}: {error.Message}");
        writeFailing = true;
    }

    private void OnFinished(JumpOutcome outcome)
    {
        if (!JumpFinger.Current.IsPlayback)
            Add(outcome, JumpTracker.Current?.Measures);
    }

    private void Parse(byte[] data)
    {
        using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("it is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.GetInt32() != FormatVersion)
            throw new FormatException($"it is not records format {FormatVersion}");
        var list = root.GetProperty("levels");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > levels.Length)
            throw new FormatException("its levels are not a list this game can hold");
        foreach (var e in list.EnumerateArray())
        {
            var level = e.GetProperty("level").GetInt32();
            if (level < 0 || level >= levels.Length)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"level {level} is not one this game has"));
            var r = new LevelRecord(
                NonNegative(e.GetProperty("bestDistance").GetSingle()),
                NonNegative(e.GetProperty("bestAirTime").GetSingle()),
                (int)NonNegative(e.GetProperty("mostObstacles").GetInt32()),
                (int)NonNegative(e.GetProperty("jumps").GetInt32()),
                NonNegative(e.GetProperty("coinsEarned").GetInt64()));
            levels[level] = r;
        }
        // Files written before the history was kept have none.
        if (!root.TryGetProperty("history", out var jumps))
            return;
        if (jumps.ValueKind != JsonValueKind.Array || jumps.GetArrayLength() > HistoryLength)
            throw new FormatException("its history is not a list this game can hold");
        foreach (var e in jumps.EnumerateArray())
        {
            var level = e.GetProperty("level").GetInt32();
            if (level < 0 || level >= levels.Length)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"a jump on level {level}, which this game does not have"));
            var booster = NonNegative(e.GetProperty("boosterUsed").GetSingle());
            if (booster > 100)
                throw new FormatException("a jump burned more than the whole booster bar");
            history.Add(new JumpEntry(
                level,
                ParseEnding(e.GetProperty("ending").GetString()),
                e.GetProperty("cleared").GetBoolean(),
                NonNegative(e.GetProperty("distance").GetSingle()),
                NonNegative(e.GetProperty("lipSpeed").GetSingle()),
                booster,
                NonNegative(e.GetProperty("peakHeight").GetSingle()),
                NonNegative(e.GetProperty("topSpeed").GetSingle()),
                NonNegative(e.GetProperty("airTime").GetSingle()),
                NonNegative(e.GetProperty("flown").GetSingle()),
                NonNegative(e.GetProperty("tumbled").GetSingle()),
                (int)NonNegative(e.GetProperty("obstacles").GetInt32())));
        }
    }

    private static float NonNegative(float v) => float.IsFinite(v) && v >= 0 ? v : throw new FormatException("a record is negative or not a number");

    private static long NonNegative(long v) => v >= 0 ? v : throw new FormatException("a record is negative");
}
