using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace RampFling.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: every line goes to the listeners, the console and the current engine's <c>logs/player.log</c>.
/// The file is appended by a background writer so a log line never blocks a frame.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Action<LogLevel, string>?> Listeners = new();
    private static readonly AsyncLocal<StrongBox<TextWriter?>?> Console = new();

    /// <summary>
    /// Raised on the calling thread for every line written on the flow that subscribed (its thread or async flow
    /// and what that starts), so tests side by side each hear their own; tests and the on-screen log listen here.
    /// </summary>
    public static event Action<LogLevel, string>? MessageLogged
    {
        add => Listeners.Value += value;
        remove => Listeners.Value -= value;
    }

    /// <summary>
    /// Where lines written on this flow are echoed; null silences them. Default value: <see cref="System.Console.Out"/>.
    /// Set per thread or async flow, like the listeners, so a test that silences or captures it touches only its own.
    /// </summary>
    public static TextWriter? ConsoleWriter
    {
        get => Console.Value is { } set ? set.Value : System.Console.Out;
        set => Console.Value = new StrongBox<TextWriter?>(value);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Listeners.Value?.Invoke(level, message);
        var file = GameEngine.Current?.LogFile;
        var echo = ConsoleWriter;
        if (echo is null && file is null)
            return;
        var time = DateTime.Now;
        if (echo is not null)
        {
            // Formatted into a pooled buffer, not a string: a line logged mid-jump allocates nothing.
            var buffer = ArrayPool<char>.Shared.Rent(LineLength(message));
            var length = FormatLine(buffer, time, level, message);
            lock (Gate)
                echo.WriteLine(buffer.AsSpan(0, length));
            ArrayPool<char>.Shared.Return(buffer);
        }
        file?.Enqueue(time, level, message);
    }

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static string LevelText(LogLevel level) =>
        level switch { LogLevel.Warning => " [warning] ", LogLevel.Error => " [error] ", _ => " [info] " };

    /// <summary>Room for a line: the time's 23 characters, the longest level label and the message.</summary>
    private static int LineLength(string message) => 23 + 11 + message.Length;

    /// <summary>Writes "time [level] message" into <paramref name="into"/> (at least <see cref="LineLength"/> long); its length.</summary>
    private static int FormatLine(Span<char> into, DateTime time, LogLevel level, string message)
    {
        if (!time.TryFormat(into, out var n, TimeFormat, CultureInfo.InvariantCulture))
            n = 0;
        var label = LevelText(level);
        label.CopyTo(into[n..]);
        n += label.Length;
        message.CopyTo(into[n..]);
        return n + message.Length;
    }

    /// <summary>Starts appending to <c>logs/player.log</c> under <paramref name="dataDir"/>; null when it cannot be opened.</summary>
    internal static LogFileWriter? OpenFile(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            return new LogFileWriter(Path.Combine(dir, "player.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Error, $"Cannot open the log file in {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>One engine's log file, appended by a background writer.</summary>
    internal sealed class LogFileWriter : IDisposable
    {
        private readonly BlockingCollection<Entry> queue = new(new ConcurrentQueue<Entry>());
        private readonly Thread thread;
        private readonly string path;

        public LogFileWriter(string path)
        {
            this.path = path;
            thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
            thread.Start();
        }

        /// <summary>A line as logged; the writer's thread formats it.</summary>
        private readonly record struct Entry(DateTime Time, LogLevel Level, string Message);

        public void Enqueue(DateTime time, LogLevel level, string message)
        {
            try
            {
                queue.TryAdd(new Entry(time, level, message));
            }
            catch (InvalidOperationException)
            {
                // Closed while a line was on its way: the console still has it.
            }
        }

        private void Run()
        {
            StreamWriter? writer = null;
            try
            {
                writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                var buffer = new char[256];
                foreach (var entry in queue.GetConsumingEnumerable())
                {
                    var need = LineLength(entry.Message);
                    if (buffer.Length < need)
                        buffer = new char[Math.Max(need, buffer.Length * 2)];
                    writer.WriteLine(buffer.AsSpan(0, FormatLine(buffer, entry.Time, entry.Level, entry.Message)));
                    if (queue.Count == 0)
                        writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ConsoleWriter?.WriteLine($"[error] The log file {path} cannot be written: {e.Message}");
                // Lines keep coming; dropped here, they cannot pile up in memory for the rest of the run.
                foreach (var _ in queue.GetConsumingEnumerable())
                {
                }
            }
            finally
            {
                try
                {
                    writer?.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Closing flushes what is buffered, which fails the same way on a full disk.
                }
            }
        }

        public void Dispose()
        {
            queue.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(2));
            queue.Dispose();
        }
    }
}
