using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>
/// The banner service: loads, shows and hides one banner and writes the SDK's banner events to the
/// development log. A load request and a presented banner screen each send "bannerads_show", a click
/// "bannerads_click"; without an analytics sink these events are skipped.
/// </summary>
[InjectService]
public sealed class IronsourceBanner : Behaviour, IBannerAds
{
    public readonly string EVENT_BANNER_ADS_SHOW = VideoAdsEventTypes.EVENT_BANNERADS_SHOW;
    public readonly string EVENT_BANNER_CLICK = VideoAdsEventTypes.EVENT_BANNERADS_CLICK;

    public void LoadBanner(BannerPosition position = BannerPosition.BOTTOM)
    {
        Development.Log("LoadBanner " + position);
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_ADS_SHOW);
        IronSourceSdk.Current.LoadBanner(IronSourceBannerSize.Banner, position);
    }

    public void HideBanner() => IronSourceSdk.Current.HideBanner();

    public void ShowBanner() => IronSourceSdk.Current.DisplayBanner();

    // The service lives as long as the process, so it never unsubscribes.
    protected override void Start()
    {
        var sdk = IronSourceSdk.Current;
        sdk.BannerAdLoaded += BannerAdLoadedEvent;
        sdk.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        sdk.BannerAdClicked += BannerAdClickedEvent;
        sdk.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        sdk.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        sdk.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
    }

    private void BannerAdLoadedEvent() => Development.Log("BannerAdLoadedEvent");

    private void BannerAdLoadFailedEvent(IronSourceError error) => Development.Log("BannerAdLoadFailedEvent " + error.Description);

    private void BannerAdClickedEvent()
    {
        Development.Log("BannerAdClickedEvent");
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_CLICK);
    }

    private void BannerAdScreenPresentedEvent()
    {
        Development.Log("BannerAdScreenPresentedEvent");
        Bootstrap.GetService<IAnalytics>()?.LogEvent(EVENT_BANNER_ADS_SHOW);
    }

    private void BannerAdScreenDismissedEvent() => Development.Log("BannerAdScreenDismissedEvent");

    private void BannerAdLeftApplicationEvent() => Development.Log("BannerAdLeftApplicationEvent");
}
