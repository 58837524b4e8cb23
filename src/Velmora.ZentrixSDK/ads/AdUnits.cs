namespace Velmora.ZentrixSDK.Core.AdUnits;

/// <summary>The banner service. Its operations arrive with the ad services.</summary>
public interface IBannerAds
{
}

/// <summary>The interstitial service. Its operations arrive with the ad services.</summary>
public interface IInterstitialAds
{
}

/// <summary>The rewarded-video service. Its operations arrive with the ad services.</summary>
public interface IVideoAds
{
}
