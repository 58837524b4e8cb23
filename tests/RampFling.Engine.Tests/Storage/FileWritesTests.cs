/*
 * Tests the engine's file queue in both of its modes, writing at once or behind on another thread.
 * NewEngine builds a headless engine on the test's own TempDir, and LogCapture shows what was
 * reported. Tests of the queue hold it with a gate job, so they can look at work that is certainly
 * still waiting. Outcomes are heard only when the main thread runs a frame or waits on the queue,
 * so checks come after one of those.
 */
using RampFling.Engine.Storage;

namespace RampFling.Engine.Tests.Storage;

public sealed class FileWritesTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();

    private string SettingsPath => dir.File(SettingsStore.FileName);

    private GameEngine NewEngine(bool behind)
    {
        // The failure count is shared by the whole process, so it is cleared before each engine
        // starts.
        SafeFile.ForgetFailures();
        var engine = new GameEngine(new EngineOptions { Headless = true, DataDir = dir.Path, LogToFile = false });
        engine.Files.Behind = behind;
        return engine;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_settings_write_is_told_and_counted_the_same_made_now_or_behind(bool behind)
    {
        using var engine = NewEngine(behind);
        var store = engine.Settings;
        store.SetInt("GameCoins", 100);
        // Without this wait the file might not exist yet when writing behind.
        engine.Files.WaitAll();
        var saved = File.ReadAllBytes(SettingsPath);

        // The temp name taken by a folder: every write fails until it goes.
        Directory.CreateDirectory(SettingsPath + SafeFile.TempSuffix);
        store.SetInt("GameCoins", 200);
        store.SetInt("GameCoins", 300);
        engine.Files.WaitAll();
        // Two writes fail and both are counted, but only the first is logged.
        Assert.StartsWith("Cannot write the settings", Assert.Single(log.Errors));
        Assert.Equal(2, SafeFile.FailedWrites);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));

        // The same value again retries, since it never reached the file.
        Directory.Delete(SettingsPath + SafeFile.TempSuffix);
        store.SetInt("GameCoins", 300);
        engine.Files.WaitAll();
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Settings are written", StringComparison.Ordinal));
        using var reread = SettingsStore.OpenReadOnly(SettingsPath);
        Assert.Equal(300, reread.GetInt("GameCoins"));
    }

    [Fact]
    public void Behind_the_work_runs_in_the_order_asked_and_each_outcome_comes_on_the_main_thread_at_a_frame()
    {
        using var engine = NewEngine(behind: true);
        var main = Environment.CurrentManagedThreadId;
        var worked = new List<int>();
        var heard = new List<(int Job, int Thread)>();
        using var gate = new ManualResetEventSlim();
        // Blocks the queue until the gate is set, so the 20 jobs behind it cannot start.
        engine.Files.Run("gate", () => gate.Wait(), _ => { });
        for (var i = 0; i < 20; i++)
        {
            // The loop variable is shared by the lambdas, so each job needs its own copy of the
            // number.
            var n = i;
            engine.Files.Run("job", () => worked.Add(n), _ => heard.Add((n, Environment.CurrentManagedThreadId)));
        }
        engine.Frame(1f / 60f);
        Assert.Empty(heard);
        // The gate job and the 20 behind it.
        Assert.Equal(21, engine.Files.Pending);

        gate.Set();
        engine.Files.WaitFor("job");
        engine.Frame(1f / 60f);
        Assert.Equal(Enumerable.Range(0, 20), worked);
        // Pairs each job with the main thread's id, which proves order and thread together.
        Assert.Equal(Enumerable.Range(0, 20).Select(n => (n, main)), heard);
        Assert.Equal(0, engine.Files.Pending);
    }

    [Fact]
    public void A_fault_other_than_a_file_error_heard_behind_is_logged_and_the_frame_goes_on()
    {
        using var engine = NewEngine(behind: true);
        var later = false;
        // The handler throws the fault again on the main thread, where it must end as a log line
        // and not stop the next outcome.
        engine.Files.Run("bad", () => throw new InvalidOperationException("broken encoder"), FileWrites.RethrowUnexpected);
        engine.Files.Run("good", () => { }, _ => later = true);
        engine.Files.WaitFor("good");

        Assert.Contains("broken encoder", Assert.Single(log.Errors));
        Assert.True(later, "the outcome after the failing one was not heard");
        engine.Frame(1f / 60f);
    }

    [Fact]
    public void The_engines_end_writes_what_is_still_queued()
    {
        // Not a using, because Dispose is the step under test.
        var engine = NewEngine(behind: true);
        using var gate = new ManualResetEventSlim();
        engine.Files.Run("gate", () => gate.Wait(), _ => { });
        engine.Settings.SetInt("GameCoins", 42);
        Assert.False(File.Exists(SettingsPath));
        // Dispose blocks this thread until the queue is empty, so another thread has to open the
        // gate. The delay lets Dispose begin while the write is still waiting.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Thread.Sleep(100);
            gate.Set();
        });

        engine.Dispose();
        using var reread = SettingsStore.OpenReadOnly(SettingsPath);
        Assert.Equal(42, reread.GetInt("GameCoins"));
        // No temp file may stay behind.
        Assert.Equal([SettingsStore.FileName], dir.Names());
    }

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }
}
