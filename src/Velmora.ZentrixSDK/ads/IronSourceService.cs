using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Configuration;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>The ad mediation's settings record, loaded from the "ironsource" resource; its keys are product settings, never logged.</summary>
public sealed class IronSourceConfiguration
{
    public string appKeyIos { get; init; } = string.Empty;

    public string appKeyAndroid { get; init; } = string.Empty;

    public bool consent { get; init; }
}

/// <summary>
/// Starts the ad-mediation SDK once per process: consent, adapter debugging and integration validation in a
/// development build, and initialisation with the app key and the four ad units. Forwards the app's pause
/// and resume to the SDK.
/// </summary>
[InjectService(Package = "VlmIronSource")]
[StartupService]
[ServiceConfiguration("ironsource", typeof(IronSourceConfiguration))]
public sealed class IronSourceService : Behaviour, IStartup
{
    /// <summary>The ad units the SDK prepares, in the order it is given them.</summary>
    public static readonly IReadOnlyList<string> AdUnits = ["rewardedvideo", "interstitial", "offerwall", "banner"];

    public IronSourceConfiguration? configuration;

    public void Startup()
    {
        configuration = Bootstrap.Instance?.GetRequiredService<ConfigurationService>()?.GetConfiguration<IronSourceService, IronSourceConfiguration>();
        // Without its settings there is no app key to start with; the loader has already said so.
        if (configuration is null)
            return;
        var sdk = IronSourceSdk.Current;
        var platform = GameEngine.RequireCurrent().Platform;
        sdk.SetConsent(configuration.consent);
        if (platform.IsDevelopmentBuild)
            sdk.SetAdaptersDebug(true);
        var appKey = platform.Platform == RuntimePlatform.IPhonePlayer ? configuration.appKeyIos : configuration.appKeyAndroid;
        sdk.Init(appKey, AdUnits);
        if (platform.IsDevelopmentBuild)
            sdk.ValidateIntegration();
    }

    protected override void OnApplicationPause(bool paused) => IronSourceSdk.Current.OnApplicationPause(paused);
}
