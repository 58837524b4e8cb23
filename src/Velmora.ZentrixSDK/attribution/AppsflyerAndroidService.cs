/*
 * Starts the attribution SDK on Android: the key is set first, then the SDK is initialised with
 * the name of the object that receives its callbacks, and only then is the open-session event
 * sent.
 */
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>The Android device variant.</summary>
[InjectService(Package = "VlmAppsflyers", TargetPlatform = 11)]
[StartupService]
public sealed class AppsflyerAndroidService : AppsflyerService
{
    public override void Init(string devKey, string ituneId)
    {
        var sdk = AppsFlyerSdk.Current;
        sdk.SetDevKey(devKey);
        sdk.Initialize(devKey, nameof(AppsFlyerTrackerCallbacks));
        IsInitialized = true;
        LogEvent(OpenSessionEvent);
    }

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_android_conversion");
}
