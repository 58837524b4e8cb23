namespace RampFling.LocalSdks;

/// <summary>How the local ad network fills and shows ads (<c>--ads MODE</c>).</summary>
public enum LocalAdMode
{
    /// <summary>Every ad loads after a short delay and shows.</summary>
    Normal,

    /// <summary>Nothing fills: loads fail with code 509, no rewarded video ever becomes available.</summary>
    NoFill,

    /// <summary>The network errs: banner loads fail with code 510; interstitials and videos load but fail to show with code 520.</summary>
    Fail,

    /// <summary>Every ad fills, but loads take <see cref="LocalAdOptions.SlowLoadSeconds"/>.</summary>
    Slow,
}

/// <summary>How the local ad network behaves; the app fills it from its command line. Times are seconds of unpaused play.</summary>
public sealed record LocalAdOptions
{
    public LocalAdMode Mode { get; init; } = LocalAdMode.Normal;

    /// <summary>Default value: 1.</summary>
    public float BannerLoadSeconds { get; init; } = 1f;

    /// <summary>Default value: 2.</summary>
    public float InterstitialLoadSeconds { get; init; } = 2f;

    /// <summary>Default value: 3.</summary>
    public float RewardedLoadSeconds { get; init; } = 3f;

    /// <summary>Every load in <see cref="LocalAdMode.Slow"/>; longer than the eight seconds from a jump's end to its result page. Default value: 12.</summary>
    public float SlowLoadSeconds { get; init; } = 12f;

    /// <summary>How long an interstitial shows before its close button appears. Default value: 3.</summary>
    public float CloseButtonSeconds { get; init; } = 3f;

    /// <summary>How long a rewarded video plays. Default value: 5.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>
    /// A closable ad closes itself a second after its close button appears (unattended runs). Default value:
    /// false: a player closes it.
    /// </summary>
    public bool AutoClose { get; init; }

    /// <summary>Parses the value of <c>--ads</c>: normal, nofill, fail or slow.</summary>
    public static bool TryParse(string? text, out LocalAdMode mode)
    {
        mode = text switch
        {
            "normal" => LocalAdMode.Normal,
            "nofill" => LocalAdMode.NoFill,
            "fail" => LocalAdMode.Fail,
            "slow" => LocalAdMode.Slow,
            _ => (LocalAdMode)(-1),
        };
        if (mode >= 0)
            return true;
        mode = LocalAdMode.Normal;
        return false;
    }

    internal float Load(float seconds) => Mode == LocalAdMode.Slow ? SlowLoadSeconds : seconds;
}
