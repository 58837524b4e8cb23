using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Firebase;

/// <summary>
/// The game's one entry point for advertising. Each call looks its service up at the moment it is made; a
/// service missing from the registry (its package switched off) makes the call do nothing, silently.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<AdsManager?> InstanceLocal = new();

    public RewardVideosType CurrentRewardVideosType = RewardVideosType.DoubleReward;

    /// <summary>The facade's object in a scene: the facade and its two listeners.</summary>
    public static AdsManager AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateGameObject(nameof(AdsManager));
        var manager = obj.AddComponent<AdsManager>();
        obj.AddComponent<VideoAdsEventsHandler>();
        obj.AddComponent<InterstitialAdsEventsHandler>();
        return manager;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => LoadBanner();

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void LoadBanner() => Bootstrap.GetService<IBannerAds>()?.LoadBanner(BannerPosition.BOTTOM);

    public void ShowBanner() => Bootstrap.GetService<IBannerAds>()?.ShowBanner();

    public void HideBanner() => Bootstrap.GetService<IBannerAds>()?.HideBanner();

    public void LoadInterstitial() => Bootstrap.GetService<IInterstitialAds>()?.LoadInterstitial();

    /// <summary>Shows an interstitial only if one is ready; otherwise nothing is shown, loaded or logged.</summary>
    public void ShowInterstitial()
    {
        if (Bootstrap.GetService<IInterstitialAds>() is { IsInterstitialReady: true } ads)
            ads.ShowInterstitial();
    }

    public void ShowRewardedAd(RewardVideosType rewardVideosType)
    {
        CurrentRewardVideosType = rewardVideosType;
        if (Bootstrap.GetService<IVideoAds>() is not { } video)
            return;
        if (!video.RewardedVideoAvailability)
        {
            Log.Error("VideoAds service is not available.");
            return;
        }
        video.ShowRewardedVideo(rewardVideosType.ToString());
    }

    public void RewardVideoSucess(RewardVideosType rewardVideosType)
    {
        if (rewardVideosType != RewardVideosType.DoubleReward)
            return;
        Log.Error("Reward video paid out: " + rewardVideosType);
        if (UIHandler.Instance is { } ui && ui.Pages.Length > (int)AllPages.Finished && ui.Pages[(int)AllPages.Finished] is LevelCompletePage page)
            page.DoubleRewardSuccess();
    }

    public void TrackEvent(string strEvent) => Bootstrap.GetService<FirebaseAnalyticsService>()?.LogEvent(strEvent);

    /// <summary>One event named <paramref name="strEvent"/> with one integer parameter of the same name.</summary>
    public void TrackEvent(string strEvent, int parameter) =>
        Bootstrap.GetService<FirebaseAnalyticsService>()?.LogEvent(strEvent, [new Parameter(strEvent, parameter)]);
}
