using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;
using Velmora.ZentrixSDK.Core.Configuration;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Core;

/// <summary>One service class as the host knows it: its type and how to make one.</summary>
internal sealed class ServiceDeclaration
{
    private ServiceDeclaration(Type type, Func<GameObject, Behaviour>? addTo, Func<object>? construct)
    {
        Type = type;
        AddTo = addTo;
        Construct = construct;
    }

    public Type Type { get; }

    /// <summary>Adds the service component to an object; null for plain-object services.</summary>
    public Func<GameObject, Behaviour>? AddTo { get; }

    /// <summary>Makes a plain-object service with its default constructor; null for components.</summary>
    public Func<object>? Construct { get; }

    public static ServiceDeclaration Component<T>()
        where T : Behaviour, new() => new(typeof(T), static go => go.AddComponent<T>(), null);

    public static ServiceDeclaration Plain<T>()
        where T : class, new() => new(typeof(T), null, static () => new T());
}

/// <summary>
/// The service classes of this module in declaration order. The order breaks ties of
/// <see cref="InjectServiceAttribute.Order"/> and is the order in which start-up hooks run.
/// </summary>
internal static class ServiceDeclarations
{
    public static readonly IReadOnlyList<ServiceDeclaration> All =
    [
        ServiceDeclaration.Component<IronsourceBanner>(),
        ServiceDeclaration.Component<IronSourceInterstitial>(),
        ServiceDeclaration.Component<IronSourceRewardedVideo>(),
        ServiceDeclaration.Component<IronSourceService>(),
        ServiceDeclaration.Component<FirebaseAnalyticsService>(),
        ServiceDeclaration.Component<FirebaseMessagingService>(),
        ServiceDeclaration.Component<FirebaseRemoteConfigService>(),
        ServiceDeclaration.Component<GoogleServiceChecker>(),
        ServiceDeclaration.Component<DoOnMainThread>(),
        ServiceDeclaration.Plain<ConfigurationService>(),
        ServiceDeclaration.Plain<EngagmentAnalytics>(),
        ServiceDeclaration.Plain<AdsContext>(),
        ServiceDeclaration.Component<AppsflyerAndroidService>(),
        ServiceDeclaration.Component<AppsflyerWindowsService>(),
        ServiceDeclaration.Component<AppsflyerMacService>(),
        ServiceDeclaration.Component<AppsflyerIosService>(),
    ];

    public static ServiceDeclaration? Find(Type type)
    {
        foreach (var d in All)
        {
            if (d.Type == type)
                return d;
        }
        return null;
    }
}
