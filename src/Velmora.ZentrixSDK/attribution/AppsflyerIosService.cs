using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>The iOS device variant: the app identifier goes in before conversion data and the launch report.</summary>
[InjectService(Package = "VlmAppsflyers", TargetPlatform = 8)]
[StartupService]
public sealed class AppsflyerIosService : AppsflyerService
{
    public override void Init(string devKey, string ituneId)
    {
        var sdk = AppsFlyerSdk.Current;
        sdk.SetDevKey(devKey);
        sdk.SetAppId(ituneId);
        sdk.RequestConversionData();
        sdk.TrackAppLaunch();
        IsInitialized = true;
        LogEvent(OpenSessionEvent);
    }

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_ios_conversion");
}
