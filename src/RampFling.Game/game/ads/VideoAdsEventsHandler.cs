using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>Turns the rewarded video's payout into the reward; listens to the game scene's lifetime only.</summary>
public sealed class VideoAdsEventsHandler : Behaviour
{
    protected override void Start()
    {
        if (Bootstrap.GetService<IVideoAds>() is not { } video)
            return;
        video.onVideoAdRewardedEvent += RewardedVideoRewarded;
        video.onVideoAdsClosedEvent += RewardedVideoClosed;
        video.onVideoAdShowFailedEvent += RewardedVideoShowFailed;
    }

    // The service outlives the scene; it must not call into a destroyed one.
    protected override void OnDestroy()
    {
        if (Bootstrap.GetService<IVideoAds>() is not { } video)
            return;
        video.onVideoAdRewardedEvent -= RewardedVideoRewarded;
        video.onVideoAdsClosedEvent -= RewardedVideoClosed;
        video.onVideoAdShowFailedEvent -= RewardedVideoShowFailed;
    }

    private void RewardedVideoRewarded(string placement, string rewardName, int amount)
    {
        if (AdsManager.Instance is { } ads)
            ads.RewardVideoSucess(ads.CurrentRewardVideosType);
    }

    // The result page keeps its button after a close or a failure, so the player may try again.
    private void RewardedVideoClosed()
    {
    }

    private void RewardedVideoShowFailed(string error)
    {
    }
}
