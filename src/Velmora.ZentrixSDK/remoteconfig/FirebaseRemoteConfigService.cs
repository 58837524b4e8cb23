/*
 * Switching the service on gives the SDK its settings and starts a fetch, whose continuation turns
 * the task's outcome into one success flag. That flag travels through the main-thread queue to the
 * report step, which activates fetched values, logs the SDK's status and then calls the static
 * callback. The typed getters keep no copy here: each call asks the SDK for the key and converts
 * the result.
 */
using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>Remote key-value settings: switched on after the dependency check, read by key.</summary>
public interface IIRemoteRemoteConfig
{
    bool Enable { get; set; }

    int GetIntValueRemoteConfig(string name);

    float GetFloatValueRemoteConfig(string name);

    string GetStringValueRemoteConfig(string name);

    bool GetBoolValueRemoteConfig(string name);

    void FetchRemoteDataData(bool isTest);
}

/// <summary>
/// Fetches and activates remote values. The SDK completes a fetch on a worker thread; the outcome is handed
/// to the main thread through <see cref="DoOnMainThread"/>, where it is reported and the callback runs.
/// </summary>
[InjectService(Package = "VlmFirebase")]
[StartupService]
public sealed class FirebaseRemoteConfigService : FirebaseService, IIRemoteRemoteConfig
{
    /// <summary>Called on the main thread once a fetch is handled: true when the fetch task completed.</summary>
    public static Action<bool>? onRemoteConfigFetchComplete
    {
        get => onRemoteConfigFetchCompleteLocal.Value;
        // Holds one delegate, so plain assignment replaces earlier handlers, while += reads,
        // combines and writes back.
        set => onRemoteConfigFetchCompleteLocal.Value = value;
    }

    private static readonly EngineLocal<Action<bool>?> onRemoteConfigFetchCompleteLocal = new();

    /// <summary>Cache expiry of every fetch, in hours. Default value: 0.</summary>
    public float remoteConfigFetchTimeExpire;

    private bool m_enable;

    public override bool Enable
    {
        get => m_enable;
        set
        {
            // The old value is not compared, so setting true again starts another fetch. Setting
            // false only stores the flag: a fetch already running still reports and calls the
            // callback.
            m_enable = value;
            if (!value)
                return;
            FirebaseSdk.RemoteConfig.Settings = new ConfigSettings { IsDeveloperMode = true };
            FetchRemoteDataData(false);
            Development.Log("RemoteConfig configured and ready!");
        }
    }

    public void FetchRemoteDataData(bool isTest)
    {
        Development.Log("RemoteConfig Fetching data...");
        // Fractions count, so 0.5 gives 30 minutes. The continuation has no outcome filter and
        // therefore also runs for faulted and cancelled fetches.
        FirebaseSdk.RemoteConfig.FetchAsync(TimeSpan.FromHours(remoteConfigFetchTimeExpire))
            .ContinueWith(FetchComplete, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>
    /// Keeps only the low 32 bits of the long: 4294967297 reads as 1, and 2147483648 as
    /// -2147483648, without an exception.
    /// </summary>
    public int GetIntValueRemoteConfig(string name) => unchecked((int)FirebaseSdk.RemoteConfig.GetValue(name).LongValue);

    /// <summary>
    /// Narrowing rounds to float precision: 16777217 reads as 16777216.
    /// </summary>
    public float GetFloatValueRemoteConfig(string name) => (float)FirebaseSdk.RemoteConfig.GetValue(name).DoubleValue;

    public string GetStringValueRemoteConfig(string name) => FirebaseSdk.RemoteConfig.GetValue(name).StringValue;

    public bool GetBoolValueRemoteConfig(string name) => FirebaseSdk.RemoteConfig.GetValue(name).BooleanValue;

    public void DisplayAllKeys()
    {
        Development.Log("RemoteConfig Current Keys:");
        foreach (var key in FirebaseSdk.RemoteConfig.Keys)
            Development.Log("Firebase Remotes Key:" + key);
    }

    /// <summary>Runs on the thread that completed the fetch: it only logs and queues the report.</summary>
    private static void FetchComplete(Task fetch)
    {
        var succeeded = false;
        if (fetch.IsCanceled)
            Log.Info("RemoteConfig Fetch canceled.");
        else if (fetch.IsFaulted)
        {
            // Reading the exception marks it observed, so it does not surface later as an
            // unobserved task exception.
            _ = fetch.Exception;
            Log.Info("RemoteConfig Fetch encountered an error.");
        }
        else if (fetch.IsCompleted)
            succeeded = true;
        // Without a live host or a registered queue the report is dropped: nothing is activated
        // and the callback does not run.
        Bootstrap.Instance?.GetRequiredService<DoOnMainThread>()?.QueueOnMainThread(() => ReportFetch(succeeded));
    }

    private static void ReportFetch(bool succeeded)
    {
        if (!succeeded)
        {
            Development.Log("Firebase RemoteConfig Fetch Error");
            onRemoteConfigFetchComplete?.Invoke(false);
            return;
        }
        Development.Log("Firebase RemoteConfig Fetch completed successfully!, Developer to do with Firebase Remote Config Here");
        var sdk = FirebaseSdk.RemoteConfig;
        var info = sdk.Info;
        // A completed task may still carry a failed status: a throttled fetch logs its end time,
        // activates nothing, and the callback below still receives true.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Activation comes before the callback, so handlers that read settings do so after
                // it.
                sdk.ActivateFetched();
                Development.Log(string.Format(CultureInfo.InvariantCulture, "RemoteConfig Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Development.Log("RemoteConfig Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Development.Log("RemoteConfig Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Development.Log("RemoteConfig Latest Fetch call still pending.");
                break;
        }
        onRemoteConfigFetchComplete?.Invoke(true);
    }
}
