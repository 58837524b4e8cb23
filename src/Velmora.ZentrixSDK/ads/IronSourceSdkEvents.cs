/*
 * Holds the subscriber lists behind the ad network's events and lets other code fire them. C# lets
 * only the declaring class raise such an event, so even a derived network has to go through the
 * Raise methods. Raising runs the subscribers at once on the calling thread:
 * RaiseInterstitialAdReady, for example, runs the interstitial service's handler, and through it
 * the game's callbacks, before it returns. Nothing is queued or replayed, so an event raised
 * before anyone subscribes is lost.
 */
namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>
/// The events of <see cref="IIronSourceSdk"/>, declared once, with a method that raises each: an ad network derives
/// from this, implements the interface's calls, and raises its events through these methods. The services hold the
/// network as the interface, which has no raise methods.
/// </summary>
public abstract class IronSourceSdkEvents
{
    /// <summary>
    /// Names and delegate types must match the interface's events, because a derived network
    /// satisfies the interface with these inherited members.
    /// </summary>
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

    /// <summary>
    /// With no subscribers the delegate is null and the call does nothing. Nothing is caught here,
    /// so an exception that leaves a subscriber skips the later ones and reaches the raiser.
    /// </summary>
    public void RaiseBannerAdLoaded() => BannerAdLoaded?.Invoke();

    public void RaiseBannerAdLoadFailed(IronSourceError error) => BannerAdLoadFailed?.Invoke(error);

    public void RaiseBannerAdClicked() => BannerAdClicked?.Invoke();

    public void RaiseBannerAdScreenPresented() => BannerAdScreenPresented?.Invoke();

    public void RaiseBannerAdScreenDismissed() => BannerAdScreenDismissed?.Invoke();

    public void RaiseBannerAdLeftApplication() => BannerAdLeftApplication?.Invoke();

    public void RaiseInterstitialAdReady() => InterstitialAdReady?.Invoke();

    public void RaiseInterstitialAdLoadFailed(IronSourceError error) => InterstitialAdLoadFailed?.Invoke(error);

    public void RaiseInterstitialAdShowSucceeded() => InterstitialAdShowSucceeded?.Invoke();

    public void RaiseInterstitialAdShowFailed(IronSourceError error) => InterstitialAdShowFailed?.Invoke(error);

    public void RaiseInterstitialAdClicked() => InterstitialAdClicked?.Invoke();

    public void RaiseInterstitialAdClosed() => InterstitialAdClosed?.Invoke();

    public void RaiseRewardedVideoAdOpened() => RewardedVideoAdOpened?.Invoke();

    public void RaiseRewardedVideoAdClosed() => RewardedVideoAdClosed?.Invoke();

    /// <summary>
    /// The value is passed on without comparing it to the previous one, so raising true twice
    /// notifies subscribers twice.
    /// </summary>
    public void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    public void RaiseRewardedVideoAdStarted() => RewardedVideoAdStarted?.Invoke();

    public void RaiseRewardedVideoAdEnded() => RewardedVideoAdEnded?.Invoke();

    /// <summary>
    /// The placement must not be null: the rewarded-video service reads its members without a
    /// check.
    /// </summary>
    public void RaiseRewardedVideoAdRewarded(IronSourcePlacement placement) => RewardedVideoAdRewarded?.Invoke(placement);

    public void RaiseRewardedVideoAdShowFailed(IronSourceError error) => RewardedVideoAdShowFailed?.Invoke(error);

    public void RaiseRewardedVideoAdClicked(IronSourcePlacement placement) => RewardedVideoAdClicked?.Invoke(placement);
}
