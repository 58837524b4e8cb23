using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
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
/// The ad-mediation start-up service. For now it loads its settings record; configuring and initialising the
/// ad SDK arrives with the ad services.
/// </summary>
[InjectService(Package = "VlmIronSource")]
[StartupService]
[ServiceConfiguration("ironsource", typeof(IronSourceConfiguration))]
public sealed class IronSourceService : Behaviour, IStartup
{
    public IronSourceConfiguration? configuration;

    public void Startup() =>
        configuration = Bootstrap.Instance?.GetRequiredService<ConfigurationService>()?.GetConfiguration<IronSourceService, IronSourceConfiguration>();
}

/// <summary>The banner service's place in the registry; its behaviour arrives with the ad services.</summary>
[InjectService]
public sealed class IronsourceBanner : Behaviour, IBannerAds
{
}

/// <summary>The interstitial service's place in the registry; its behaviour arrives with the ad services.</summary>
[InjectService]
public sealed class IronSourceInterstitial : Behaviour, IInterstitialAds
{
}

/// <summary>The rewarded-video service's place in the registry; its behaviour arrives with the ad services.</summary>
[InjectService]
public sealed class IronSourceRewardedVideo : Behaviour, IVideoAds
{
}
