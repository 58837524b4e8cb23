/*
 * Serves configuration values in two stages: a fetch stores what it read in fetched, and
 * ActivateFetched moves that to active, which GetValue and Keys read. FetchAsync delays on a pool
 * thread, then Fetch either acts out the configured mode or reads the file through Read and
 * ValueOf. Values, settings, status and last success time are shared between callers and fetches,
 * and gate guards them all. An app has to fetch and then activate before new values show.
 */
using System.Globalization;
using System.Text.Json;
using RampFling.Engine;
using Velmora.ZentrixSDK.Firebase;

namespace RampFling.LocalSdks;

/// <summary>
/// The remote-config SDK. A fetch waits a little on a worker thread and, in the Ok mode, reads the flat JSON
/// object in sdk/remote-config.json (absent: no keys); activation makes those the values the reads see.
/// The other modes make the fetch fail, be cancelled, or report throttled or pending.
/// </summary>
internal sealed class LocalRemoteConfig(LocalSdkOptions options, string path) : IFirebaseRemoteConfigSdk
{
    private static readonly TimeSpan ThrottlePeriod = TimeSpan.FromHours(1);

    private readonly object gate = new();
    private ConfigSettings settings = new();
    private ConfigInfo info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    /// <summary>
    /// Null means nothing waits for activation; an empty list is a fetch that found no keys, and
    /// activating it clears the active values.
    /// </summary>
    private List<KeyValuePair<string, ConfigValue>>? fetched;
    private List<KeyValuePair<string, ConfigValue>> active = [];
    /// <summary>
    /// MinValue until the first successful read, so an ordinary cache expiry cannot take the
    /// initial state for fresh.
    /// </summary>
    private DateTime lastSuccess = DateTime.MinValue;

    public ConfigSettings Settings
    {
        get
        {
            lock (gate)
                return settings;
        }
        set
        {
            lock (gate)
                settings = value ?? new ConfigSettings();
        }
    }

    public ConfigInfo Info
    {
        get
        {
            lock (gate)
                return info;
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            // Made into an array inside the lock, since a lazy query would run after the lock is
            // released.
            lock (gate)
                return active.Select(kv => kv.Key).ToArray();
        }
    }

    /// <summary>
    /// What Fetch throws ends up in the task: the Fail mode leaves it faulted, and the Cancel mode
    /// leaves it cancelled.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        await Task.Delay(options.RemoteConfigFetchDelay).ConfigureAwait(false);
        Fetch(cacheExpiration);
    });

    public bool ActivateFetched()
    {
        lock (gate)
        {
            if (fetched is null)
                return false;
            // The whole set is swapped, not merged, so a key missing from the new fetch falls back
            // to the default. A second call without a new fetch returns false.
            active = fetched;
            fetched = null;
            return true;
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            // The match is exact and case-sensitive; if the file repeats a key, the first entry
            // wins.
            foreach (var (k, v) in active)
            {
                if (k == key)
                    return v;
            }
        }
        return ConfigValue.Default;
    }

    private void Fetch(TimeSpan cacheExpiration)
    {
        var now = DateTime.Now;
        switch (options.RemoteConfig)
        {
            case RemoteConfigMode.Fail:
                SetInfo(LastFetchStatus.Failure, FetchFailureReason.Error);
                throw new InvalidOperationException("The remote-config fetch failed.");
            case RemoteConfigMode.Cancel:
                // Info stays as it was in this mode.
                throw new OperationCanceledException("The remote-config fetch was cancelled.");
            case RemoteConfigMode.Throttle:
                // Ends without an exception, so callers learn of the throttling from Info; a fetch
                // at 14:00 reports an end time of 15:00.
                lock (gate)
                    info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now + ThrottlePeriod };
                return;
            case RemoteConfigMode.Pending:
                SetInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid);
                return;
        }

        // With an expiry of 12 hours, a read at 10:00 still serves a fetch at 11:00, while an
        // expiry of zero reads again. Values must also exist, either waiting for activation or
        // active.
        lock (gate)
        {
            // Values younger than the cache expiry are served again without reading.
            if (now - lastSuccess < cacheExpiration && (fetched is not null || active.Count > 0))
            {
                info = info with { LastFetchStatus = LastFetchStatus.Success };
                return;
            }
        }
        // The file is read outside the lock, so slow disk access does not hold up readers.
        List<KeyValuePair<string, ConfigValue>> values;
        try
        {
            values = Read();
        }
        // InvalidOperationException: a string whose escapes are not UTF-16 text (a lone surrogate).
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Values fetched or activated earlier stay usable after a failure; only the status
            // changes, and the rethrow faults the task.
            SetInfo(LastFetchStatus.Failure, FetchFailureReason.Error);
            Log.Error($"{path} cannot be read as remote config ({e.Message}); the fetch failed and the file was left as it is.");
            throw;
        }
        // Values, time and status change together under one lock, and active is untouched until
        // activation.
        lock (gate)
        {
            fetched = values;
            lastSuccess = now;
            info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
        }
    }

    private void SetInfo(LastFetchStatus status, FetchFailureReason reason)
    {
        lock (gate)
            info = info with { LastFetchStatus = status, LastFetchFailureReason = reason };
    }

    private List<KeyValuePair<string, ConfigValue>> Read()
    {
        var values = new List<KeyValuePair<string, ConfigValue>>();
        if (!File.Exists(path))
            return values;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the file must hold one JSON object of keys and values");
        foreach (var member in doc.RootElement.EnumerateObject())
            values.Add(new(member.Name, ValueOf(member.Value)));
        return values;
    }

    /// <summary>Every remote value is readable in all four kinds, as the SDK's values are.</summary>
    internal static ConfigValue ValueOf(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.True:
                return new ConfigValue(1, 1, "true", true);
            case JsonValueKind.False:
                return new ConfigValue(0, 0, "false", false);
            case JsonValueKind.Number:
                var d = e.GetDouble();
                // A whole number that fits is taken exactly; otherwise the fraction is cut off. So
                // 3.7 reads as 3, 3.7, its own text and true, and -0.5 as 0, -0.5, its own text
                // and true.
                var l = e.TryGetInt64(out var whole) ? whole : (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
                return new ConfigValue(l, d, e.GetRawText(), d != 0);
            case JsonValueKind.String:
                var s = e.GetString()!;
                // Number and truth are judged separately: "2.9" gives 2, 2.9 and false, "1" gives
                // 1, 1 and true, and "on" gives 0, 0 and true.
                var longOk = long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sl);
                var doubleOk = double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sd);
                var b = s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1"
                    || s.Equals("yes", StringComparison.OrdinalIgnoreCase) || s.Equals("on", StringComparison.OrdinalIgnoreCase);
                return new ConfigValue(longOk ? sl : doubleOk ? (long)Math.Clamp(Math.Truncate(sd), long.MinValue, long.MaxValue) : 0, doubleOk ? sd : 0, s, b);
            default:
                // Null, arrays and objects keep the default numbers and flag but expose their JSON
                // text, such as [1,2].
                return ConfigValue.Default with { StringValue = e.GetRawText() };
        }
    }
}
