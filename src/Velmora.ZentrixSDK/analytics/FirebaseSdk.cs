namespace Velmora.ZentrixSDK.Firebase;

/// <summary>
/// Where the services find the analytics SDK's parts. The app installs them before the first scene; until
/// then an absent SDK stands in: its dependency check reports "any other reason" and every other call does nothing.
/// </summary>
public static class FirebaseSdk
{
    private static IFirebaseAppSdk app = AbsentFirebaseSdk.Instance;
    private static IFirebaseAnalyticsSdk analytics = AbsentFirebaseSdk.Instance;
    private static IFirebaseRemoteConfigSdk remoteConfig = AbsentFirebaseSdk.Instance;
    private static IFirebaseMessagingSdk messaging = AbsentFirebaseSdk.Instance;

    public static IFirebaseAppSdk App
    {
        get => app;
        set => app = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseAnalyticsSdk Analytics
    {
        get => analytics;
        set => analytics = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseRemoteConfigSdk RemoteConfig
    {
        get => remoteConfig;
        set => remoteConfig = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseMessagingSdk Messaging
    {
        get => messaging;
        set => messaging = value ?? AbsentFirebaseSdk.Instance;
    }

    /// <summary>Back to the absent SDK.</summary>
    public static void Reset()
    {
        app = AbsentFirebaseSdk.Instance;
        analytics = AbsentFirebaseSdk.Instance;
        remoteConfig = AbsentFirebaseSdk.Instance;
        messaging = AbsentFirebaseSdk.Instance;
    }

    private sealed class AbsentFirebaseSdk : IFirebaseAppSdk, IFirebaseAnalyticsSdk, IFirebaseRemoteConfigSdk, IFirebaseMessagingSdk
    {
        public static readonly AbsentFirebaseSdk Instance = new();

        public ConfigSettings Settings { get; set; } = new();

        public ConfigInfo Info { get; } = new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

        public IEnumerable<string> Keys => [];

        public bool TokenRegistrationOnInitEnabled { get; set; }

        public event EventHandler<MessageReceivedEventArgs>? MessageReceived
        {
            add { }
            remove { }
        }

        public event EventHandler<TokenReceivedEventArgs>? TokenReceived
        {
            add { }
            remove { }
        }

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void LogEvent(string name)
        {
        }

        public void LogEvent(string name, Parameter[] parameters)
        {
        }

        public void SetUserProperty(string name, string value)
        {
        }

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.FromException(new InvalidOperationException("No remote-config SDK is installed."));

        public bool ActivateFetched() => false;

        public ConfigValue GetValue(string key) => ConfigValue.Default;

        public Task SubscribeAsync(string topic) => Task.CompletedTask;
    }
}
