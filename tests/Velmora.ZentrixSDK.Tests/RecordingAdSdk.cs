/*
 * Stands in for the ad mediation SDK: it notes calls as text lines in call order and answers
 * availability questions from values a test sets beforehand. Install makes it the current SDK, and
 * it never loads or shows anything by itself, so a test must set the flags and raise the events.
 */
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>An ad-mediation SDK that writes each call to a journal and raises its events when told to (the Raise methods).</summary>
public sealed class RecordingAdSdk : IronSourceSdkEvents, IIronSourceSdk
{
    /// <summary>
    /// A plain list without a lock, so calls have to come from one thread at a time.
    /// </summary>
    private readonly List<string> journal = [];

    /// <summary>
    /// Returns a copy, so an array taken earlier does not grow with later calls.
    /// </summary>
    public string[] Journal => [.. journal];

    public bool InterstitialReady { get; set; }

    public bool RewardedAvailable { get; set; }

    public Dictionary<string, IronSourcePlacement> Placements { get; } = new() { ["DoubleReward"] = new("DoubleReward", "Coins", 3) };

    /// <summary>
    /// Returns itself so that creating and installing fit in one expression.
    /// </summary>
    public RecordingAdSdk Install()
    {
        IronSourceSdk.Current = this;
        return this;
    }

    public void SetConsent(bool consent) => journal.Add($"SetConsent {consent}");

    public void SetAdaptersDebug(bool enabled) => journal.Add($"SetAdaptersDebug {enabled}");

    public void Init(string appKey, IReadOnlyList<string> adUnits) => journal.Add($"Init {appKey} [{string.Join(", ", adUnits)}]");

    public void ValidateIntegration() => journal.Add("ValidateIntegration");

    public void OnApplicationPause(bool paused) => journal.Add($"OnApplicationPause {paused}");

    public void LoadBanner(IronSourceBannerSize size, BannerPosition position) => journal.Add($"LoadBanner {size} {position}");

    public void DisplayBanner() => journal.Add("DisplayBanner");

    public void HideBanner() => journal.Add("HideBanner");

    public void LoadInterstitial() => journal.Add("LoadInterstitial");

    /// <summary>
    /// The question itself is journaled, so a test that compares the whole journal has to expect a
    /// line for each check.
    /// </summary>
    public bool IsInterstitialReady()
    {
        journal.Add("IsInterstitialReady");
        return InterstitialReady;
    }

    public void ShowInterstitial() => journal.Add("ShowInterstitial");

    public void ShowInterstitial(string placementName) => journal.Add($"ShowInterstitial {placementName}");

    public void ShouldTrackNetworkState(bool track) => journal.Add($"ShouldTrackNetworkState {track}");

    public bool IsRewardedVideoAvailable()
    {
        journal.Add("IsRewardedVideoAvailable");
        return RewardedAvailable;
    }

    public void ShowRewardedVideo() => journal.Add("ShowRewardedVideo");

    public void ShowRewardedVideo(string placementName) => journal.Add($"ShowRewardedVideo {placementName}");

    /// <summary>
    /// Leaves no journal line, and gives null for a placement name that is not in the dictionary.
    /// </summary>
    public IronSourcePlacement? GetPlacementInfo(string placementName) => Placements.GetValueOrDefault(placementName);
}
