/*
 * Checks that a log file which cannot be written costs one notice on the console writer, while
 * logging there continues during the engine's life and after its disposal.
 */
using RampFling.Engine;

namespace RampFling.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("rampfling-log-").FullName;
    /// <summary>
    /// The writer is static state, so it is kept here and put back in Dispose.
    /// </summary>
    private readonly TextWriter? console = Log.ConsoleWriter;

    [SkippableFact]
    public void A_log_file_on_a_full_disk_gives_one_line_and_the_game_goes_on_logging()
    {
        // Every write to /dev/full fails as on a full disk.
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full (Linux)");
        Directory.CreateDirectory(Path.Combine(dataDir, "logs"));
        // The link has the log file's name, so the engine's own writes reach the failing device.
        File.CreateSymbolicLink(Path.Combine(dataDir, "logs", "player.log"), "/dev/full");
        var echoed = new StringWriter();
        Log.ConsoleWriter = TextWriter.Synchronized(echoed);

        using (new GameEngine(new EngineOptions { Headless = true, DataDir = dataDir }))
        {
            // Many lines, so that a notice per failed write would be seen.
            for (var i = 0; i < 5000; i++)
                Log.Info("line " + i);
        }
        Log.Info("after");

        var lines = echoed.ToString().Split('\n');
        Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[info] after", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.ConsoleWriter = console;
        Directory.Delete(dataDir, recursive: true);
    }
}
