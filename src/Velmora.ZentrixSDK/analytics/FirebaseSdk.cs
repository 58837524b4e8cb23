using RampFling.Engine;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>
/// Where the services find the analytics SDK's parts. The app installs them before the first scene; until
/// then an absent SDK stands in: its dependency check reports "any other reason" and every other call does nothing.
/// </summary>
public static class FirebaseSdk
{
    private static readonly EngineLocal<IFirebaseAppSdk> AppLocal = new(AbsentFirebaseSdk.Instance);
    private static readonly EngineLocal<IFirebaseAnalyticsSdk> AnalyticsLocal = new(AbsentFirebaseSdk.Instance);
    private static readonly EngineLocal<IFirebaseRemoteConfigSdk> RemoteConfigLocal = new(AbsentFirebaseSdk.Instance);
    private static readonly EngineLocal<IFirebaseMessagingSdk> MessagingLocal = new(AbsentFirebaseSdk.Instance);

    public static IFirebaseAppSdk App
    {
        get => AppLocal.Value;
        // Assigning null uninstalls this part only; the other three keep what they have.
        set => AppLocal.Value = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseAnalyticsSdk Analytics
    {
        get => AnalyticsLocal.Value;
        set => AnalyticsLocal.Value = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseRemoteConfigSdk RemoteConfig
    {
        get => RemoteConfigLocal.Value;
        set => RemoteConfigLocal.Value = value ?? AbsentFirebaseSdk.Instance;
    }

    public static IFirebaseMessagingSdk Messaging
    {
        get => MessagingLocal.Value;
        set => MessagingLocal.Value = value ?? AbsentFirebaseSdk.Instance;
    }

    /// <summary>Back to the absent SDK.</summary>
    public static void Reset()
    {
        AppLocal.Value = AbsentFirebaseSdk.Instance;
        AnalyticsLocal.Value = AbsentFirebaseSdk.Instance;
        RemoteConfigLocal.Value = AbsentFirebaseSdk.Instance;
        MessagingLocal.Value = AbsentFirebaseSdk.Instance;
    }

    /// <summary>
    /// One instance fills all four slots, so it implements every interface. It keeps no events or
    /// subscriptions, but its two settable properties do hold what is written to them, and Reset
    /// does not clear them.
    /// </summary>
    private sealed class AbsentFirebaseSdk : IFirebaseAppSdk, IFirebaseAnalyticsSdk, IFirebaseRemoteConfigSdk, IFirebaseMessagingSdk
    {
        public static readonly AbsentFirebaseSdk Instance = new();

        public ConfigSettings Settings { get; set; } = new();

        /// <summary>
        /// Reports a failed fetch with the earliest possible times, so a reader cannot take it for
        /// fetched data.
        /// </summary>
        public ConfigInfo Info { get; } = new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

        public IEnumerable<string> Keys => [];

        public bool TokenRegistrationOnInitEnabled { get; set; }

        public event EventHandler<MessageReceivedEventArgs>? MessageReceived
        {
            // Handlers are discarded, not stored, so a subscriber is not kept alive by this static
            // instance and is never called.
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

        /// <summary>
        /// The failure comes back inside the task: the call itself does not throw, but awaiting it
        /// does. This is the one method here that reports an error.
        /// </summary>
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.FromException(new InvalidOperationException("No remote-config SDK is installed."));

        public bool ActivateFetched() => false;

        public ConfigValue GetValue(string key) => ConfigValue.Default;

        /// <summary>
        /// Reports success although nothing is subscribed, so callers can await it without handling
        /// an error.
        /// </summary>
        public Task SubscribeAsync(string topic) => Task.CompletedTask;
    }
}
