using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>An ad-mediation SDK that writes each call to a journal and raises its events when told to.</summary>
public sealed class RecordingAdSdk : IIronSourceSdk
{
    private readonly List<string> journal = [];

    public string[] Journal => [.. journal];

    public bool InterstitialReady { get; set; }

    public bool RewardedAvailable { get; set; }

    public Dictionary<string, IronSourcePlacement> Placements { get; } = new() { ["DoubleReward"] = new("DoubleReward", "Coins", 3) };

    public event Action? BannerAdLoaded;

    public event Action<IronSourceError>? BannerAdLoadFailed;

    public event Action? BannerAdClicked;

    public event Action? BannerAdScreenPresented;

    public event Action? BannerAdScreenDismissed;

    public event Action? BannerAdLeftApplication;

    public event Action? InterstitialAdReady;

    public event Action<IronSourceError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<IronSourceError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdClosed;

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoAdStarted;

    public event Action? RewardedVideoAdEnded;

    public event Action<IronSourcePlacement>? RewardedVideoAdRewarded;

    public event Action<IronSourceError>? RewardedVideoAdShowFailed;

    public event Action<IronSourcePlacement>? RewardedVideoAdClicked;

    public RecordingAdSdk Install()
    {
        IronSourceSdk.Current = this;
        return this;
    }

    public void SetConsent(bool consent) => journal.Add($"SetConsent {consent}");

    public void SetAdaptersDebug(bool enabled) => journal.Add($"SetAdaptersDebug {enabled}");

    public void Init(string appKey, IReadOnlyList<string> adUnits) => journal.Add($"Init {appKey} [{string.Join(", ", adUnits)}]");

    public void ValidateIntegration() => journal.Add("ValidateIntegration");

    public void OnApplicationPause(bool paused) => journal.Add($"OnApplicationPause {paused}");

    public void LoadBanner(IronSourceBannerSize size, BannerPosition position) => journal.Add($"LoadBanner {size} {position}");

    public void DisplayBanner() => journal.Add("DisplayBanner");

    public void HideBanner() => journal.Add("HideBanner");

    public void LoadInterstitial() => journal.Add("LoadInterstitial");

    public bool IsInterstitialReady()
    {
        journal.Add("IsInterstitialReady");
        return InterstitialReady;
    }

    public void ShowInterstitial() => journal.Add("ShowInterstitial");

    public void ShowInterstitial(string placementName) => journal.Add($"ShowInterstitial {placementName}");

    public void ShouldTrackNetworkState(bool track) => journal.Add($"ShouldTrackNetworkState {track}");

    public bool IsRewardedVideoAvailable()
    {
        journal.Add("IsRewardedVideoAvailable");
        return RewardedAvailable;
    }

    public void ShowRewardedVideo() => journal.Add("ShowRewardedVideo");

    public void ShowRewardedVideo(string placementName) => journal.Add($"ShowRewardedVideo {placementName}");

    public IronSourcePlacement? GetPlacementInfo(string placementName) => Placements.GetValueOrDefault(placementName);

    public void RaiseBannerLoaded() => BannerAdLoaded?.Invoke();

    public void RaiseBannerLoadFailed(IronSourceError e) => BannerAdLoadFailed?.Invoke(e);

    public void RaiseBannerClicked() => BannerAdClicked?.Invoke();

    public void RaiseBannerScreenPresented() => BannerAdScreenPresented?.Invoke();

    public void RaiseBannerScreenDismissed() => BannerAdScreenDismissed?.Invoke();

    public void RaiseBannerLeftApplication() => BannerAdLeftApplication?.Invoke();

    public void RaiseInterstitialReady() => InterstitialAdReady?.Invoke();

    public void RaiseInterstitialLoadFailed(IronSourceError e) => InterstitialAdLoadFailed?.Invoke(e);

    public void RaiseInterstitialShowSucceeded() => InterstitialAdShowSucceeded?.Invoke();

    public void RaiseInterstitialShowFailed(IronSourceError e) => InterstitialAdShowFailed?.Invoke(e);

    public void RaiseInterstitialClicked() => InterstitialAdClicked?.Invoke();

    public void RaiseInterstitialClosed() => InterstitialAdClosed?.Invoke();

    public void RaiseVideoOpened() => RewardedVideoAdOpened?.Invoke();

    public void RaiseVideoClosed() => RewardedVideoAdClosed?.Invoke();

    public void RaiseAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    public void RaiseVideoStarted() => RewardedVideoAdStarted?.Invoke();

    public void RaiseVideoEnded() => RewardedVideoAdEnded?.Invoke();

    public void RaiseVideoRewarded(IronSourcePlacement p) => RewardedVideoAdRewarded?.Invoke(p);

    public void RaiseVideoShowFailed(IronSourceError e) => RewardedVideoAdShowFailed?.Invoke(e);

    public void RaiseVideoClicked(IronSourcePlacement p) => RewardedVideoAdClicked?.Invoke(p);
}
