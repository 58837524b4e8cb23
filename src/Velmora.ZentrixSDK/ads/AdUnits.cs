namespace Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}

/// <summary>The ad network's description of a rewarded placement: its name and what it pays.</summary>
public sealed class AdPlacement
{
    public string PlacementName { get; set; } = string.Empty;

    public string RewardName { get; set; } = string.Empty;

    public int RewardAmount { get; set; }
}

/// <summary>The banner service.</summary>
public interface IBannerAds
{
    /// <summary>Requests a banner of the network's standard size at <paramref name="position"/>.</summary>
    void LoadBanner(BannerPosition position = BannerPosition.BOTTOM);

    void HideBanner();

    void ShowBanner();
}

/// <summary>
/// The interstitial service. Its callback lists are multicast delegates: subscribers read the property, add
/// their function and write it back; a subscriber that throws ends that call with one error line.
/// </summary>
public interface IInterstitialAds
{
    /// <summary>Requests an interstitial; readiness comes later, through <see cref="onInterstitialAdReadyEvent"/>.</summary>
    void LoadInterstitial();

    /// <summary>Shows in the network's default placement; readiness is not tested, callers test <see cref="IsInterstitialReady"/> first.</summary>
    void ShowInterstitial();

    void ShowInterstitial(string placementName);

    /// <summary>Sends <paramref name="eventName"/> to the analytics sink with the ads context.</summary>
    void LogFullAds(string eventName);

    AdsContext? Context { get; }

    /// <summary>Takes the load error's description.</summary>
    Action<string>? onInterstitialAdLoadFailedEvent { get; set; }

    /// <summary>Takes the show error's description.</summary>
    Action<string>? onInterstitialAdShowFailedEvent { get; set; }

    Action? onInterstitialAdShowSucceededEvent { get; set; }

    Action? onInterstitialAdReadyEvent { get; set; }

    /// <summary>Whether the network holds a loaded interstitial, asked of it on every read.</summary>
    bool IsInterstitialReady { get; }

    Action? onInterstitialAdClosedEvent { get; set; }
}

/// <summary>The rewarded-video service. Callback lists as on <see cref="IInterstitialAds"/>.</summary>
public interface IVideoAds
{
    /// <summary>Shows in the network's default placement; the request always reaches the network.</summary>
    void ShowRewardedVideo();

    /// <summary>Shows in <paramref name="adPlacement"/> only when a video is available.</summary>
    void ShowRewardedVideo(string adPlacement);

    /// <summary>The last availability the network reported; false until its first report.</summary>
    bool RewardedVideoAvailability { get; }

    /// <summary>Sends <paramref name="eventName"/> to the analytics sink with the ads context.</summary>
    void LogVideoAds(string eventName);

    AdsContext? Context { get; }

    Action? onVideoAdsOpenedEvent { get; set; }

    Action? onVideoAdsClosedEvent { get; set; }

    /// <summary>Takes the placement name, the reward name and the reward amount.</summary>
    Action<string, string, int>? onVideoAdRewardedEvent { get; set; }

    /// <summary>Takes the show error's description.</summary>
    Action<string>? onVideoAdShowFailedEvent { get; set; }

    /// <summary>The network's information on <paramref name="placementName"/> as a new record, or null when it knows no such placement.</summary>
    AdPlacement? GetPlacement(string placementName);
}
