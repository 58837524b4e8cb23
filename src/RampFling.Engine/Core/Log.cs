using System.Collections.Concurrent;
using System.Globalization;

namespace RampFling.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: every line goes to the listeners, the console and <c>logs/player.log</c>.
/// The file is appended by a background writer so a log line never blocks a frame.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogFileWriter? file;
    private static TextWriter? console = Console.Out;

    /// <summary>Raised on the calling thread for every line; tests and the on-screen log listen here.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Where lines are echoed; null silences the console. Default value: <see cref="Console.Out"/>.</summary>
    public static TextWriter? ConsoleWriter
    {
        get => console;
        set => console = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        MessageLogged?.Invoke(level, message);
        var echo = console;
        if (echo is null && file is null)
            return;
        var line = string.Concat(
            DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
            level switch { LogLevel.Warning => " [warning] ", LogLevel.Error => " [error] ", _ => " [info] " },
            message);
        if (echo is not null)
        {
            lock (Gate)
                echo.WriteLine(line);
        }
        file?.Enqueue(line);
    }

    /// <summary>Starts appending to <c>logs/player.log</c> under <paramref name="dataDir"/>.</summary>
    public static void OpenFile(string dataDir)
    {
        CloseFile();
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            file = new LogFileWriter(Path.Combine(dir, "player.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Write(LogLevel.Error, $"Cannot open the log file in {dataDir}: {e.Message}");
        }
    }

    /// <summary>Flushes and closes the log file; lines after this go to the console only.</summary>
    public static void CloseFile()
    {
        var f = file;
        file = null;
        f?.Dispose();
    }

    private sealed class LogFileWriter : IDisposable
    {
        private readonly BlockingCollection<string> queue = new(new ConcurrentQueue<string>());
        private readonly Thread thread;
        private readonly string path;

        public LogFileWriter(string path)
        {
            this.path = path;
            thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
            thread.Start();
        }

        public void Enqueue(string line)
        {
            try
            {
                queue.TryAdd(line);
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
                foreach (var line in queue.GetConsumingEnumerable())
                {
                    writer.WriteLine(line);
                    if (queue.Count == 0)
                        writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine($"[error] The log file {path} cannot be written: {e.Message}");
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
