using RampFling.Engine;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.LocalSdks;

/// <summary>What the local ad network has on screen over the game.</summary>
public enum LocalAdScreen
{
    None,

    /// <summary>A full-screen interstitial with its countdown and, after a few seconds, its close button.</summary>
    Interstitial,

    /// <summary>A rewarded video playing, with its progress bar.</summary>
    Video,

    /// <summary>The card after a rewarded video that names the reward; closing it closes the video.</summary>
    EndCard,

    /// <summary>The store page a banner click opens.</summary>
    BannerLanding,
}

/// <summary>
/// A believable ad network for local runs: house ads that load after a short delay, a banner strip,
/// interstitials and rewarded videos drawn full-screen over the game by <see cref="LocalAdOverlay"/>, and
/// failures with codes. It runs on the main thread on its own clock, which stops while the app is paused,
/// and raises every event during a frame, as the real SDK's plugin does.
/// </summary>
public sealed class LocalAdNetwork : IronSourceSdkEvents, IIronSourceSdk
{
    public const int LoadFailedCode = 510;
    public const int ShowFailedCode = 520;

    public static readonly IronSourcePlacement DefaultPlacement = new("DefaultRewardedVideo", "Virtual Item", 1);

    private static readonly IronSourcePlacement[] Placements = [DefaultPlacement, new("DoubleReward", "Coins", 3)];

    private readonly List<(double Due, Action Run)> pending = [];
    private double clock;
    private bool sdkPaused;
    private bool appPaused;
    private int bannerRequest;
    private bool interstitialLoading;
    private bool rewardedLoading;
    private bool rewardedReported;
    private int nextHouseAd;
    private LocalAdOverlay? overlay;

    public LocalAdNetwork(LocalAdOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
    }

    public LocalAdOptions Options { get; }

    public bool IsInitialized { get; private set; }

    public bool Consent { get; private set; }

    public bool AdaptersDebug { get; private set; }

    public bool TracksNetworkState { get; private set; }

    public IReadOnlyList<string> AdUnits { get; private set; } = [];

    /// <summary>The app or the SDK's pause notification has paused the network: its clock and any showing ad stand still.</summary>
    public bool IsPaused => sdkPaused || appPaused;

    public LocalAdScreen Screen { get; private set; }

    /// <summary>Seconds the current screen has shown, paused time left out.</summary>
    public float ScreenSeconds { get; private set; }

    public bool IsBannerLoaded { get; private set; }

    public bool IsBannerHidden { get; private set; }

    public bool IsBannerVisible => IsBannerLoaded && !IsBannerHidden;

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BOTTOM;

    /// <summary>Which house ad each slot shows.</summary>
    public int BannerAd { get; private set; }

    public int InterstitialAd { get; private set; }

    public int VideoAd { get; private set; }

    /// <summary>The placement of the video showing or last shown.</summary>
    public IronSourcePlacement? VideoPlacement { get; private set; }

    /// <summary>Whether the showing ad can be closed now (its close button is up).</summary>
    public bool CanClose => Screen switch
    {
        LocalAdScreen.Interstitial => ScreenSeconds >= Options.CloseButtonSeconds,
        LocalAdScreen.EndCard or LocalAdScreen.BannerLanding => true,
        _ => false,
    };

