using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.LocalSdks;

/// <summary>
/// The local stand-ins of the outside SDKs, installed where the services find them. They keep their files
/// under <c>sdk/</c> in the data dir. Install before the first scene loads; dispose after the last frame,
/// which writes out the queued event lines.
/// </summary>
public sealed class LocalSdkSuite : IDisposable
{
    private readonly JsonLinesWriter analyticsLines;
    private readonly JsonLinesWriter attributionLines;
    private readonly LocalMessaging messaging;
    private readonly IFirebaseAppSdk app;
    private readonly IAppsFlyerSdk attribution;
    private bool disposed;

    private LocalSdkSuite(LocalSdkOptions options, string sdkDir, LocalAdOptions ads)
    {
        Ads = new LocalAdNetwork(ads);
        SdkDir = sdkDir;
        analyticsLines = new JsonLinesWriter(Path.Combine(sdkDir, "analytics-events.jsonl"));
        attributionLines = new JsonLinesWriter(Path.Combine(sdkDir, "attribution-events.jsonl"));
        app = new LocalDependencyCheck(options);
        Analytics = new LocalAnalytics(analyticsLines);
        RemoteConfig = new LocalRemoteConfig(options, Path.Combine(sdkDir, "remote-config.json"));
        messaging = new LocalMessaging(options, sdkDir);
        attribution = new LocalAttribution(attributionLines);
    }

    /// <summary>Where the stand-ins keep their files: DATA_DIR/sdk.</summary>
    public string SdkDir { get; }

    /// <summary>The ad network, for unattended runs that close its ads.</summary>
    public LocalAdNetwork Ads { get; }

    internal IFirebaseAnalyticsSdk Analytics { get; }

    internal IFirebaseRemoteConfigSdk RemoteConfig { get; }

    internal LocalMessaging Messaging => messaging;

    /// <summary>Creates every stand-in from <paramref name="options"/> and <paramref name="ads"/> (default: the normal ad network) and installs it for the services.</summary>
    /// <remarks>A data dir where the sdk folder cannot be made (read-only, full) costs one error line for the
    /// folder and one for each file a stand-in then fails to keep: the stand-ins still run, and whatever they
    /// would keep is lost for this run only.</remarks>
    public static LocalSdkSuite Install(LocalSdkOptions options, string dataDir, LocalAdOptions? ads = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var sdkDir = Path.Combine(dataDir, "sdk");
        try
        {
            Directory.CreateDirectory(sdkDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The SDK folder {sdkDir} cannot be made ({e.Message}); its files are not kept this run.");
        }
        var suite = new LocalSdkSuite(options, sdkDir, ads ?? new LocalAdOptions());
        FirebaseSdk.App = suite.app;
        FirebaseSdk.Analytics = suite.Analytics;
        FirebaseSdk.RemoteConfig = suite.RemoteConfig;
        FirebaseSdk.Messaging = suite.messaging;
        AppsFlyerSdk.Current = suite.attribution;
        IronSourceSdk.Current = suite.Ads;
        return suite;
    }

    /// <summary>Stops the workers, writes out the queued lines and takes the stand-ins out again.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        messaging.Dispose();
        analyticsLines.Dispose();
        attributionLines.Dispose();
        if (ReferenceEquals(FirebaseSdk.App, app))
            FirebaseSdk.Reset();
        if (ReferenceEquals(AppsFlyerSdk.Current, attribution))
            AppsFlyerSdk.Reset();
        if (ReferenceEquals(IronSourceSdk.Current, Ads))
            IronSourceSdk.Reset();
    }
}
