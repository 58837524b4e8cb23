/*
 * Plays the Firebase app, analytics, remote config and messaging SDKs and the AppsFlyer SDK in one
 * object, so that a test can check the order of calls across them. Install puts it behind all five
 * entry points. Replies come from properties that a test can change, and messages and tokens are
 * raised on request. Calls may arrive from several threads, so one lock guards what is recorded.
 */
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>Every outside SDK at once, writing each call to one journal in call order.</summary>
public sealed class RecordingSdk : IFirebaseAppSdk, IFirebaseAnalyticsSdk, IFirebaseRemoteConfigSdk, IFirebaseMessagingSdk, IAppsFlyerSdk
{
    /// <summary>
    /// Also serves as the lock object for events, so both lists are read and written under the same
    /// lock.
    /// </summary>
    private readonly List<string> journal = [];
    private readonly List<(string Name, Parameter[] Parameters)> events = [];

    /// <summary>What the dependency check returns. Default value: available at once.</summary>
    public Func<Task<DependencyStatus>> Check { get; set; } = () => Task.FromResult(DependencyStatus.Available);

    /// <summary>What a fetch returns. Default value: a fetch that never completes, so nothing outlives the test.</summary>
    public Func<Task> Fetch { get; set; } = () => new TaskCompletionSource().Task;

    /// <summary>Thrown by analytics logging when set.</summary>
    public Exception? LogFailure { get; set; }

    public ConfigSettings Settings { get; set; } = new();

    /// <summary>
    /// Stays as set: a fetch does not update it, so a test that needs another outcome assigns it.
    /// </summary>
    public ConfigInfo Info { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, new DateTime(2026, 1, 2, 3, 4, 5), DateTime.MinValue);

    public Dictionary<string, ConfigValue> Values { get; } = [];

    public IEnumerable<string> Keys => Values.Keys;

    public bool TokenRegistrationOnInitEnabled { get; set; }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>
    /// Copies under the lock, so the result can be examined while other threads go on recording.
    /// </summary>
    public string[] Journal
    {
        get
        {
            lock (journal)
                return [.. journal];
        }
    }

    public (string Name, Parameter[] Parameters)[] Events
    {
        get
        {
            lock (journal)
                return [.. events];
        }
    }

    public RecordingSdk Install()
    {
        FirebaseSdk.App = this;
        FirebaseSdk.Analytics = this;
        FirebaseSdk.RemoteConfig = this;
        FirebaseSdk.Messaging = this;
        AppsFlyerSdk.Current = this;
        return this;
    }

    /// <summary>Delivers a message the way the SDK does: on a worker thread.</summary>
    public void DeliverMessage(FirebaseMessage message) =>
        Task.Run(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message))).Wait();

    /// <summary>
    /// Wait returns once the handlers have finished; an exception from a handler comes out here,
    /// wrapped in an AggregateException.
    /// </summary>
    public void DeliverToken(string token) =>
        Task.Run(() => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token))).Wait();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Recorded before Check runs, so the call is in the journal even if Check throws or its
        // task never completes.
        Record("CheckAndFixDependencies");
        return Check();
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Record($"SetAnalyticsCollectionEnabled {enabled}");

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, Parameter[] parameters)
    {
        // Thrown before anything is recorded, so a failed event leaves no trace in either list.
        if (LogFailure is { } failure)
            throw failure;
        lock (journal)
        {
            events.Add((name, parameters));
            journal.Add($"LogEvent {name}");
        }
    }

    public void SetUserProperty(string name, string value) => Record($"SetUserProperty {name}={value}");

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // Settings are read at the moment of the call; a zero expiration outside developer mode
        // gives "Fetch 0h dev=False".
        Record($"Fetch {cacheExpiration.TotalHours}h dev={Settings.IsDeveloperMode}");
        return Fetch();
    }

    public bool ActivateFetched()
    {
        Record("ActivateFetched");
        return true;
    }

    /// <summary>
    /// Reads Values directly, so entries count at once, without a fetch or an activation.
    /// </summary>
    public ConfigValue GetValue(string key) => Values.GetValueOrDefault(key, ConfigValue.Default);

    public Task SubscribeAsync(string topic)
    {
        Record($"Subscribe {topic}");
        return Task.CompletedTask;
    }

    public void SetDevKey(string devKey) => Record($"SetDevKey {devKey}");

    public void Initialize(string devKey, string callbackObjectName) => Record($"Initialize {devKey} {callbackObjectName}");

    public void SetAppId(string appId) => Record($"SetAppId {appId}");

    public void RequestConversionData() => Record("RequestConversionData");

    public void TrackAppLaunch() => Record("TrackAppLaunch");

    /// <summary>
    /// The doubled braces print literal ones, as in "SendRichEvent af_open_session {af_count=1}".
    /// </summary>
    public void SendRichEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values) =>
        Record($"SendRichEvent {eventName} {{{string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"))}}}");

    private void Record(string call)
    {
        lock (journal)
            journal.Add(call);
    }
}
