/*
 * Pairs three event subscriptions made in Start with their removal in OnDestroy, looking the
 * interstitial service up anew each time; the handlers have empty bodies, so an ad's outcome
 * changes no game state.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>Listens to the interstitial's results for the game scene's lifetime; the game does not act on them.</summary>
public sealed class InterstitialAdsEventsHandler : Behaviour
{
    protected override void Start()
    {
        // With no interstitial service registered, nothing is subscribed and the component stays
        // idle.
        if (Bootstrap.GetService<IInterstitialAds>() is not { } ads)
            return;
        ads.onInterstitialAdShowFailedEvent += InterstitialAdShowFailed;
        ads.onInterstitialAdShowSucceededEvent += InterstitialAdShowSucceeded;
        ads.onInterstitialAdClosedEvent += InterstitialAdClosed;
    }

    /// <summary>
    /// Without this, the service's events would keep references to this destroyed component and go
    /// on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Bootstrap.GetService<IInterstitialAds>() is not { } ads)
            return;
        ads.onInterstitialAdShowFailedEvent -= InterstitialAdShowFailed;
        ads.onInterstitialAdShowSucceededEvent -= InterstitialAdShowSucceeded;
        ads.onInterstitialAdClosedEvent -= InterstitialAdClosed;
    }

    private void InterstitialAdShowFailed(string error)
    {
    }

    private void InterstitialAdShowSucceeded()
    {
    }

    private void InterstitialAdClosed()
    {
    }
}
