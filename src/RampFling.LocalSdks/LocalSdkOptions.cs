using System.Globalization;
using Velmora.ZentrixSDK.Firebase;

namespace RampFling.LocalSdks;

/// <summary>How the local remote-config SDK completes its fetches (QA).</summary>
public enum RemoteConfigMode
{
    /// <summary>The fetch completes and reports success; values come from sdk/remote-config.json.</summary>
    Ok,

    /// <summary>The fetch task faults.</summary>
    Fail,

    /// <summary>The fetch task is cancelled.</summary>
    Cancel,

    /// <summary>The fetch completes but reports a failure: throttled.</summary>
    Throttle,

    /// <summary>The fetch completes but reports the fetch still pending.</summary>
    Pending,
}

/// <summary>How the local stand-ins of the outside SDKs behave; the app fills it from its command line.</summary>
public sealed record LocalSdkOptions
{
    /// <summary>What the dependency check reports (<c>--sdk-dependency-status N</c>). Default value: Available (0).</summary>
    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>How remote-config fetches complete (<c>--sdk-remote-config MODE</c>). Default value: Ok.</summary>
    public RemoteConfigMode RemoteConfig { get; init; } = RemoteConfigMode.Ok;

    /// <summary>How long the dependency check takes; short, so a short headless run still sees the services switch on. Default value: 10 ms.</summary>
    public TimeSpan DependencyCheckDelay { get; init; } = TimeSpan.FromMilliseconds(10);

    /// <summary>How long a remote-config fetch takes. Default value: 20 ms.</summary>
    public TimeSpan RemoteConfigFetchDelay { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>How often the push inbox is looked at. Default value: 200 ms.</summary>
    public TimeSpan InboxPollInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>A file in the inbox is read only once it has not changed for this long, so a half-written file is not taken. Default value: 100 ms.</summary>
    public TimeSpan InboxSettleTime { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Parses the value of <c>--sdk-dependency-status</c>: a whole number from 0 to 7.</summary>
    public static bool TryParseDependencyStatus(string? text, out DependencyStatus status)
    {
        status = DependencyStatus.Available;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > (int)DependencyStatus.UnavailableOther)
            return false;
        status = (DependencyStatus)n;
        return true;
    }

    /// <summary>Parses the value of <c>--sdk-remote-config</c>: ok, fail, cancel, throttle or pending.</summary>
    public static bool TryParseRemoteConfigMode(string? text, out RemoteConfigMode mode)
    {
        mode = text switch
        {
            "ok" => RemoteConfigMode.Ok,
            "fail" => RemoteConfigMode.Fail,
            "cancel" => RemoteConfigMode.Cancel,
            "throttle" => RemoteConfigMode.Throttle,
            "pending" => RemoteConfigMode.Pending,
            _ => (RemoteConfigMode)(-1),
        };
        return mode >= 0;
    }
}
