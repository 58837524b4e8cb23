using System.Diagnostics;
using System.Text.Json;
using RampFling.Engine;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

public sealed class LocalSdkTests : HostTest
{
    /// <summary>
    /// Short delays keep the tests quick, and a zero settle time lets an inbox file be taken as
    /// soon as it is seen. Tests that need another value copy this with a with expression, so the
    /// shared instance stays unchanged.
    /// </summary>
    private static readonly LocalSdkOptions Fast = new()
    {
        DependencyCheckDelay = TimeSpan.FromMilliseconds(1),
        RemoteConfigFetchDelay = TimeSpan.FromMilliseconds(1),
        InboxPollInterval = TimeSpan.FromMilliseconds(10),
        InboxSettleTime = TimeSpan.Zero,
    };

    /// <summary>
    /// Has to name the folder the suite uses inside the data dir it is given; a name may hold a
    /// subpath such as inbox/1.json.
    /// </summary>
    private string Sdk(string name) => Path.Combine(DataDir, "sdk", name);

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void The_dependency_check_completes_later_on_a_worker_thread(DependencyStatus status)
    {
        // Long enough that the check is still pending when the continuation is attached, even on a busy
        // machine; a check already done would run the continuation right here on the test's thread.
        using var suite = LocalSdkSuite.Install(Fast with { DependencyStatus = status, DependencyCheckDelay = TimeSpan.FromSeconds(2) }, DataDir);
        var main = Environment.CurrentManagedThreadId;
        // Starts as the test's own thread id, so the final comparison can only pass if the
        // continuation ran on another thread.
        var completedOn = main;
        var check = FirebaseSdk.App.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        // The test's thread waits here rather than awaiting: a thread given back to the pool could be the very
        // worker that later completes the check, and the thread ids would then match by chance.
        using var done = new ManualResetEventSlim();
        DependencyStatus? reported = null;
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // check. Without it the work would be queued to the pool and the recorded id would say
        // nothing about the check.
        _ = check.ContinueWith(
            t =>
            {
                completedOn = Environment.CurrentManagedThreadId;
                reported = t.Result;
                // Set comes last, so both values are written before the waiting thread goes on to
                // read them.
                done.Set();
            },
            TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the dependency check never completed");
        Assert.Equal(status, reported);
        Assert.NotEqual(main, completedOn);
    }

    [Fact]
    public void Analytics_and_attribution_calls_become_typed_json_lines_without_the_key()
    {
        // The block ends the suite before its files are read back below.
        using (LocalSdkSuite.Install(Fast, DataDir))
        {
            var analytics = FirebaseSdk.Analytics;
            // One parameter for each JSON type, plus NaN, which JSON cannot write as a number.
            analytics.LogEvent("level_start", [new Parameter("level", 3L), new Parameter("ratio", 2.0), new Parameter("name", "x"), new Parameter("odd", double.NaN)]);
            analytics.SetUserProperty("vlm_open_session", "4");
            // Turning collection off must drop the event after it, which leaves two lines: the
            // event and the user property.
            analytics.SetAnalyticsCollectionEnabled(false);
            analytics.LogEvent("dropped");
            var sdk = AppsFlyerSdk.Current;
            sdk.SetDevKey("SECRETKEY");
            sdk.Initialize("SECRETKEY", "AppsFlyerTrackerCallbacks");
            sdk.SendRichEvent("af_open_session", [new("af_count", "1")]);
        }

        var events = File.ReadAllLines(Sdk("analytics-events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(2, events.Length);
        Assert.Equal("level_start", events[0].GetProperty("name").GetString());
        Assert.True(DateTime.TryParse(events[0].GetProperty("time").GetString(), out _));
        // Raw text shows the exact JSON form: 2.0 is written as 2 and only its type field still
        // says double, while NaN becomes a quoted string.
        var ps = events[0].GetProperty("params").EnumerateArray().Select(p => $"{p.GetProperty("name")}:{p.GetProperty("type")}:{p.GetProperty("value").GetRawText()}");
        Assert.Equal(["level:int:3", "ratio:double:2", "name:string:\"x\"", "odd:double:\"NaN\""], ps);
        Assert.Equal("4", events[1].GetProperty("value").GetString());

        var attribution = File.ReadAllText(Sdk("attribution-events.jsonl"));
        // The key went in through two calls, so both of their lines have to leave it out while
        // still recording the call.
        Assert.DoesNotContain("SECRETKEY", attribution, StringComparison.Ordinal);
        Assert.Equal(
            ["setDevKey", "initialize", "richEvent"],
            attribution.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()));
        Assert.Contains("\"values\":{\"af_count\":\"1\"}", attribution, StringComparison.Ordinal);
    }

    /// <summary>
    /// A line here takes about 48 bytes, so a file passes the limit of 1000 after 21 or 22 lines,
    /// and 100 lines fill several files with some left over in the current one.
    /// </summary>
    [Fact]
    public void A_full_lines_file_is_moved_aside_and_no_line_is_lost()
    {
        var path = Path.Combine(DataDir, "events.jsonl");
        using (var writer = new JsonLinesWriter(path, rotateBytes: 1000))
        {
            for (var i = 0; i < 100; i++)
            {
                // A for loop has one variable for all its rounds, so the callback captures a copy;
                // it would otherwise see a later number if it ran after the loop had moved on.
                var n = i;
                writer.Append(json =>
                {
                    json.WriteStartObject();
                    json.WriteNumber("n", n);
                    json.WriteString("pad", new string('x', 30));
                    json.WriteEndObject();
                });
            }
        }

        // The pattern needs a part between the two dots, so the current events.jsonl is not
        // matched and is added last. The names must sort in the order of writing, or the number
        // sequence below breaks.
        var rotated = Directory.GetFiles(DataDir, "events.*.jsonl").Order(StringComparer.Ordinal).ToArray();
        Assert.True(rotated.Length >= 3, $"{rotated.Length} rotated files");
        // A file is moved only after it has grown past 1000 bytes, and then by less than one more
        // line, hence the range.
        Assert.All(rotated, f => Assert.InRange(new FileInfo(f).Length, 1001, 1100));
        var numbers = rotated.Append(path).SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32());
        Assert.Equal(Enumerable.Range(0, 100), numbers);
    }

    /// <summary>
    /// Pairs how the fetch task ends with what Info reports, as the two can disagree: a throttled
    /// fetch runs to completion but counts as a failure, and a cancelled one leaves the status at
    /// Success.
    /// </summary>
    public static TheoryData<RemoteConfigMode, TaskStatus, LastFetchStatus, FetchFailureReason> FetchModes => new()
    {
        { RemoteConfigMode.Ok, TaskStatus.RanToCompletion, LastFetchStatus.Success, FetchFailureReason.Invalid },
        { RemoteConfigMode.Fail, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error },
        { RemoteConfigMode.Cancel, TaskStatus.Canceled, LastFetchStatus.Success, FetchFailureReason.Invalid },
        { RemoteConfigMode.Throttle, TaskStatus.RanToCompletion, LastFetchStatus.Failure, FetchFailureReason.Throttled },
        { RemoteConfigMode.Pending, TaskStatus.RanToCompletion, LastFetchStatus.Pending, FetchFailureReason.Invalid },
    };

    [Theory]
    [MemberData(nameof(FetchModes))]
    public void Remote_config_modes_complete_the_fetch_as_qa_asks(RemoteConfigMode mode, TaskStatus task, LastFetchStatus status, FetchFailureReason reason)
    {
        using var suite = LocalSdkSuite.Install(Fast with { RemoteConfig = mode }, DataDir);
        // Written after the install, which makes the sdk folder; WriteAllText does not create
        // folders.
        File.WriteAllText(Sdk("remote-config.json"), """{ "int": 5000000000, "f": 1.5, "s": "hello", "b": true }""");
        var config = FirebaseSdk.RemoteConfig;

        // The wait handle is used because Wait would throw for a faulted or cancelled task, and
        // the status has to be checked for those too.
        var fetch = config.FetchAsync(TimeSpan.Zero);
        ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));

