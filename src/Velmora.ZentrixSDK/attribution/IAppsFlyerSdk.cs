using RampFling.Engine;

namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>The install-attribution SDK, as the attribution services use it. No call returns a result.</summary>
public interface IAppsFlyerSdk
{
    void SetDevKey(string devKey);

    /// <summary>Starts the SDK; its callbacks go to the scene object named <paramref name="callbackObjectName"/>.</summary>
    void Initialize(string devKey, string callbackObjectName);

    void SetAppId(string appId);

    void RequestConversionData();

    void TrackAppLaunch();

    void SendRichEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values);
}

/// <summary>Where the attribution services find the SDK; until the app installs one, calls go nowhere.</summary>
public static class AppsFlyerSdk
{
    private static readonly EngineLocal<IAppsFlyerSdk> Installed = new(AbsentAppsFlyerSdk.Instance);

    public static IAppsFlyerSdk Current
    {
        get => Installed.Value;
        set => Installed.Value = value ?? AbsentAppsFlyerSdk.Instance;
    }

    public static void Reset() => Installed.Value = AbsentAppsFlyerSdk.Instance;

    private sealed class AbsentAppsFlyerSdk : IAppsFlyerSdk
    {
        public static readonly AbsentAppsFlyerSdk Instance = new();

        public void SetDevKey(string devKey)
        {
        }

        public void Initialize(string devKey, string callbackObjectName)
        {
        }

        public void SetAppId(string appId)
        {
        }

        public void RequestConversionData()
        {
        }

        public void TrackAppLaunch()
        {
        }

        public void SendRichEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values)
        {
        }
    }
}