    public void SetConsent(bool consent) => Consent = consent;

    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    /// <summary>Starts the network and puts its overlay over every scene; needs a running engine.</summary>
    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        ArgumentNullException.ThrowIfNull(adUnits);
        if (IsInitialized)
        {
            Log.Warning("LocalAds: Init called again; the network is already running.");
            return;
        }
        IsInitialized = true;
        AdUnits = [.. adUnits];
        overlay = LocalAdOverlay.Create(this);
        // The key is a product setting: it is checked, never written out.
        Log.Info($"LocalAds: initialised in {Options.Mode} mode with {AdUnits.Count} ad units"
            + (string.IsNullOrEmpty(appKey) ? "; the app key is empty" : ""));
        if (AdUnits.Contains("rewardedvideo"))
            LoadRewardedVideo();
    }

    public void ValidateIntegration() =>
        Log.Info($"LocalAds: integration check: local network, ad units [{string.Join(", ", AdUnits)}], consent {Consent}, adapter debugging {AdaptersDebug}");

    public void OnApplicationPause(bool paused) => sdkPaused = paused;

    public void LoadBanner(IronSourceBannerSize size, BannerPosition position)
    {
        if (!Started(nameof(LoadBanner)))
            return;
        BannerPosition = position;
        IsBannerLoaded = false;
        IsBannerHidden = false;
        // A later request replaces one still loading.
        var request = ++bannerRequest;
        After(Options.Load(Options.BannerLoadSeconds), () =>
        {
            if (request != bannerRequest)
                return;
            switch (Options.Mode)
            {
                case LocalAdMode.NoFill:
                    RaiseBannerAdLoadFailed(new IronSourceError(IronSourceError.NoFill, "No fill: no banner to show"));
                    return;
                case LocalAdMode.Fail:
                    RaiseBannerAdLoadFailed(new IronSourceError(LoadFailedCode, "Load failed: the ad server did not answer"));
                    return;
            }
            BannerAd = NextHouseAd();
            IsBannerLoaded = true;
            RaiseBannerAdLoaded();
        });
    }

    public void DisplayBanner() => IsBannerHidden = false;

    public void HideBanner() => IsBannerHidden = true;

    public bool IsInterstitialReady() => InterstitialReady;

    public void LoadInterstitial()
    {
        if (!Started(nameof(LoadInterstitial)))
            return;
        if (InterstitialReady)
        {
            After(0, () => RaiseInterstitialAdReady());
            return;
        }
        if (interstitialLoading)
            return;
        interstitialLoading = true;
        After(Options.Load(Options.InterstitialLoadSeconds), () =>
        {
            interstitialLoading = false;
            if (Options.Mode == LocalAdMode.NoFill)
            {
                RaiseInterstitialAdLoadFailed(new IronSourceError(IronSourceError.NoFill, "No fill: no interstitial to load"));
                return;
            }
            InterstitialAd = NextHouseAd();
            InterstitialReady = true;
            RaiseInterstitialAdReady();
        });
    }

    public void ShowInterstitial() => ShowInterstitial("DefaultInterstitial");

    public void ShowInterstitial(string placementName)
    {
        if (ShowRefused(InterstitialReady) is { } error)
        {
            if (error.Code == ShowFailedCode)
                InterstitialReady = false;
            After(0, () => RaiseInterstitialAdShowFailed(error));
            return;
        }
        InterstitialReady = false;
        Open(LocalAdScreen.Interstitial);
        After(0, () => RaiseInterstitialAdShowSucceeded());
    }

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public bool IsRewardedVideoAvailable() => RewardedAvailable;

    public void ShowRewardedVideo() => ShowRewardedVideo(DefaultPlacement.PlacementName);

    public void ShowRewardedVideo(string placementName)
    {
        if (ShowRefused(RewardedAvailable) is { } error)
        {
            After(0, () => RaiseRewardedVideoAdShowFailed(error));
            return;
        }
        // An unknown placement plays in the default one, as the network does.
        VideoPlacement = GetPlacementInfo(placementName) ?? DefaultPlacement;
        RewardedAvailable = false;
        Open(LocalAdScreen.Video);
        After(0, () =>
        {
            RaiseRewardedVideoAdOpened();
            RaiseRewardedVideoAvailabilityChanged(false);
            RaiseRewardedVideoAdStarted();
        });
    }

    public IronSourcePlacement? GetPlacementInfo(string placementName)
    {
        foreach (var p in Placements)
        {
            if (p.PlacementName == placementName)
                return p;
        }
        return null;
    }

    /// <summary>What the close button does: closes a closable ad. False when nothing can be closed now.</summary>
    public bool Close()
    {
        if (!CanClose)
            return false;
        var closed = Screen;
        Screen = LocalAdScreen.None;
        switch (closed)
        {
            case LocalAdScreen.Interstitial:
                RaiseInterstitialAdClosed();
                break;
            case LocalAdScreen.EndCard:
                RaiseRewardedVideoAdClosed();
                LoadRewardedVideo();
                break;
            case LocalAdScreen.BannerLanding:
                RaiseBannerAdScreenDismissed();
                break;
        }
        return true;
    }

    /// <summary>A tap on the showing ad or on the banner.</summary>
    public void Click()
    {
        switch (Screen)
        {
            case LocalAdScreen.Interstitial:
                RaiseInterstitialAdClicked();
                break;
            case LocalAdScreen.Video:
                RaiseRewardedVideoAdClicked(VideoPlacement ?? DefaultPlacement);
                break;
            case LocalAdScreen.None when IsBannerVisible:
                Open(LocalAdScreen.BannerLanding);
                RaiseBannerAdClicked();
                RaiseBannerAdScreenPresented();
                break;
        }
    }

    /// <summary>The store page's install button: the player leaves for the store and comes back.</summary>
    public void Install()
    {
        if (Screen != LocalAdScreen.BannerLanding)
            return;
        RaiseBannerAdLeftApplication();
        Close();
    }

    internal bool InterstitialReady { get; private set; }

    internal bool RewardedAvailable { get; private set; }

    internal void SetAppPaused(bool paused) => appPaused = paused;

    internal void Forget(LocalAdOverlay gone)
    {
        if (ReferenceEquals(overlay, gone))
            overlay = null;
    }

    /// <summary>One frame of the network: its clock, the calls due, the showing ad.</summary>
    internal void Tick(float seconds)
    {
        if (IsPaused)
            return;
        clock += seconds;
        ScreenSeconds += seconds;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > clock)
                continue;
            var run = pending[i].Run;
            pending.RemoveAt(i);
            run();
            // A call may add calls: start over, the list stays in order of scheduling.
            i = -1;
        }
        if (Screen == LocalAdScreen.Video && ScreenSeconds >= Options.VideoSeconds)
        {
            var placement = VideoPlacement ?? DefaultPlacement;
            Open(LocalAdScreen.EndCard);
            RaiseRewardedVideoAdEnded();
            RaiseRewardedVideoAdRewarded(placement);
        }
        if (Options.AutoClose && CanClose && Screen != LocalAdScreen.BannerLanding && ScreenSeconds >= ClosableAt() + 1f)
            Close();
    }

    private float ClosableAt() => Screen == LocalAdScreen.Interstitial ? Options.CloseButtonSeconds : 0;

    private IronSourceError? ShowRefused(bool loaded)
    {
        if (Screen != LocalAdScreen.None)
            return new IronSourceError(ShowFailedCode, "Show failed: another ad is showing");
        if (!loaded)
            return new IronSourceError(IronSourceError.NoFill, "No ads to show");
        if (Options.Mode == LocalAdMode.Fail)
            return new IronSourceError(ShowFailedCode, "Show failed: the ad could not be played");
        return null;
    }

    private void Open(LocalAdScreen screen)
    {
        Screen = screen;
        ScreenSeconds = 0;
        if (screen == LocalAdScreen.Video)
            VideoAd = NextHouseAd();
    }

    private void LoadRewardedVideo()
    {
        if (rewardedLoading || RewardedAvailable)
            return;
        rewardedLoading = true;
        After(Options.Load(Options.RewardedLoadSeconds), () =>
        {
            rewardedLoading = false;
            if (Options.Mode == LocalAdMode.NoFill)
            {
                // Nothing fills: the network says so once.
                if (!rewardedReported)
                    RaiseRewardedVideoAvailabilityChanged(false);
                rewardedReported = true;
                return;
            }
            rewardedReported = true;
            RewardedAvailable = true;
            RaiseRewardedVideoAvailabilityChanged(true);
        });
    }

    private bool Started(string call)
    {
        if (IsInitialized)
            return true;
        Log.Warning($"LocalAds: {call} before Init is ignored.");
        return false;
    }

    private int NextHouseAd() => nextHouseAd++ % HouseAd.All.Length;

    private void After(float seconds, Action run) => pending.Add((clock + seconds, run));
}
