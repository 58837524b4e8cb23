/*
 * Resolves the ad services through Bootstrap and turns button presses into calls on them. Requests
 * go out through the public methods, while rewarded-video and interstitial outcomes come back
 * through the events subscribed in Start and are written to the log, so a press and its result are
 * separate log lines. Each method looks its service up again instead of keeping a reference, and a
 * missing service ends in a log line or in nothing happening, not in an exception.
 */
using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>Drives rewarded videos, banners and interstitials by hand and writes what happens to <see cref="logger"/>.</summary>
public sealed class AdSample : Behaviour
{
    private const string NoHost = " Do you forget attach Bootrap component to scene?";

    /// <summary>
    /// Read each time a line is written, so it may be assigned after the component is added; while
    /// null, the ad calls still run and only their log lines are lost.
    /// </summary>
    public LogDisplay? logger;

    protected override void Start()
    {
        // The two services are checked separately, so one being absent does not stop the other's
        // events from being logged. A service missing at this point stays unsubscribed, since
        // Start does not try again.
        if (Bootstrap.GetService<IVideoAds>() is { } video)
        {
            video.onVideoAdRewardedEvent += OnVideoAdRewarded;
            video.onVideoAdsClosedEvent += OnVideoAdsClosed;
            video.onVideoAdShowFailedEvent += OnVideoAdShowFailed;
        }
        if (Bootstrap.GetService<IInterstitialAds>() is { } interstitial)
        {
            interstitial.onInterstitialAdShowFailedEvent += OnInterstitialAdShowFailed;
            interstitial.onInterstitialAdShowSucceededEvent += OnInterstitialAdShowSucceeded;
            interstitial.onInterstitialAdClosedEvent += OnInterstitialAdClosed;
        }
    }

    // The services outlive this scene; they must not call into it once it is gone.
    protected override void OnDestroy()
    {
        // Mirrors Start handler for handler: an event added there needs its removal here. Naming
        // the same method on the same instance is enough to match the earlier subscription.
        if (Bootstrap.GetService<IVideoAds>() is { } video)
        {
            video.onVideoAdRewardedEvent -= OnVideoAdRewarded;
            video.onVideoAdsClosedEvent -= OnVideoAdsClosed;
            video.onVideoAdShowFailedEvent -= OnVideoAdShowFailed;
        }
        if (Bootstrap.GetService<IInterstitialAds>() is { } interstitial)
        {
            interstitial.onInterstitialAdShowFailedEvent -= OnInterstitialAdShowFailed;
            interstitial.onInterstitialAdShowSucceededEvent -= OnInterstitialAdShowSucceeded;
            interstitial.onInterstitialAdClosedEvent -= OnInterstitialAdClosed;
        }
    }

    public void ShowVideoAds()
    {
        var video = Bootstrap.GetService<IVideoAds>();
        if (video is null)
        {
            logger?.LogError("[VideoAds]" + NoHost);
            return;
        }
        // Tested before showing, so an unavailable video gives an error line instead of a show
        // request.
        if (!video.RewardedVideoAvailability)
        {
            logger?.LogError("[VideoAds] Video Ads service is not available.\r\nPlease check your internet connection, ironsource key, mediation adapter.");
            return;
        }
        // Nothing is returned here; reward, close and failure arrive later through the three video
        // handlers.
        video.ShowRewardedVideo();
    }

    public void LoadBannerAds()
    {
        var banner = Bootstrap.GetService<IBannerAds>();
        if (banner is null)
        {
            logger?.LogError("[Banner]" + NoHost);
            return;
        }
        logger?.Log("[Banner] Load banner and show");
        banner.LoadBanner(BannerPosition.BOTTOM);
    }

    public void HideBanner()
    {
        // Logged before the lookup, so the line records the press and appears even when no banner
        // service answers.
        logger?.Log("[Banner] Hide banner");
        Bootstrap.GetService<IBannerAds>()?.HideBanner();
    }

    /// <summary>
    /// The one request that writes nothing to the log, whether or not a service is found.
    /// </summary>
    public void ShowBanner() => Bootstrap.GetService<IBannerAds>()?.ShowBanner();

    public void LoadInterstitial()
    {
        logger?.Log("[Interstitial] Load Interstitial...");
        Bootstrap.GetService<IInterstitialAds>()?.LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        logger?.Log("[Interstitial] Show Interstitial..");
        Bootstrap.GetService<IInterstitialAds>()?.ShowInterstitial();
    }

    public void OnInterstitialAdClosed() => logger?.Log("[Interstitial] Ad Closed");

    public void OnInterstitialAdShowSucceeded() => logger?.Log("[Interstitial] Ad Show Successed");

    public void OnInterstitialAdShowFailed(string error) => logger?.LogError("[Interstitial] Ad Show Failed.\nError: " + error);

    /// <summary>
    /// The invariant culture keeps the amount's format independent of the device's language; an
    /// amount of 5 ends the line with "amount 5".
    /// </summary>
    public void OnVideoAdRewarded(string placement, string rewardName, int amount) =>
        logger?.Log(string.Format(CultureInfo.InvariantCulture, "[VideoAd RewardedEvent] placement: {0} reward: {1} amount {2}", placement, rewardName, amount));

    public void OnVideoAdsClosed() => logger?.Log("[VideoAds] Closed Event");

    public void OnVideoAdShowFailed(string error) => logger?.LogError("[VideoAds] Video Ad Show Failed.\nError: " + error);
}
