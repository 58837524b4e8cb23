using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.LocalSdks;

/// <summary>
/// Appends JSON lines to a file from a background thread, so a caller never waits for the disk. Past the
/// size limit the file is moved aside under a time-stamped name and a new one begins.
/// </summary>
internal sealed class JsonLinesWriter : IDisposable
{
    public const long DefaultRotateBytes = 10L * 1024 * 1024;

    private readonly BlockingCollection<Action<Utf8JsonWriter>> lines = new(new ConcurrentQueue<Action<Utf8JsonWriter>>());
    private readonly Thread thread;
    private readonly string path;
    private readonly long rotateBytes;

    public JsonLinesWriter(string path, long rotateBytes = DefaultRotateBytes)
    {
        this.path = path;
        this.rotateBytes = rotateBytes;
        thread = new Thread(Run) { IsBackground = true, Name = "json lines " + Path.GetFileName(path) };
        thread.Start();
    }

    public string FilePath => path;

    /// <summary>Queues one line; <paramref name="write"/> runs on the writer thread and writes one JSON value.</summary>
    public void Append(Action<Utf8JsonWriter> write)
    {
        try
        {
            lines.TryAdd(write);
        }
        catch (InvalidOperationException)
        {
            // Closed: lines after shutdown are dropped.
        }
    }

    public static void WriteTime(Utf8JsonWriter json, DateTime utc) =>
        json.WriteString("time", utc.ToString("O", CultureInfo.InvariantCulture));

    private void Run()
    {
        FileStream? file = null;
        try
        {
            file = Open();
            using var json = new Utf8JsonWriter(file);
            foreach (var write in lines.GetConsumingEnumerable())
            {
                json.Reset(file);
                try
                {
                    write(json);
                    json.Flush();
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    Log.Error($"A line for {path} could not be written: {e.Message}");
                    continue;
                }
                file.WriteByte((byte)'\n');
                if (lines.Count == 0)
                    file.Flush();
                if (file.Length > rotateBytes)
                {
                    file.Dispose();
                    RotateAside();
                    file = Open();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be written ({e.Message}); later lines are dropped.");
        }
        finally
        {
            file?.Dispose();
        }
    }

    private FileStream Open() => new(path, FileMode.Append, FileAccess.Write, FileShare.Read);

    private void RotateAside()
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var stamp = SafeFile.Stamp(DateTime.UtcNow);
        // The sequence number keeps names in write order when two rotations share a second.
        string Name(int i) => Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{stem}.{stamp}-{i:D2}{ext}"));
        var sequence = 0;
        var target = Name(sequence);
        while (File.Exists(target))
            target = Name(++sequence);
        File.Move(path, target);
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public void Dispose()
    {
        lines.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
        lines.Dispose();
    }
}
