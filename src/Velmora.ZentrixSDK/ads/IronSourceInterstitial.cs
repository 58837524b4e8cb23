/*
 * Stands between the ad-mediation SDK and the game's interstitial subscribers. OnEnable attaches
 * the private handlers to the current SDK and OnDisable detaches them, so events come through only
 * while the behaviour is enabled. LoadInterstitial returns nothing: its outcome arrives through
 * the ready or load-failed handler, after which a caller can test IsInterstitialReady and show.
 * Each handler sends one analytics event through LogFullAds, and all but the click handler also
 * run a callback list.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>
/// The interstitial service: loads and shows full-screen ads, passes the SDK's interstitial events on through
/// five callback lists, and reports each step to the analytics sink with the ads context. It keeps no ad state
/// of its own: readiness is asked of the SDK each time.
/// </summary>
[InjectService]
public sealed class IronSourceInterstitial : Behaviour, IInterstitialAds
{
    public Action<string>? onInterstitialAdLoadFailedEvent { get; set; }

    public Action? onInterstitialAdShowSucceededEvent { get; set; }

    public Action<string>? onInterstitialAdShowFailedEvent { get; set; }

    public Action? onInterstitialAdClosedEvent { get; set; }

    public Action? onInterstitialAdReadyEvent { get; set; }

    public AdsContext? Context => Bootstrap.GetService<AdsContext>();

    public bool IsInterstitialReady => IronSourceSdk.Current.IsInterstitialReady();

    public void LoadInterstitial()
    {
        // Logged before the call, so the request event precedes its outcome even if the SDK
        // answers from inside LoadInterstitial.
        LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST);
        IronSourceSdk.Current.LoadInterstitial();
    }

    /// <summary>
    /// Nothing is logged here; the show event goes out only once the SDK confirms the show.
    /// </summary>
    public void ShowInterstitial() => IronSourceSdk.Current.ShowInterstitial();

    public void ShowInterstitial(string placementName) => IronSourceSdk.Current.ShowInterstitial(placementName);

    public void LogFullAds(string eventName)
    {
        var analytics = Bootstrap.GetService<IAnalytics>();
        if (analytics is null)
        {
            Log.Warning("Missing an analytics provider");
            return;
        }
        // Without a context service the event still goes out, with null texts and level 0.
        var context = Context ?? new AdsContext();
        analytics.LogEvent(eventName, new OrderedDictionary<string, object?>
        {
            [AdsContext.SONG_ID] = context.SongId,
            [AdsContext.SONG_NAME] = context.SongName,
            [AdsContext.SCREEN] = context.Screen,
            [AdsContext.LEVEL] = context.Level,
        });
    }

    protected override void OnEnable()
    {
        var sdk = IronSourceSdk.Current;
        sdk.InterstitialAdReady += InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked += InterstitialAdClickedEvent;
        sdk.InterstitialAdClosed += InterstitialAdClosedEvent;
    }

    protected override void OnDisable()
    {
        // The handlers come off whichever SDK is current now, so the one installed at OnEnable
        // must still be in place.
        var sdk = IronSourceSdk.Current;
        sdk.InterstitialAdReady -= InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked -= InterstitialAdClickedEvent;
        sdk.InterstitialAdClosed -= InterstitialAdClosedEvent;
    }

    private void InterstitialAdReadyEvent()
    {
        // Subscribers run before the event is logged, so context values they change here are the
        // ones reported. SafeInvoke catches what they throw, so the logging still happens.
        AdCallbacks.SafeInvoke(onInterstitialAdReadyEvent);
        LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST_SUCCESS);
    }

    private void InterstitialAdLoadFailedEvent(IronSourceError error)
    {
        LogFullAds(FullAdsTypes.EVENT_FULLADS_REQUEST_FAILED);
        AdCallbacks.SafeInvolke(onInterstitialAdLoadFailedEvent, error.Description);
    }

    private void InterstitialAdShowSucceededEvent()
    {
        AdCallbacks.SafeInvoke(onInterstitialAdShowSucceededEvent);
        LogFullAds(FullAdsTypes.EVENT_FULLADS_SHOW);
    }

    private void InterstitialAdShowFailedEvent(IronSourceError error)
    {
        // Code 509 is reported as fullads_show_notready and any other code as fullads_show_failed;
        // subscribers get the description in both cases, not the code.
        LogFullAds(error.Code == IronSourceError.NoFill ? FullAdsTypes.EVENT_FULLADS_SHOW_NOTREADY : FullAdsTypes.EVENT_FULLADS_SHOW_FAILED);
        AdCallbacks.SafeInvolke(onInterstitialAdShowFailedEvent, error.Description);
    }

    private void InterstitialAdClickedEvent() => LogFullAds(FullAdsTypes.EVENT_FULLADS_CLICK);

    private void InterstitialAdClosedEvent()
    {
        LogFullAds(FullAdsTypes.EVENT_FULLADS_FINISH);
        AdCallbacks.SafeInvoke(onInterstitialAdClosedEvent);
    }
}
