/*
 * Checks the attribution service that each platform gets: its start-up calls, its role as a
 * fallback for analytics events, and its behaviour without settings. Most tests switch the
 * Firebase package off in Resources before StartHost, since the start decides which services
 * exist. The SDK journal then holds attribution calls alone, and IAnalytics resolves to the
 * attribution service.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core.Analytics;

namespace Velmora.ZentrixSDK.Tests;

public sealed class AttributionTests : HostTest
{
    private const string FirebaseOff = """{ "configs": [ { "name": "VlmFirebase", "enable": false } ] }""";

    private readonly RecordingSdk sdk = new();

    public AttributionTests() => sdk.Install();

    /// <summary>
    /// Each row holds the platform, the complete SDK journal after start-up, the expected
    /// IsInitialized and the editor log lines. The editor variants make no SDK call, stay
    /// uninitialised and only log the open-session event.
    /// </summary>
    public static TheoryData<RuntimePlatform, string[], bool, string[]> Variants => new()
    {
        {
            RuntimePlatform.Android,
            ["SetDevKey KEY", "Initialize KEY AppsFlyerTrackerCallbacks", "SendRichEvent af_open_session {af_count=1}"],
            true,
            []
        },
        {
            RuntimePlatform.IPhonePlayer,
            ["SetDevKey KEY", "SetAppId APP", "RequestConversionData", "TrackAppLaunch", "SendRichEvent af_open_session {af_count=1}"],
            true,
            []
        },
        { RuntimePlatform.WindowsEditor, [], false, ["[Editor] LogEvent af_open_session"] },
        { RuntimePlatform.OSXEditor, [], false, ["[Editor] LogEvent af_open_session"] },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Startup_makes_the_variants_sdk_calls_in_order(RuntimePlatform platform, string[] calls, bool initialized, string[] editorLines)
    {
        Resources["ServiceConfigurations"] = FirebaseOff;
        StartHost(platform);

        // Compares the whole journal, so an extra, missing or reordered call fails the row.
        Assert.Equal(calls, sdk.Journal);
        Assert.Equal(initialized, Service<AppsflyerService>().IsInitialized);
        Assert.Equal(editorLines, Lines(LogLevel.Info).Where(l => l.StartsWith("[Editor]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_analytics_the_attribution_service_takes_the_events_unnormalised()
    {
        Resources["ServiceConfigurations"] = FirebaseOff;
        StartHost();
        var analytics = Service<IAnalytics>();

        analytics.LogEvent("Level Start-1");
        analytics.LogEvent("with params", new OrderedDictionary<string, object?> { ["b"] = 2, ["a"] = "x y", ["gone"] = null });

        // The first three entries are the Android start-up calls. An event without parameters is
        // sent with af_count=1 in their place; a dictionary keeps its insertion order (b before a)
        // and loses its null entry.
        Assert.Equal(["SendRichEvent Level Start-1 {af_count=1}", "SendRichEvent with params {b=2, a=x y}"], sdk.Journal[3..]);
    }

    [Fact]
    public void With_analytics_present_the_events_go_there()
    {
        StartHost();
        Service<IAnalytics>().LogEvent("level start");
        Assert.Equal("level_start", sdk.Events.Last().Name);
        // The prefix includes "level" because the attribution service still sends its own
        // af_open_session event at start-up.
        Assert.DoesNotContain(sdk.Journal, j => j.StartsWith("SendRichEvent level", StringComparison.Ordinal));
    }

    [Fact]
    public void Editor_variants_log_parameters_instead_of_calling_the_sdk()
    {
        Resources["ServiceConfigurations"] = FirebaseOff;
        StartHost(RuntimePlatform.WindowsEditor);
        var analytics = Service<IAnalytics>();
        ClearLog();

        // Each pair is followed by a comma and a space, the last one too; a null dictionary leaves
        // just the prefix.
        analytics.LogEvent("e", new OrderedDictionary<string, object?> { ["a"] = 1, ["b"] = 2 });
        analytics.LogEvent("e", null);
        Service<AppsflyerService>().AppsFlyerTrackerCallbacks();

        Assert.Equal(["[Editor] LogEvent params: a=1, b=2, ", "[Editor] LogEvent params: ", "[Editor] LogEvent af_editor_conversion"], AllLines());
        Assert.Empty(sdk.Journal);
    }

    [Fact]
    public void A_missing_settings_resource_is_reported_and_the_sdk_is_not_started()
    {
        Resources.Remove("appsflyer");
        Resources["ServiceConfigurations"] = FirebaseOff;
        StartHost();
        // The missing resource costs one error line and the SDK calls, not the service: it is
        // still registered and can be asked for its state.
        Assert.Equal(["Could not found appsflyer asset"], Lines(LogLevel.Error));
        Assert.Empty(sdk.Journal);
        Assert.False(Service<AppsflyerService>().IsInitialized);
    }
}
