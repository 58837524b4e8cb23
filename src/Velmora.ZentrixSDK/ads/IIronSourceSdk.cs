using RampFling.Engine;
using Velmora.ZentrixSDK.Core.AdUnits;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>An error the ad network reports: a code (509 means nothing to show) and a readable description.</summary>
public sealed record IronSourceError(int Code, string Description)
{
    /// <summary>The network had no ad to fill the request or to show.</summary>
    public const int NoFill = 509;
}

/// <summary>A rewarded placement as the ad network describes it.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>Banner sizes of the ad network; the services ask for the standard one.</summary>
public enum IronSourceBannerSize
{
    /// <summary>The standard 320 × 50 banner.</summary>
    Banner,
    Large,
    Rectangle,
}

/// <summary>
/// The ad-mediation SDK, as the ad services use it. Its events arrive on the main thread, during a frame; an
/// implementation takes them from <see cref="IronSourceSdkEvents"/>.
/// </summary>
public interface IIronSourceSdk
{
    void SetConsent(bool consent);

    void SetAdaptersDebug(bool enabled);

    /// <summary>Starts the network with the app key and the ad units to prepare ("rewardedvideo", "interstitial", "offerwall", "banner").</summary>
    void Init(string appKey, IReadOnlyList<string> adUnits);

    void ValidateIntegration();

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    void LoadBanner(IronSourceBannerSize size, BannerPosition position);

    void DisplayBanner();

    void HideBanner();

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    void ShowInterstitial(string placementName);

    void ShouldTrackNetworkState(bool track);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void ShowRewardedVideo(string placementName);

    /// <summary>The placement named <paramref name="placementName"/>, or null when the network knows none.</summary>
    IronSourcePlacement? GetPlacementInfo(string placementName);

    event Action? BannerAdLoaded;

    event Action<IronSourceError>? BannerAdLoadFailed;

    event Action? BannerAdClicked;

    event Action? BannerAdScreenPresented;

    event Action? BannerAdScreenDismissed;

    event Action? BannerAdLeftApplication;

    event Action? InterstitialAdReady;

    event Action<IronSourceError>? InterstitialAdLoadFailed;

    event Action? InterstitialAdShowSucceeded;

    event Action<IronSourceError>? InterstitialAdShowFailed;

    event Action? InterstitialAdClicked;

    event Action? InterstitialAdClosed;

    event Action? RewardedVideoAdOpened;

    event Action? RewardedVideoAdClosed;

    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoAdStarted;

    event Action? RewardedVideoAdEnded;

    event Action<IronSourcePlacement>? RewardedVideoAdRewarded;

    event Action<IronSourceError>? RewardedVideoAdShowFailed;

    event Action<IronSourcePlacement>? RewardedVideoAdClicked;
}

/// <summary>
/// Where the ad services find the ad-mediation SDK. Install before the first scene: the services subscribe to
/// its events when they are created. Until one is installed, an absent network stands in: nothing ever
/// loads and no event is raised.
/// </summary>
public static class IronSourceSdk
{
    // Null until first asked for: each engine gets an absent network of its own, so the services' subscriptions
    // die with their engine.
    private static readonly EngineLocal<IIronSourceSdk?> Installed = new();

    public static IIronSourceSdk Current
    {
        get => Installed.Value ??= new AbsentIronSourceSdk();
        set => Installed.Value = value ?? new AbsentIronSourceSdk();
    }

    public static void Reset() => Installed.Value = new AbsentIronSourceSdk();

    private sealed class AbsentIronSourceSdk : IronSourceSdkEvents, IIronSourceSdk
    {
        public void SetConsent(bool consent)
        {
        }

        public void SetAdaptersDebug(bool enabled)
        {
        }

        public void Init(string appKey, IReadOnlyList<string> adUnits)
        {
        }

        public void ValidateIntegration()
        {
        }

        public void OnApplicationPause(bool paused)
        {
        }

        public void LoadBanner(IronSourceBannerSize size, BannerPosition position)
        {
        }

        public void DisplayBanner()
        {
        }

        public void HideBanner()
        {
        }

        public void LoadInterstitial()
        {
        }

        public bool IsInterstitialReady() => false;

        public void ShowInterstitial()
        {
        }

        public void ShowInterstitial(string placementName)
        {
        }

        public void ShouldTrackNetworkState(bool track)
        {
        }

        public bool IsRewardedVideoAvailable() => false;

        public void ShowRewardedVideo()
        {
        }

        public void ShowRewardedVideo(string placementName)
        {
        }

        public IronSourcePlacement? GetPlacementInfo(string placementName) => null;
    }
}
