/*
 * Carries rewarded videos between the ad-mediation SDK and the game. Start attaches the handlers
 * and OnDestroy removes them, so disabling the behaviour does not by itself stop the events. Both
 * show methods log the attempt first and end in NotAvailable when the SDK reports no video; what
 * happens to a shown video comes back later through the handlers. These log to analytics, run a
 * callback list, or do both, depending on the event.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>
/// The rewarded-video service: follows the SDK's availability, shows videos with or without a placement,
/// passes the SDK's video events on through four callback lists, and reports each step of a video's life to
/// the analytics sink with the ads context.
/// </summary>
[InjectService]
public sealed class IronSourceRewardedVideo : Behaviour, IVideoAds
{
    private const string NotAvailableLine = "IronSourceRewardedVideo: the ad network reports no rewarded video available";

    public Action? onVideoAdsOpenedEvent { get; set; }

    public Action? onVideoAdsClosedEvent { get; set; }

    public Action<string, string, int>? onVideoAdRewardedEvent { get; set; }

    public Action<string>? onVideoAdShowFailedEvent { get; set; }

    /// <summary>
    /// Written here only by the availability handler. The show methods don't rely on it; they ask
    /// the SDK directly.
    /// </summary>
    public bool RewardedVideoAvailability { get; set; }

    public AdsContext? Context => Bootstrap.GetService<AdsContext>();

    public void ShowRewardedVideo()
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_READY);
        var sdk = IronSourceSdk.Current;
        // This form asks the network after the request, so the request always reaches it.
        sdk.ShowRewardedVideo();
        // A negative answer adds the notready event after show_ready but does not withdraw the
        // request already made.
        if (!sdk.IsRewardedVideoAvailable())
            NotAvailable();
    }

    public void ShowRewardedVideo(string adPlacement)
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_READY);
        var sdk = IronSourceSdk.Current;
        // With no video the request stops here: the SDK is not called, and the caller gets no
        // return value or callback, only the analytics event and a log line.
        if (sdk.IsRewardedVideoAvailable())
        {
            sdk.ShowRewardedVideo(adPlacement);
            return;
        }
        NotAvailable();
    }

    /// <summary>
    /// Copies the SDK's record into the game-facing type, so callers do not depend on the SDK's own
    /// types and can change the copy freely.
    /// </summary>
    public AdPlacement? GetPlacement(string placementName) =>
        IronSourceSdk.Current.GetPlacementInfo(placementName) is { } p
            ? new AdPlacement { PlacementName = p.PlacementName, RewardName = p.RewardName, RewardAmount = p.RewardAmount }
            : null;

    public void LogVideoAds(string eventName)
    {
        var analytics = Bootstrap.GetService<IAnalytics>();
        // Without an analytics service the event is dropped with an error line; showing and
        // callbacks carry on.
        if (analytics is null)
        {
            Log.Error("Missing an analytics provider");
            return;
        }
        var context = Context ?? new AdsContext();
        analytics.LogEvent(eventName, new OrderedDictionary<string, object?>
        {
            [AdsContext.SONG_ID] = context.SongId,
            [AdsContext.SONG_NAME] = context.SongName,
            [AdsContext.SCREEN] = context.Screen,
            [AdsContext.LEVEL] = context.Level,
            [AdsContext.TYPE] = context.Type,
        });
    }

    protected override void Start()
    {
        var sdk = IronSourceSdk.Current;
        // Network tracking is requested before the handlers are attached, and availability stays
        // false until the SDK raises its first change.
        sdk.ShouldTrackNetworkState(true);
        sdk.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
    }

    protected override void OnDestroy()
    {
        // Removal works only on the SDK instance that Start subscribed to, so that instance must
        // still be the current one.
        var sdk = IronSourceSdk.Current;
        sdk.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
    }

    private void NotAvailable()
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_NOTREADY);
        Log.Info(NotAvailableLine);
    }

    private void RewardedVideoAdOpenedEvent()
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW);
        AdCallbacks.SafeInvoke(onVideoAdsOpenedEvent);
    }

    /// <summary>
    /// Closing sends no analytics event; videoads_finish comes from the ended event instead.
    /// </summary>
    private void RewardedVideoAdClosedEvent() => AdCallbacks.SafeInvoke(onVideoAdsClosedEvent);

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        RewardedVideoAvailability = available;
        Development.Log("IronSourceRewardedVideo: RewardedVideoAvailabilityChangedEvent: " + (available ? "True" : "False"));
    }

    private void RewardedVideoAdStartedEvent() => Development.Log("IronSourceRewardedVideo: RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent() => LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_FINISH);

    /// <summary>
    /// The reward reaches subscribers as three plain values, for example ("shop", "coins", 10), and
    /// is not sent to analytics. Granting it is left to them.
    /// </summary>
    private void RewardedVideoAdRewardedEvent(IronSourcePlacement placement)
    {
        Development.Log("IronSourceRewardedVideo: RewardedVideoAdRewardedEvent");
        AdCallbacks.SafeInvolke(onVideoAdRewardedEvent, placement.PlacementName, placement.RewardName, placement.RewardAmount);
    }

    /// <summary>
    /// The error code is not examined, so 509 is logged as videoads_show_failed too; the notready
    /// event comes only from NotAvailable.
    /// </summary>
    private void RewardedVideoAdShowFailedEvent(IronSourceError error)
    {
        LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_SHOW_FAILED);
        AdCallbacks.SafeInvolke(onVideoAdShowFailedEvent, error.Description);
    }

    private void RewardedVideoAdClickedEvent(IronSourcePlacement placement) => LogVideoAds(VideoAdsEventTypes.EVENT_VIDEOADS_CLICK);
}
