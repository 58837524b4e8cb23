/*
 * Drives the remote config service through a fake SDK and checks what it logs, reports and
 * activates. The constructor installs a RecordingSdk, which a test loads with a fetch result or
 * config values and whose Journal it can read afterwards. The fetch test runs frames until an end
 * line appears, then compares log, callback and journal with the row from Branches. The fetch
 * finishes on a separate thread, so the order of one failure line is checked more loosely than the
 * rest. The second test reads values through the typed getters and needs no particular fetch
 * result.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

public sealed class RemoteConfigTests : HostTest
{
    private const string Succeeded = "Firebase RemoteConfig Fetch completed successfully!, Developer to do with Firebase Remote Config Here";
    private const string Failed = "Firebase RemoteConfig Fetch Error";
    private static readonly DateTime FetchTime = new(2026, 1, 2, 3, 4, 5);
    private static readonly DateTime ThrottleEnd = new(2026, 1, 2, 4, 0, 0);

    private readonly RecordingSdk sdk = new();

    public RemoteConfigTests() => sdk.Install();

    public enum Outcome
    {
        Completed,
        Faulted,
        Cancelled,
    }

    /// <summary>
    /// Seven endings, each with and without a callback, give 14 cases. The string array holds just
    /// the lines that depend on the ending, in log order. For a faulted or cancelled fetch the
    /// worker thread's line must come first, because the test picks it out as reported[0].
    /// </summary>
    public static TheoryData<Outcome, LastFetchStatus, FetchFailureReason, string[], bool, bool> Branches()
    {
        var data = new TheoryData<Outcome, LastFetchStatus, FetchFailureReason, string[], bool, bool>();
        foreach (var withCallback in new[] { true, false })
        {
            data.Add(Outcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid, [Succeeded, "RemoteConfig Remote data loaded and ready (last fetch time 01/02/2026 03:04:05)."], true, withCallback);
            data.Add(Outcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Throttled, [Succeeded, "RemoteConfig Fetch throttled until 01/02/2026 04:00:00"], false, withCallback);
            data.Add(Outcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Error, [Succeeded, "RemoteConfig Fetch failed for unknown reason"], false, withCallback);
            // A failure with this reason adds no line of its own after the success line.
            data.Add(Outcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Invalid, [Succeeded], false, withCallback);
            data.Add(Outcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid, [Succeeded, "RemoteConfig Latest Fetch call still pending."], false, withCallback);
            data.Add(Outcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, ["RemoteConfig Fetch encountered an error.", Failed], false, withCallback);
            data.Add(Outcome.Cancelled, LastFetchStatus.Failure, FetchFailureReason.Error, ["RemoteConfig Fetch canceled.", Failed], false, withCallback);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_fetch_outcome_writes_its_lines_in_order_and_reports_once(
        Outcome outcome, LastFetchStatus status, FetchFailureReason reason, string[] reported, bool activates, bool withCallback)
    {
        // The fake's answers and the callback have to be in place before StartHost, since nothing
        // later in the test asks for the fetch.
        sdk.Info = new ConfigInfo(status, reason, FetchTime, ThrottleEnd);
        sdk.Fetch = () => CompleteOnWorker(outcome);
        var callbacks = new List<bool>();
        if (withCallback)
            FirebaseRemoteConfigService.onRemoteConfigFetchComplete = callbacks.Add;

        StartHost();
        RunUntil(() => AllLines().Any(l => l is Succeeded or Failed));
        // The wait ends at the Succeeded or Failed line, but a completed fetch may log its status
        // after that, so one more frame runs before anything is checked.
        Engine.Frame(1f / 60f);

        // The "Inject " lines are dropped because they could also contain "RemoteConfig" and would
        // upset the exact comparison.
        var lines = Lines(LogLevel.Info).Where(l => !l.StartsWith("Inject ", StringComparison.Ordinal) && l.Contains("RemoteConfig", StringComparison.Ordinal)).ToList();
        // A failed fetch's line is written on the worker thread that completed it, so it may come before or
        // after the main thread's "configured and ready!"; it always comes after the fetch began and before the report.
        var worker = outcome is Outcome.Faulted or Outcome.Cancelled ? reported[0] : null;
        string[] expected = ["RemoteConfig Fetching data...", "RemoteConfig configured and ready!", .. reported.Where(r => r != worker)];
        Assert.Equal(expected, lines.Where(l => l != worker));
        if (worker is not null)
        {
            Assert.Single(lines, worker);
            // With the lines fetching, worker, ready, Failed, the worker line is at 1 and the
            // allowed range is 1 to 2; if ready comes first, it is at 2 and still passes.
            Assert.InRange(lines.IndexOf(worker), 1, lines.IndexOf(Failed) - 1);
        }
        // The callback gets true for any task that completed, even when the status is Failure or
        // Pending; activation on the next line needs status Success.
        Assert.Equal(withCallback ? [outcome == Outcome.Completed] : [], callbacks);
        Assert.Equal(activates, sdk.Journal.Contains("ActivateFetched"));
        Assert.Contains("Fetch 0h dev=True", sdk.Journal);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Typed_reads_convert_the_active_value()
    {
        StartHost();
        var config = Service<IIRemoteRemoteConfig>();
        // 0x1_0000_0005 is 4294967301, too big for an int; keeping the low 32 bits leaves 5.
        sdk.Values["big"] = new ConfigValue(0x1_0000_0005, 2.5, "text", true);
        // All 32 low bits set read as -1 in a signed int, and 1e40 is beyond the float maximum of
        // about 3.4e38, so it becomes infinity.
        sdk.Values["negative"] = new ConfigValue(0xFFFF_FFFF, 1e40, "", false);

        Assert.Equal(5, config.GetIntValueRemoteConfig("big"));
        Assert.Equal(-1, config.GetIntValueRemoteConfig("negative"));
        Assert.Equal(2.5f, config.GetFloatValueRemoteConfig("big"));
        Assert.Equal(float.PositiveInfinity, config.GetFloatValueRemoteConfig("negative"));
        Assert.Equal("text", config.GetStringValueRemoteConfig("big"));
        Assert.True(config.GetBoolValueRemoteConfig("big"));

        // Start-up lines are cleared because the next check compares the whole log.
        ClearLog();
        Service<FirebaseRemoteConfigService>().DisplayAllKeys();
        Assert.Equal(["RemoteConfig Current Keys:", "Firebase Remotes Key:big", "Firebase Remotes Key:negative"], AllLines());
    }

    private static Task CompleteOnWorker(Outcome outcome)
    {
        var fetch = new TaskCompletionSource();
        // The short sleep lets the caller receive an unfinished task first. Completing it here
        // means continuations that may run inline do so on this thread, not the main one.
        new Thread(() =>
        {
            Thread.Sleep(5);
            // A switch expression needs a value from each arm, which the bool-returning TrySet
            // methods supply; the result itself is not needed.
            _ = outcome switch
            {
                Outcome.Completed => fetch.TrySetResult(),
                Outcome.Faulted => fetch.TrySetException(new InvalidOperationException("server error")),
                _ => fetch.TrySetCanceled(),
            };
        }).Start();
        return fetch.Task;
    }
}
