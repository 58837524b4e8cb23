/// <summary>Why a rewarded video is shown; the name is also the placement the video plays in.</summary>
public enum RewardVideosType
{
    DoubleReward = 0,
}