        Assert.Equal(task, fetch.Status);
        Assert.Equal((status, reason), (config.Info.LastFetchStatus, config.Info.LastFetchFailureReason));
        Assert.Equal(mode == RemoteConfigMode.Ok, config.ActivateFetched());
        if (mode == RemoteConfigMode.Ok)
        {
            Assert.Equal(["int", "f", "s", "b"], config.Keys);
            // Five thousand million does not fit in 32 bits, so this fails if the number passes
            // through an int.
            Assert.Equal(5000000000L, config.GetValue("int").LongValue);
            // One stored number read in three ways: LongValue drops the fraction of 1.5 and gives
            // 1.
            Assert.Equal((1, 1.5, "1.5"), (config.GetValue("f").LongValue, config.GetValue("f").DoubleValue, config.GetValue("f").StringValue));
            Assert.Equal("hello", config.GetValue("s").StringValue);
            Assert.True(config.GetValue("b").BooleanValue);
            // The first activation used up the fetched values, so a second one without a new fetch
            // reports false.
            Assert.False(config.ActivateFetched());
        }
        else
        {
            Assert.Empty(config.Keys);
        }
        Assert.Equal(ConfigValue.Default, config.GetValue("unknown"));
    }

    /// <summary>
    /// The first text is broken JSON. The second has valid syntax, but its lone surrogate escape
    /// cannot be turned into a string, so it fails only when the value is read.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "ok": 1, "text": "\ud800" }""")]
    public void A_remote_config_file_that_cannot_be_read_fails_the_fetch_with_one_line_and_stays_as_it_is(string content)
    {
        using var suite = LocalSdkSuite.Install(Fast, DataDir);
        File.WriteAllText(Sdk("remote-config.json"), content);
        var fetch = FirebaseSdk.RemoteConfig.FetchAsync(TimeSpan.Zero);
        ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));

        Assert.Equal(TaskStatus.Faulted, fetch.Status);
        Assert.Equal(content, File.ReadAllText(Sdk("remote-config.json")));
        Assert.Contains("cannot be read as remote config", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);

        // A missing file, unlike an unreadable one, counts as an empty config: the fetch succeeds
        // and can be activated, with no keys.
        File.Delete(Sdk("remote-config.json"));
        fetch = FirebaseSdk.RemoteConfig.FetchAsync(TimeSpan.Zero);
        ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
        Assert.True(FirebaseSdk.RemoteConfig.ActivateFetched());
        Assert.Empty(FirebaseSdk.RemoteConfig.Keys);
    }

    [Fact]
    public void Inbox_files_become_messages_on_a_worker_thread_and_bad_ones_are_rejected()
    {
        // The folder is made before the install so that the files are already waiting when the
        // suite starts.
        Directory.CreateDirectory(Sdk("inbox"));
        // The unknown field extra must not get the message rejected. Of the others, file 2 is
        // broken JSON, file 3 has a bad link and file 4 holds a lone surrogate, which makes the
        // three rejects.
        File.WriteAllText(Sdk("inbox/1.json"), """{ "notification": { "title": "Hi", "body": "There" }, "from": "qa", "link": "https://example.com/a", "data": { "a": "1", "b": "2" }, "extra": 5 }""");
        File.WriteAllText(Sdk("inbox/2.json"), "{ not json");
        File.WriteAllText(Sdk("inbox/3.json"), """{ "link": "not a uri" }""");
        File.WriteAllText(Sdk("inbox/4.json"), """{ "from": "\udc00" }""");
        File.WriteAllText(Sdk("inbox/note.txt"), "left alone");
        var main = Environment.CurrentManagedThreadId;
        var received = new List<(FirebaseMessage Message, int Thread)>();

        using (var suite = LocalSdkSuite.Install(Fast, DataDir))
        {
            FirebaseSdk.Messaging.MessageReceived += (_, e) =>
            {
                // The handler runs on a worker thread, so the list is filled under a lock; the
                // test reads it after the suite is disposed.
                lock (received)
                    received.Add((e.Message, Environment.CurrentManagedThreadId));
            };
            // Waits for both outcomes, since the good file and the three bad ones need not be
            // finished in the same poll.
            WaitFor(() => File.Exists(Sdk("inbox/done/1.json")) && Directory.GetFiles(Sdk("inbox/rejected")).Length == 3);
        }

        var (message, thread) = Assert.Single(received);
        Assert.NotEqual(main, thread);
        Assert.Equal(new FirebaseNotification("Hi", "There"), message.Notification);
        Assert.Equal(("qa", "https://example.com/a"), (message.From, message.Link?.ToString()));
        Assert.Equal([new("a", "1"), new("b", "2")], message.Data);
        Assert.Equal(3, Lines(LogLevel.Warning).Count(l => l.StartsWith("Push inbox: ", StringComparison.Ordinal)));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.True(File.Exists(Sdk("inbox/note.txt")));
        Assert.Empty(Directory.GetFiles(Sdk("inbox"), "*.json"));
    }

    [Fact]
    public void An_inbox_file_that_cannot_be_moved_out_is_delivered_once_with_one_line()
    {
        // An hour between polls keeps the timed polling from repeating during the test, so the
        // repeats come from the direct Poll calls.
        var slow = Fast with { InboxPollInterval = TimeSpan.FromHours(1) };
        using var suite = LocalSdkSuite.Install(slow, DataDir);
        var received = 0;
        FirebaseSdk.Messaging.MessageReceived += (_, _) => received++;
        // A file where the done folder belongs: the move fails, as in a data dir that cannot be written.
        Directory.Delete(Sdk("inbox/done"));
        File.WriteAllText(Sdk("inbox/done"), "");
        File.WriteAllText(Sdk("inbox/1.json"), """{ "data": { "a": "1" } }""");

        // The file stays in the inbox after the failed move, so each round finds it again; it must
        // be neither delivered nor reported a second time.
        for (var i = 0; i < 3; i++)
            suite.Messaging.Poll();

        Assert.Equal(1, received);
        Assert.Contains("could not be moved", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_dir_where_the_sdk_folder_cannot_be_made_is_said_once_and_the_stand_ins_still_run()
    {
        // A file where the folder belongs fails as a read-only or full data dir does, also for root.
        File.WriteAllText(Path.Combine(DataDir, "sdk"), "");

        using (var suite = LocalSdkSuite.Install(Fast, DataDir))
        {
            // Three rounds give a repeated error the chance to show up as a duplicate line.
            for (var i = 0; i < 3; i++)
            {
                FirebaseSdk.Analytics.LogEvent("level_start");
                AppsFlyerSdk.Current.SendRichEvent("af_open_session", []);
                suite.Messaging.Poll();
            }
        }

        // The folder once, then each events file once, however often it is written.
        var errors = Lines(LogLevel.Error);
        Assert.Contains("cannot be made", errors[0], StringComparison.Ordinal);
        Assert.Equal(errors.Length, errors.Distinct().Count());
        Assert.InRange(errors.Length, 1, 3);
        Assert.Equal("", File.ReadAllText(Path.Combine(DataDir, "sdk")));
    }

    [Fact]
    public void The_token_is_made_once_kept_and_delivered_at_start_and_topics_are_recorded()
    {
        // One whole session from install to dispose. Calling it twice on the same data dir shows
        // what is kept across a restart.
        string Run()
        {
            var tokens = new List<string>();
            using var suite = LocalSdkSuite.Install(Fast, DataDir);
            var messaging = FirebaseSdk.Messaging;
            messaging.TokenRegistrationOnInitEnabled = true;
            messaging.TokenReceived += (_, e) =>
            {
                lock (tokens)
                    tokens.Add(e.Token);
            };
            // Subscribing twice to one topic must leave a single entry in the topics file.
            messaging.SubscribeAsync("TestTopic").Wait();
            messaging.SubscribeAsync("TestTopic").Wait();
            WaitFor(() =>
            {
                lock (tokens)
                    return tokens.Count > 0;
            });
            // Leaves time for an unwanted second delivery to arrive, which Single would then
            // catch.
            Thread.Sleep(50);
            lock (tokens)
                return Assert.Single(tokens);
        }

        var first = Run();
        Assert.Equal(first, File.ReadAllText(Sdk("push-token")));
        Assert.Equal(first, Run());
        Assert.True(first.Length > 100);
        Assert.Equal("""["TestTopic"]""", File.ReadAllText(Sdk("push-topics.json")));
    }

    /// <summary>
    /// Accepts the numbers 0 to 7; 8, a negative number and a word are refused and leave the out
    /// value at Available.
    /// </summary>
    [Theory]
    [InlineData("0", true, DependencyStatus.Available)]
    [InlineData("7", true, DependencyStatus.UnavailableOther)]
    [InlineData("8", false, DependencyStatus.Available)]
    [InlineData("-1", false, DependencyStatus.Available)]
    [InlineData("x", false, DependencyStatus.Available)]
    public void Dependency_status_option(string text, bool ok, DependencyStatus status)
    {
        Assert.Equal(ok, LocalSdkOptions.TryParseDependencyStatus(text, out var parsed));
        Assert.Equal(status, parsed);
    }

    /// <summary>
    /// A null mode marks a text that must be refused, "OK" among them because case counts; the out
    /// value is then not checked.
    /// </summary>
    [Theory]
    [InlineData("ok", RemoteConfigMode.Ok)]
    [InlineData("throttle", RemoteConfigMode.Throttle)]
    [InlineData("pending", RemoteConfigMode.Pending)]
    [InlineData("OK", null)]
    [InlineData("", null)]
    public void Remote_config_option(string text, RemoteConfigMode? mode)
    {
        Assert.Equal(mode is not null, LocalSdkOptions.TryParseRemoteConfigMode(text, out var parsed));
        if (mode is not null)
            Assert.Equal(mode, parsed);
    }

    /// <summary>
    /// Polls on the wall clock and runs no engine frames, so unlike RunUntil it works without a
    /// started engine. It fails the test after 5 seconds.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "Timed out waiting for the worker.");
            Thread.Sleep(5);
        }
    }
}
