/*
 * Checks the banner, interstitial and rewarded video services from both sides: the calls they make
 * into the ad SDK and what they do when the SDK raises an event. StartAds installs two recorders
 * and starts the host; a test then calls a service or a Raise method and compares the ad SDK's
 * journal, the log lines and the analytics events. NewEvents returns the events since its last
 * call and moves the mark in seen, so the order of these reads matters. The last test starts the
 * engine by hand, because it runs without an analytics sink.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>The ad services over a recording SDK, with the analytics service on and recording too.</summary>
public sealed class AdServicesTests : HostTest
{
    /// <summary>
    /// Set by StartAds, as is the mark in seen, so NewEvents can be used only after it. xUnit makes
    /// a new instance for each test, so nothing carries over.
    /// </summary>
    private RecordingSdk analytics = null!;
    private RecordingAdSdk sdk = null!;
    private int seen;

    /// <summary>
    /// The recorders go in before the host starts, so the start-up calls land in their journals.
    /// The wait for the analytics service comes before the mark is set; events sent up to then stay
    /// out of the first NewEvents.
    /// </summary>
    private void StartAds(RuntimePlatform platform = RuntimePlatform.Android, bool development = false)
    {
        analytics = new RecordingSdk().Install();
        sdk = new RecordingAdSdk().Install();
        StartHost(platform, development);
        RunUntil(() => Service<FirebaseAnalyticsService>().Enable);
        seen = analytics.Events.Length;
    }

    /// <summary>The analytics events sent since the last call, as "name param=value ...".</summary>
    private string[] NewEvents()
    {
        // The array is taken once, so the events returned and the new mark agree. An event without
        // parameters comes out as its bare name, such as "bannerads_show".
        var all = analytics.Events;
        var fresh = all.Skip(seen).Select(e => string.Join(' ', [e.Name, .. e.Parameters.Select(p => p.ToString())])).ToArray();
        seen = all.Length;
        return fresh;
    }

    /// <summary>
    /// Keeps journal order, so the tests also pin the sequence of the calls. Other start-up calls,
    /// such as ShouldTrackNetworkState, match none of the three conditions and drop out.
    /// </summary>
    private string[] StartUpCalls() =>
        [.. sdk.Journal.Where(c => c.StartsWith("Set", StringComparison.Ordinal) || c.StartsWith("Init", StringComparison.Ordinal) || c == "ValidateIntegration")];

    /// <summary>
    /// The expected calls are joined with '|' in their order: consent comes before Init whether it
    /// is true or false. A development build adds SetAdaptersDebug before Init and
    /// ValidateIntegration after it.
    /// </summary>
    [Theory]
    [InlineData(true, false, RuntimePlatform.Android, "SetConsent True|Init ANDROID [rewardedvideo, interstitial, offerwall, banner]")]
    [InlineData(false, false, RuntimePlatform.Android, "SetConsent False|Init ANDROID [rewardedvideo, interstitial, offerwall, banner]")]
    [InlineData(true, true, RuntimePlatform.Android, "SetConsent True|SetAdaptersDebug True|Init ANDROID [rewardedvideo, interstitial, offerwall, banner]|ValidateIntegration")]
    [InlineData(false, false, RuntimePlatform.IPhonePlayer, "SetConsent False|Init IOS [rewardedvideo, interstitial, offerwall, banner]")]
    public void StartUpReportsTheRecordsConsentAndDebugsOnlyADevelopmentBuild(bool consent, bool development, RuntimePlatform platform, string expected)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON. The
        // lower-case literals are needed because a C# bool would print as True or False.
        Resources["ironsource"] = $$"""{ "appKeyIos": "IOS", "appKeyAndroid": "ANDROID", "consent": {{(consent ? "true" : "false")}} }""";
        StartAds(platform, development);
        Assert.Equal(expected.Split('|'), StartUpCalls());
        // The made-up app keys double as search words: a log line holding one would mean that the
        // key was logged. The comparison is case-sensitive, so a platform name such as "Android"
        // does not trip it.
        Assert.DoesNotContain(AllLines(), l => l.Contains("ANDROID", StringComparison.Ordinal) || l.Contains("IOS", StringComparison.Ordinal));

        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Assert.Equal(["OnApplicationPause True", "OnApplicationPause False"], sdk.Journal.Where(c => c.StartsWith("OnApplicationPause", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutItsRecordTheAdSdkIsNotStartedAndTheLaterHooksStillRun()
    {
        // The record must be gone before StartAds, since the host reads it while starting.
        Resources.Remove("ironsource");
        StartAds();
        Assert.Empty(StartUpCalls());
        Assert.Contains("Could not found ironsource asset", Lines(LogLevel.Error));
        // This call belongs to the analytics start-up, so its presence shows that the missing ad
        // record did not end the start-up sequence.
        Assert.Contains("CheckAndFixDependencies", analytics.Journal);
    }

    [Fact]
    public void BannerLoadsShowsAndHidesAndLogsItsEvents()
    {
        StartAds();
        var banner = Service<IBannerAds>();
        ClearLog();
        banner.LoadBanner();
        banner.LoadBanner(BannerPosition.TOP);
        banner.HideBanner();
        banner.ShowBanner();
        Assert.Equal(["LoadBanner BOTTOM", "LoadBanner TOP"], Lines(LogLevel.Info));
        // Four banner calls give two events, without a level parameter, unlike the interstitial
        // and video events.
        Assert.Equal(["bannerads_show", "bannerads_show"], NewEvents());
        // SkipWhile drops the start-up calls recorded ahead of the first LoadBanner. The call
        // without a position reaches the SDK as BOTTOM.
        Assert.Equal(["LoadBanner Banner BOTTOM", "LoadBanner Banner TOP", "HideBanner", "DisplayBanner"], sdk.Journal.SkipWhile(c => !c.StartsWith("LoadBanner", StringComparison.Ordinal)));

        ClearLog();
        sdk.RaiseBannerAdLoaded();
        sdk.RaiseBannerAdLoadFailed(new IronSourceError(509, "No fill"));
        sdk.RaiseBannerAdClicked();
        sdk.RaiseBannerAdScreenPresented();
        sdk.RaiseBannerAdScreenDismissed();
        sdk.RaiseBannerAdLeftApplication();
        Assert.Equal(
            ["BannerAdLoadedEvent", "BannerAdLoadFailedEvent No fill", "BannerAdClickedEvent", "BannerAdScreenPresentedEvent", "BannerAdScreenDismissedEvent", "BannerAdLeftApplicationEvent"],
            AllLines());
        // Six callbacks give six log lines but two events, a click and then a show.
        Assert.Equal(["bannerads_click", "bannerads_show"], NewEvents());
    }

    [Fact]
    public void InterstitialStepsGoToAnalyticsWithLevelOnlyAndSubscribersInTheirPlace()
    {
        StartAds();
        var ads = Service<IInterstitialAds>();
        var calls = new List<string>();
        // The subscribers count the events sent so far without moving the mark, which shows
        // whether a service reports before or after calling them.
        ads.onInterstitialAdReadyEvent += () => calls.Add($"ready after {analytics.Events.Length - seen} events");
        ads.onInterstitialAdShowSucceededEvent += () => calls.Add($"shown after {analytics.Events.Length - seen} events");
        ads.onInterstitialAdClosedEvent += () => calls.Add($"closed after {analytics.Events.Length - seen} events");
        ads.onInterstitialAdLoadFailedEvent += e => calls.Add("load failed: " + e);
        ads.onInterstitialAdShowFailedEvent += e => calls.Add("show failed: " + e);

        ads.LoadInterstitial();
        Assert.Equal("LoadInterstitial", sdk.Journal[^1]);
        sdk.RaiseInterstitialAdLoadFailed(new IronSourceError(510, "server down"));
        sdk.RaiseInterstitialAdReady();
        sdk.RaiseInterstitialAdShowSucceeded();
        sdk.RaiseInterstitialAdClicked();
        sdk.RaiseInterstitialAdClosed();
        // Both errors reach the subscribers in the same way, but analytics tells them apart: 509
        // becomes fullads_show_notready and 510 becomes fullads_show_failed.
        sdk.RaiseInterstitialAdShowFailed(new IronSourceError(509, "No ads to show"));
        sdk.RaiseInterstitialAdShowFailed(new IronSourceError(510, "broken"));
        Assert.Equal(
            [
                "fullads_request level=\"0\"", "fullads_request_failed level=\"0\"", "fullads_request_success level=\"0\"", "fullads_show level=\"0\"",
                "fullads_click level=\"0\"", "fullads_finish level=\"0\"", "fullads_show_notready level=\"0\"", "fullads_show_failed level=\"0\"",
            ],
            NewEvents());
        // Ready runs after 2 events (request, request_failed), so its own request_success follows
        // the subscribers; shown, after 3, also comes ahead of its event. Closed sees 6, so
        // fullads_finish has already gone out by then.
        Assert.Equal(["load failed: server down", "ready after 2 events", "shown after 3 events", "closed after 6 events", "show failed: No ads to show", "show failed: broken"], calls);

        sdk.InterstitialReady = true;
        Assert.True(ads.IsInterstitialReady);
        ads.ShowInterstitial();
        ads.ShowInterstitial("Result");
        // The three entries are consecutive, so ShowInterstitial asks for no readiness of its own;
        // the caller has to check IsInterstitialReady.
        Assert.Equal(["IsInterstitialReady", "ShowInterstitial", "ShowInterstitial Result"], sdk.Journal[^3..]);
        // Showing sends nothing by itself: fullads_show came with the SDK's show-succeeded event
        // above.
        Assert.Empty(NewEvents());
    }

    [Fact]
    public void AFilledContextTravelsWithFourParametersOnInterstitialsAndFiveOnVideos()
    {
        StartAds();
        // The services read this one shared context when they log. Left unfilled, it gives
        // level="0" alone, as the other tests show; filled, Type travels with videos and is left
        // out for interstitials.
        var context = Service<AdsContext>();
        context.SongId = "s1";
        context.SongName = "Ramp Song";
        context.Screen = "result";
        context.Level = 4;
        context.Type = "double";
        Service<IInterstitialAds>().LogFullAds("fullads_show");
        Service<IVideoAds>().LogVideoAds("videoads_show");
        Assert.Equal(
            [
                "fullads_show song_id=\"s1\" song_name=\"Ramp Song\" screen=\"result\" level=\"4\"",
                "videoads_show song_id=\"s1\" song_name=\"Ramp Song\" screen=\"result\" level=\"4\" type=\"double\"",
            ],
            NewEvents());
        Assert.Same(context, Service<IVideoAds>().Context);
    }

    [Fact]
    public void AVideoWithoutAvailabilityIsNotShownInAPlacementButIsAskedForWithout()
    {
        StartAds();
        var video = Service<IVideoAds>();
        Assert.False(video.RewardedVideoAvailability);
        Assert.Contains("ShouldTrackNetworkState True", sdk.Journal);
        // Both journal checks below slice from this mark, so the second one still includes the
        // entry of the first.
        var before = sdk.Journal.Length;
        ClearLog();

        video.ShowRewardedVideo("DoubleReward");
        // With a placement the SDK is asked for availability first, and a no ends the call:
        // ShowRewardedVideo is missing from the journal while analytics gets both ready and
        // notready.
        Assert.Equal(["IsRewardedVideoAvailable"], sdk.Journal[before..]);
        Assert.Equal(["videoads_show_ready level=\"0\"", "videoads_show_notready level=\"0\""], NewEvents());
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("no rewarded video available", StringComparison.Ordinal));

        video.ShowRewardedVideo();
        // The first entry is left from the placement call. Without a placement the order turns
        // round: the video is requested first and availability is asked afterwards, with the same
        // two events.
        Assert.Equal(["IsRewardedVideoAvailable", "ShowRewardedVideo", "IsRewardedVideoAvailable"], sdk.Journal[before..]);
        Assert.Equal(["videoads_show_ready level=\"0\"", "videoads_show_notready level=\"0\""], NewEvents());

        // The property follows this event alone, as it turns true before RewardedAvailable is set.
        // The recorder's own answer is set as well before the placement is shown.
        sdk.RaiseRewardedVideoAvailabilityChanged(true);
        Assert.True(video.RewardedVideoAvailability);
        Assert.Contains("IronSourceRewardedVideo: RewardedVideoAvailabilityChangedEvent: True", AllLines());
        sdk.RewardedAvailable = true;
        video.ShowRewardedVideo("DoubleReward");
        Assert.Equal("ShowRewardedVideo DoubleReward", sdk.Journal[^1]);
        Assert.Equal(["videoads_show_ready level=\"0\""], NewEvents());
    }

    [Fact]
    public void AVideosLifeReachesSubscribersAndAnalytics()
    {
        StartAds();
        var video = Service<IVideoAds>();
        var calls = new List<string>();
        video.onVideoAdsOpenedEvent += () => calls.Add("opened");
        video.onVideoAdsClosedEvent += () => calls.Add("closed");
        video.onVideoAdRewardedEvent += (p, r, a) => calls.Add($"rewarded {p} {r} {a}");
        video.onVideoAdShowFailedEvent += e => calls.Add("failed " + e);
        var placement = sdk.Placements["DoubleReward"];

        sdk.RaiseRewardedVideoAdOpened();
        sdk.RaiseRewardedVideoAvailabilityChanged(false);
        sdk.RaiseRewardedVideoAdStarted();
        sdk.RaiseRewardedVideoAdClicked(placement);
        sdk.RaiseRewardedVideoAdEnded();
        sdk.RaiseRewardedVideoAdRewarded(placement);
        sdk.RaiseRewardedVideoAdClosed();
        sdk.RaiseRewardedVideoAdShowFailed(new IronSourceError(520, "could not play"));
        // Eight callbacks give four events. Ended, rewarded and closed together account for a
        // single videoads_finish, so a finished video is not counted more than once.
        Assert.Equal(["videoads_show", "videoads_click", "videoads_finish", "videoads_show_failed"], NewEvents().Select(e => e.Split(' ')[0]));
        Assert.Equal(["opened", "rewarded DoubleReward Coins 3", "closed", "failed could not play"], calls);
        Assert.Contains("IronSourceRewardedVideo: RewardedVideoAdStartedEvent", AllLines());
        Assert.Contains("IronSourceRewardedVideo: RewardedVideoAdRewardedEvent", AllLines());
    }

    [Fact]
    public void GetPlacementCopiesAKnownPlacementAndAnswersNullForAnUnknownOne()
    {
        StartAds();
        var video = Service<IVideoAds>();
        var p = video.GetPlacement("DoubleReward")!;
        Assert.Equal(("DoubleReward", "Coins", 3), (p.PlacementName, p.RewardName, p.RewardAmount));
        // Each call builds a new object, so callers must compare placements by their values and
        // not by reference.
        Assert.NotSame(p, video.GetPlacement("DoubleReward"));
        Assert.Null(video.GetPlacement("TripleReward"));
    }

    /// <summary>
    /// The names select the cases in the switch below. A new name needs a case of its own, or it
    /// falls to the default and repeats the interstitial ready test.
    /// </summary>
    public static TheoryData<string> FailingLists => ["rewarded", "video show failed", "interstitial closed", "interstitial ready"];

    [Theory]
    [MemberData(nameof(FailingLists))]
    public void AFailingSubscriberStopsTheLaterOnesWithOneErrorLine(string list)
    {
        StartAds();
        var video = Service<IVideoAds>();
        var ads = Service<IInterstitialAds>();
        var called = new List<string>();
        // A multicast delegate calls its handlers in the order they were added and stops at the
        // first exception. With boom in the middle, "first" must be recorded and "last" must not.
        Action first = () => called.Add("first");
        Action boom = () => throw new InvalidOperationException("boom");
        Action last = () => called.Add("last");
        Action raise;
        switch (list)
        {
            case "rewarded":
                // The lambdas fit the parameterless actions to events that pass arguments; the
                // closed and ready events take the actions directly.
                video.onVideoAdRewardedEvent += (_, _, _) => first();
                video.onVideoAdRewardedEvent += (_, _, _) => boom();
                video.onVideoAdRewardedEvent += (_, _, _) => last();
                raise = () => sdk.RaiseRewardedVideoAdRewarded(sdk.Placements["DoubleReward"]);
                break;
            case "video show failed":
                video.onVideoAdShowFailedEvent += _ => first();
                video.onVideoAdShowFailedEvent += _ => boom();
                video.onVideoAdShowFailedEvent += _ => last();
                raise = () => sdk.RaiseRewardedVideoAdShowFailed(new IronSourceError(520, "x"));
                break;
            case "interstitial closed":
                ads.onInterstitialAdClosedEvent += first;
                ads.onInterstitialAdClosedEvent += boom;
                ads.onInterstitialAdClosedEvent += last;
                raise = sdk.RaiseInterstitialAdClosed;
                break;
            default:
                ads.onInterstitialAdReadyEvent += first;
                ads.onInterstitialAdReadyEvent += boom;
                ads.onInterstitialAdReadyEvent += last;
                raise = sdk.RaiseInterstitialAdReady;
                break;
        }
        ClearLog();
        // The exception must not come out of this call: the service catches it and logs it,
        // otherwise the test would end here.
        raise();
        Assert.Equal(["first"], called);
        // Error lines that start with "Parameter " are filtered out, so the check covers the
        // subscriber's failure alone.
        Assert.Equal(["Ads Analytics error: boom"], Lines(LogLevel.Error).Where(l => !l.StartsWith("Parameter ", StringComparison.Ordinal)));
        // The SDK event itself is finished: the ready event is still reported after its subscribers.
        if (list == "interstitial ready")
            Assert.Equal(["fullads_request_success"], NewEvents().Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void WithoutAnyAnalyticsSinkAdEventsAreDroppedWithOneLineEach()
    {
        // Both analytics services are switched off in the configuration. StartAds cannot be used
        // here because it waits for one of them to be enabled.
        Resources["ServiceConfigurations"] = """{ "configs": [ { "name": "VlmFirebase", "enable": false }, { "name": "VlmAppsflyers", "enable": false } ] }""";
        StartEngine();
        sdk = new RecordingAdSdk().Install();
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
        Engine.Frame(1f / 60f);
        Assert.Null(Bootstrap.GetService<IAnalytics>());
        ClearLog();
        Service<IVideoAds>().ShowRewardedVideo("DoubleReward");
        Service<IInterstitialAds>().LoadInterstitial();
        // Three events are due: ready and notready for the unavailable video and the request for
        // the interstitial. Each leaves one line, two as errors and one as a warning.
        Assert.Equal(["Missing an analytics provider", "Missing an analytics provider"], Lines(LogLevel.Error));
        Assert.Equal(["Missing an analytics provider"], Lines(LogLevel.Warning));
        // The missing sink costs the event and not the ad: the load still reaches the SDK.
        Assert.Equal("LoadInterstitial", sdk.Journal[^1]);
    }
}
