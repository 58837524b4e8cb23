using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace RampFling.Engine.Storage;

/// <summary>The type a settings key holds.</summary>
public enum SettingKind
{
    None,
    Int,
    Float,
    String,
}

/// <summary>
/// The key-value settings store: int, float and string values by key; a key holds one type at a time.
/// Every change is written when it is made (at once, or queued in order on the engine's <see cref="FileWrites"/>),
/// the whole file replaced through <see cref="SafeFile"/>, so a crash leaves the old file or the new one and
/// never half of one.
/// A file that cannot be read is moved aside, never overwritten. Used from the main thread.
/// </summary>
public sealed partial class SettingsStore : IDisposable
{
    /// <summary>The store's file name in the data dir.</summary>
    public const string FileName = "settings.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly List<string> keys = [];
    private readonly string? tempPath;
    private ArrayBufferWriter<byte>? buffer;
    private Utf8JsonWriter? writer;
    private bool unsaved;
    private bool writeFailing;
    private int batchDepth;
    private long writesAsked;

    // Set when the file could be neither read nor moved aside: writing would destroy it.
    private bool writesBlocked;

    private SettingsStore(string? path, bool readOnly)
    {
        FilePath = path;
        IsReadOnly = readOnly;
        tempPath = path is null ? null : SafeFile.TempPathFor(path);
    }

    /// <summary>The file this store writes; null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>A read-only store never writes, moves or creates a file; changes live in memory.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Why the file could not be read when the store opened; null when it read fine or did not exist.</summary>
    public string? LoadError { get; private set; }

    /// <summary>True while changes exist that could not be written yet.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <summary>Where the writes go; none set, each is made at once.</summary>
    internal FileWrites? Writes { get; set; }

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>A store that keeps everything in memory (tests).</summary>
    public static SettingsStore InMemory() => new(null, readOnly: false);

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>; a missing file is the first run. A file that cannot
    /// be read is moved aside to <c>NAME.corrupt-&lt;UTC time&gt;</c> with one error line, and the store starts
    /// from defaults. A temp file left by a crash is removed.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new SettingsStore(Path.GetFullPath(path), readOnly: false);
        store.RemoveLeftoverTemp();
        store.Load();
        return store;
    }

    /// <summary>Reads the store kept in <paramref name="path"/> without writing, moving or creating anything.</summary>
    public static SettingsStore OpenReadOnly(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new SettingsStore(Path.GetFullPath(path), readOnly: true);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(SettingKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(SettingKind.Float, 0, value, null));

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(SettingKind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The type <paramref name="key"/> holds; <see cref="SettingKind.None"/> when it is not set.</summary>
    public SettingKind GetKind(string key) => values.TryGetValue(key, out var e) ? e.Kind : SettingKind.None;

    public void DeleteKey(string key)
    {
        if (!values.Remove(key))
            return;
        keys.RemoveAt(keys.BinarySearch(key, StringComparer.Ordinal));
        Persist();
    }

    public void DeleteAll()
    {
        if (values.Count == 0 && !unsaved)
            return;
        values.Clear();
        keys.Clear();
        Persist();
    }

    /// <summary>True inside <see cref="BatchWrites"/>: changes wait for the batch's end to be written.</summary>
    public bool WritesHeld => batchDepth > 0;

    /// <summary>
    /// Holds writes back until the returned scope ends, then writes the changes in one file replacement, so
    /// changes that belong together (coins paid and the step bought) reach the file together or not at all.
    /// </summary>
    public WriteBatch BatchWrites()
    {
        batchDepth++;
        return new WriteBatch(this);
    }

    /// <summary>Every change is already written when it is made; this retries a write that failed.</summary>
    public void Save()
    {
        if (unsaved)
            Persist();
    }

    public void Dispose() => Save();

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var exists);
        if (exists && slot.SameAs(entry) && !unsaved)
            return;
        slot = entry;
        if (!exists)
        {
            var at = keys.BinarySearch(key, StringComparer.Ordinal);
            keys.Insert(~at, key);
        }
        Persist();
    }

    private void EndBatch()
    {
        if (batchDepth > 0 && --batchDepth == 0 && unsaved)
            Persist();
    }

    private void Persist()
    {
        if (FilePath is null || IsReadOnly)
            return;
        unsaved = true;
        if (writesBlocked || batchDepth > 0)
            return;
        var bytes = Serialize();
        if (Writes is not { Behind: true } writes)
        {
            Exception? error = null;
            try
            {
                SafeFile.Replace(FilePath, tempPath!, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e;
            }
            Written(error, latest: true);
            return;
        }
        // Counted as saved once asked for, so an unchanged value sets off no second write; a failure heard
        // later marks the changes unsaved again, unless a later write is on its way.
        unsaved = false;
        var number = ++writesAsked;
        writes.Replace(FilePath, tempPath!, bytes.ToArray(), progress: true, e =>
        {
            FileWrites.RethrowUnexpected(e);
            Written(e, number == writesAsked);
        });
    }

    private void Written(Exception? error, bool latest)
    {
        if (error is null)
        {
            if (latest)
                unsaved = false;
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"Settings are written to {FilePath} again.");
            }
            return;
        }
        if (latest)
            unsaved = true;
        if (!writeFailing)
        {
            writeFailing = true;
            Log.Error($"Cannot write the settings to {FilePath} ({error.Message}); the game goes on and keeps changes in memory until a write succeeds.");
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        if (writer is null)
            writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else
            writer.Reset(buffer);

        writer.WriteStartObject();
        WriteSection(writer, IntsSection, SettingKind.Int);
        WriteSection(writer, FloatsSection, SettingKind.Float);
        WriteSection(writer, StringsSection, SettingKind.String);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, string section, SettingKind kind)
    {
        w.WriteStartObject(section);
        foreach (var key in keys)
        {
            var e = values[key];
            if (e.Kind != kind)
                continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case SettingKind.Int:
                    w.WriteNumberValue(e.Int);
                    break;
                case SettingKind.Float:
                    WriteFloat(w, e.Float);
                    break;
                default:
                    w.WriteStringValue(e.String);
                    break;
            }
        }
        w.WriteEndObject();
    }

    // JSON has no NaN or infinities; they travel as the named literals System.Text.Json uses.
    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
            w.WriteNumberValue(value);
        else
            w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Ends a <see cref="BatchWrites"/> scope when disposed.</summary>
    public readonly struct WriteBatch(SettingsStore store) : IDisposable
    {
        public void Dispose() => store?.EndBatch();
    }

    private readonly record struct Entry(SettingKind Kind, int Int, float Float, string? String)
    {
        // Bitwise for floats, so -0 and 0 (or two NaN payloads) are not taken for the same value.
        public bool SameAs(in Entry other) =>
            Kind == other.Kind
            && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);
    }
}
