/*
 * Checks what the analytics services pass on to the Firebase SDK and what they write to the log. A
 * recording SDK stands behind them: its Events and Journal gather the calls in order, and Lines
 * gives the log lines of one level. Starting the host already switches analytics on and sends
 * fb_analytics_initialize, so the tests look at the last event, skip the first one, or clear the
 * log before acting. The dependency check can be swapped through sdk.Check, which must happen
 * before StartHost because start-up is what runs it.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Analytics;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

public sealed class AnalyticsTests : HostTest
{
    private readonly RecordingSdk sdk = new();

    /// <summary>
    /// Runs before any StartHost, because start-up itself makes SDK calls and those must reach the
    /// recorder too.
    /// </summary>
    public AnalyticsTests() => sdk.Install();

    [Fact]
    public void Names_are_normalised_and_values_typed_for_the_sdk()
    {
        StartHost();
        var analytics = Service<IAnalytics>();

        // One entry per conversion rule: an int or a bool goes out as text, a long stays a long, a
        // float is widened to double, and a null is left out. The float is 1.5 because it widens
        // exactly; 0.1f would not equal the double 0.1. Spaces and dashes become underscores in
        // names but stay in values, as "Ab-c d" shows.
        analytics.LogEvent("Level Start-Now", new OrderedDictionary<string, object?>
        {
            ["my score-x"] = 5,
            ["big"] = 5L,
            ["ratio"] = 1.5f,
            ["exact"] = 0.1,
            ["flag"] = true,
            ["missing"] = null,
            ["Name"] = "Ab-c d",
        });

        var (name, parameters) = sdk.Events.Last();
        Assert.Equal("Level_Start_Now", name);
        Assert.Equal(
            [
                new Parameter("my_score_x", "5"),
                new Parameter("big", 5L),
                new Parameter("ratio", 1.5),
                new Parameter("exact", 0.1),
                new Parameter("flag", "True"),
                new Parameter("Name", "Ab-c d"),
            ],
            parameters);
        // The null costs only its own parameter: the event still went out with the other six, and
        // one error line names the key.
        Assert.Equal(["Parameter missing is null"], Lines(LogLevel.Error));
    }

    [Fact]
    public void A_development_build_echoes_array_events_but_not_plain_ones()
    {
        StartHost(development: true);
        var analytics = Service<FirebaseAnalyticsService>();
        ClearLog();

        // Three forms of call: a filled dictionary, an empty one, and a ready-made Parameter
        // array. The empty dictionary is not echoed, just like an event without parameters.
        analytics.LogEvent("with params", new OrderedDictionary<string, object?> { ["a"] = 1L });
        analytics.LogEvent("empty params", new OrderedDictionary<string, object?>());
        analytics.LogEvent("raw name", [new Parameter("a", 1L)]);

        // The dictionary form is echoed with its name already normalised, the array form with the
        // name as the caller wrote it, although the SDK receives raw_name.
        Assert.Equal(["with_params", "raw name"], Lines(LogLevel.Info));
        // ClearLog does not touch the SDK journal, so the start-up event is still its first
        // LogEvent entry and has to be skipped.
        Assert.Equal(["LogEvent with_params", "LogEvent empty_params", "LogEvent raw_name"], sdk.Journal.Where(j => j.StartsWith("LogEvent", StringComparison.Ordinal)).Skip(1));
    }

    [Fact]
    public void Sdk_failures_are_caught_and_logged()
    {
        StartHost();
        // Set only after the start, so the start-up event succeeds and the two error lines belong
        // to the two calls below, one without and one with parameters. An exception that escaped
        // either call would end the test here.
        sdk.LogFailure = new InvalidOperationException("sdk down");
        Service<IAnalytics>().LogEvent("x");
        Service<IAnalytics>().LogEvent("y", new OrderedDictionary<string, object?> { ["a"] = 1L });
        Assert.Equal(["Firebase LogEvent Exception:sdk down", "Firebase LogEvent Exception:sdk down"], Lines(LogLevel.Error));
    }

    [Fact]
    public void Switching_on_counts_the_session_each_time()
    {
        StartHost();
        var analytics = Service<FirebaseAnalyticsService>();
        Engine.Frame(1f / 60f);
        // Nothing has switched the service off, yet assigning true runs the whole sequence again:
        // collection on, initialise event, then the user property with the raised count. Start-up
        // gives the first round, this line the second.
        analytics.Enable = true;
        Engine.Frame(1f / 60f);

        Assert.Equal(2, Engine.Settings.GetInt(FirebaseAnalyticsService.vlmSession));
        // The filter keeps journal entries that mention Analytics, vlm or fb_, so calls made by
        // other services cannot disturb the compared order.
        Assert.Equal(
            [
                "SetAnalyticsCollectionEnabled True", "LogEvent fb_analytics_initialize", "SetUserProperty vlm_open_session=1",
                "SetAnalyticsCollectionEnabled True", "LogEvent fb_analytics_initialize", "SetUserProperty vlm_open_session=2",
            ],
            sdk.Journal.Where(j => j.Contains("Analytics", StringComparison.Ordinal) || j.Contains("vlm", StringComparison.Ordinal) || j.Contains("fb_", StringComparison.Ordinal)));
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l == "Enabling FIREBASE ANALYTIC."));
    }

    [Fact]
    public void Events_before_the_dependency_check_finishes_are_dropped()
    {
        // A task that stays open until the test completes it holds the dependency check pending
        // for as long as needed.
        var check = new TaskCompletionSource<DependencyStatus>();
        sdk.Check = () => check.Task;
        StartHost();
        var analytics = Service<IAnalytics>();
        Engine.RunFrames(3);
        analytics.LogEvent("too_early");
        Assert.Empty(sdk.Events);

        // The result is set on another thread, and Join makes sure it is there before frames run
        // again. RunUntil then gives the service the frames it needs to notice the result and
        // switch on.
        var worker = new Thread(() => check.SetResult(DependencyStatus.Available));
        worker.Start();
        worker.Join();
        RunUntil(() => Service<FirebaseAnalyticsService>().Enable);
        analytics.LogEvent("in_time");

        // The early event is not kept for later delivery; only the initialise event and the one
        // sent after the switch arrive, and the drop leaves no error line.
        Assert.Equal(["fb_analytics_initialize", "in_time"], sdk.Events.Select(e => e.Name));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Unavailable_dependencies_leave_all_three_services_off()
    {
        sdk.Check = () => Task.Run(() => DependencyStatus.UnavailableOther);
        StartHost();
        RunUntil(() => Service<GoogleServiceChecker>().IsFinishedChecking);
        // Three further frames give a service that reacts late the chance to switch on before the
        // assertions look.
        Engine.RunFrames(3);

        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableOther"], Lines(LogLevel.Error));
        Assert.False(Service<FirebaseAnalyticsService>().Enable);
        Assert.False(Service<FirebaseRemoteConfigService>().Enable);
        Assert.False(Service<FirebaseMessagingService>().Enable);
        // Once the attribution calls are filtered out, the check itself is the only entry left, so
        // none of the three services reached its SDK.
        Assert.Equal(["CheckAndFixDependencies"], sdk.Journal.Where(j => !j.StartsWith("SetDevKey", StringComparison.Ordinal) && !j.StartsWith("Initialize", StringComparison.Ordinal) && !j.StartsWith("SendRichEvent", StringComparison.Ordinal)));

        // Messages are still logged; only the topic waits for the switch.
        sdk.DeliverMessage(new FirebaseMessage { From = "sender" });
        Assert.Contains("from: sender", Lines(LogLevel.Info));
    }

    [Fact]
    public void A_waiting_start_that_begins_after_the_check_switches_on_at_once()
    {
        StartHost();
        var analytics = Service<FirebaseAnalyticsService>();
        // Switched off first, so that the True below can only come from Startup. The check is
        // finished by now, so no frame is needed in between.
        analytics.Enable = false;
        analytics.Startup();
        Assert.True(analytics.Enable);
    }

    [Fact]
    public void Song_fail_from_a_fresh_context_sends_its_integers_as_text_and_reports_each_absent_string()
    {
        StartHost();
        ClearLog();
        Service<IEngagementAnalytics>().LogEventSongFailed();

        var (name, parameters) = sdk.Events.Last();
        Assert.Equal("song_fail", name);
        // The event has fifteen parameters: six integers, which default to 0 and are sent as "0",
        // and nine strings, which are null in a fresh context and so are left out.
        Assert.Equal(["progress", "score", "playtime", "note_midi", "playtime_midi", "currency"], parameters.Select(p => p.Name));
        Assert.All(parameters, p => Assert.Equal(new Parameter(p.Name, "0"), p));
        string[] absent = ["song_id", "song_name", "type_song", "level", "unlock", "type_currency", "challenge", "obstacle", "AbleToContinue"];
        // Each absent string gives its own error line, in the order in which the event lists its
        // parameters.
        Assert.Equal(absent.Select(k => "Parameter " + k + " is null"), Lines(LogLevel.Error));
    }

    [Fact]
    public void Engagement_events_carry_their_parameters_in_catalogue_order()
    {
        StartHost();
        var engagement = Service<IEngagementAnalytics>();
        var c = engagement.Context;
        (c.SongId, c.SongName, c.SongType, c.Level, c.ItemSource, c.Unlock) = ("id", "name", "type", "3", "shop", "free");
        // Both numbers sit in the shared context, but each goes out only with the event that lists
        // it: num_accumulate with song_unlock, response_time with song_ap.
        c.NumAccumulate = 4;
        c.ResponseTime = 250;

        engagement.LogEventUnlockSong();
        engagement.LogEventSongAp();
        engagement.LogEventContinueImpression();

        // The order belongs to each event: song_unlock puts unlock before item_source, the other
        // two the reverse. Skip(1) leaves out the start-up event.
        Assert.Equal(
            [
                "song_unlock: song_id=\"id\" song_name=\"name\" type_song=\"type\" level=\"3\" unlock=\"free\" item_source=\"shop\" num_accumulate=\"4\"",
                "song_ap: song_id=\"id\" song_name=\"name\" type_song=\"type\" level=\"3\" item_source=\"shop\" unlock=\"free\" response_time=\"250\"",
                "continue_impression: song_id=\"id\" song_name=\"name\" type_song=\"type\" level=\"3\" item_source=\"shop\" unlock=\"free\"",
            ],
            sdk.Events.Skip(1).Select(e => $"{e.Name}: {string.Join(' ', e.Parameters.Select(p => p.ToString()))}"));
    }
}
