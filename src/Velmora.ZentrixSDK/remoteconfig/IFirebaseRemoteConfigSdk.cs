namespace Velmora.ZentrixSDK.Firebase;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>The remote-config SDK's settings record.</summary>
public sealed record ConfigSettings
{
    public bool IsDeveloperMode { get; init; }
}

/// <summary>What the SDK knows about its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>One remote value, readable in each of the SDK's four kinds.</summary>
public sealed record ConfigValue(long LongValue, double DoubleValue, string StringValue, bool BooleanValue)
{
    /// <summary>The value of a key the SDK does not know.</summary>
    public static readonly ConfigValue Default = new(0, 0, string.Empty, false);
}

/// <summary>The remote-config SDK, as <see cref="FirebaseRemoteConfigService"/> uses it.</summary>
public interface IFirebaseRemoteConfigSdk
{
    ConfigSettings Settings { get; set; }

    /// <summary>Fetches remote values, reusing a cache younger than <paramref name="cacheExpiration"/>; the task completes, faults or is cancelled on an SDK thread.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    ConfigInfo Info { get; }

    /// <summary>Makes the fetched values the active ones; false when there was nothing new.</summary>
    bool ActivateFetched();

    IEnumerable<string> Keys { get; }

    /// <summary>The active value of <paramref name="key"/>.</summary>
    ConfigValue GetValue(string key);
}
