/*
 * Checks how banners, interstitials and rewarded videos load, show, pay out and close when the
 * services of a started host talk to a simulated ad network. Each test that needs a host calls
 * Start, which puts a recording analytics SDK and the network in place, then moves game time on
 * with Seconds and reads the network's screen, the services' state and the analytics events. The
 * waits within a test add up, so changing one duration shifts the checks that follow it.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>The local ad network behind the real ad services, on game time.</summary>
public sealed class LocalAdNetworkTests : HostTest
{
    private RecordingSdk analytics = null!;
    private LocalAdNetwork network = null!;

    /// <summary>
    /// Both SDKs go in before StartHost so that the host finds them as it starts. The wait then
    /// lasts until the analytics service reports Enable, because the tests compare complete lists
    /// of ad events.
    /// </summary>
    private void Start(LocalAdOptions options)
    {
        analytics = new RecordingSdk().Install();
        network = new LocalAdNetwork(options);
        IronSourceSdk.Current = network;
        StartHost();
        RunUntil(() => Service<FirebaseAnalyticsService>().Enable);
    }

    /// <summary>
    /// Runs whole frames at 60 to the second: 0.5 gives 30 frames and 3.1 gives 186. Rounding keeps
    /// a product just below a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => Engine.RunFrames((int)MathF.Round(s * 60));

    /// <summary>
    /// Keeps the logged order but drops names without an ad prefix, so the host's other analytics
    /// events do not disturb the comparisons.
    /// </summary>
    private string[] AdEvents() =>
        [.. analytics.Events.Select(e => e.Name).Where(n => n.StartsWith("fullads_", StringComparison.Ordinal) || n.StartsWith("videoads_", StringComparison.Ordinal) || n.StartsWith("bannerads_", StringComparison.Ordinal))];

    /// <summary>What the pointer would hit at the window's centre.</summary>
    private GameObject? PointerTargetAtCentre()
    {
        // Layout comes first so that the raycast works on current positions; a null result means
        // no UI object was hit.
        Engine.UI.Layout();
        return Engine.UI.Raycast(new Vector2(Screen.Width / 2f, Screen.Height / 2f))?.GameObject;
    }

    [Fact]
    public void ANormalNetworkLoadsShowsAndClosesEachKindOverEveryScene()
    {
        Start(new LocalAdOptions());
        var banner = Service<IBannerAds>();
        var interstitial = Service<IInterstitialAds>();
        var video = Service<IVideoAds>();
        var rewards = new List<string>();
        var closed = 0;
        video.onVideoAdRewardedEvent += (p, r, a) => rewards.Add($"{p} {r} {a}");
        video.onVideoAdsClosedEvent += () => closed++;

        banner.LoadBanner();
        interstitial.LoadInterstitial();
        // Half a second is too early for a fill, while 3.5 seconds in all is enough for it.
        Seconds(0.5f);
        Assert.False(network.IsBannerVisible);
        Assert.False(interstitial.IsInterstitialReady);
        Seconds(3f);
        Assert.True(network.IsBannerVisible);
        Assert.True(interstitial.IsInterstitialReady);
        Assert.True(video.RewardedVideoAvailability);
        // The banner sits at the bottom; the middle of the window still belongs to the game.
        Assert.Null(PointerTargetAtCentre());

        // The interstitial was loaded in the first scene and is shown in the next, so a loaded ad
        // has to outlast the scene change.
        Engine.Scenes.LoadScene(NextScene);
        Seconds(0.1f);
        interstitial.ShowInterstitial();
        Seconds(0.1f);
        Assert.Equal(LocalAdScreen.Interstitial, network.Screen);
        Assert.Equal(LocalAdOverlay.ObjectName, PointerTargetAtCentre()?.Transform.Root.GameObject.Name);
        Seconds(2.5f);
        // At 2.6 seconds after the show Close is still refused; at 3.1 seconds it succeeds and
        // uses up the loaded ad.
        Assert.False(network.Close());
        Seconds(0.5f);
        Assert.True(network.Close());
        Assert.False(interstitial.IsInterstitialReady);

        video.ShowRewardedVideo("DoubleReward");
        // The reward falls between 4.8 and 5.2 seconds of video, together with the change to the
        // end card, and before anything is closed.
        Seconds(4.8f);
        Assert.Empty(rewards);
        Assert.False(video.RewardedVideoAvailability);
        Seconds(0.4f);
        Assert.Equal(["DoubleReward Coins 3"], rewards);
        Assert.Equal(LocalAdScreen.EndCard, network.Screen);
        Assert.True(network.Close());
        Assert.Equal(1, closed);
        Seconds(3.1f);
        Assert.True(video.RewardedVideoAvailability);

        Assert.Equal(
            ["bannerads_show", "fullads_request", "fullads_request_success", "fullads_show", "fullads_finish", "videoads_show_ready", "videoads_show", "videoads_finish"],
            AdEvents());
        Assert.True(GameObject.Alive(Engine.Scenes.Find(LocalAdOverlay.ObjectName)));
    }

    [Fact]
    public void APausedAppHoldsTheVideoWhereItIs()
    {
        Start(new LocalAdOptions());
        Seconds(3.1f);
        Service<IVideoAds>().ShowRewardedVideo("DoubleReward");
        Seconds(2f);
        var at = network.ScreenSeconds;
        Engine.SetPaused(true);
        Seconds(4f);
        Assert.Equal(at, network.ScreenSeconds);
        Assert.Equal(LocalAdScreen.Video, network.Screen);
        Engine.SetPaused(false);
        // Two seconds before the pause and 3.2 after it make 5.2, just past the reward point; the
        // four paused seconds must not count.
        Seconds(3.2f);
        Assert.Equal(LocalAdScreen.EndCard, network.Screen);
    }

    [Theory]
    [InlineData(LocalAdMode.Normal, true, "BannerAdLoadedEvent", "fullads_request_success|fullads_show|fullads_finish|videoads_show_ready|videoads_show|videoads_finish")]
    [InlineData(LocalAdMode.Slow, false, "BannerAdLoadedEvent", "fullads_request_success|fullads_show|fullads_finish|videoads_show_ready|videoads_show|videoads_finish")]
    [InlineData(LocalAdMode.NoFill, false, "BannerAdLoadFailedEvent No fill: no banner to show", "fullads_request_failed|fullads_show_notready|videoads_show_ready|videoads_show_notready")]
    [InlineData(LocalAdMode.Fail, true, "BannerAdLoadFailedEvent Load failed: the ad server did not answer", "fullads_request_success|fullads_show_failed|videoads_show_ready|videoads_show_failed")]
    public void EachModeFillsFailsOrDelaysAsItSays(LocalAdMode mode, bool readyAfterEightSeconds, string bannerLine, string events)
    {
        // AutoClose is needed because nothing here calls Close, yet the last check expects no
        // screen to be left open.
        Start(new LocalAdOptions { Mode = mode, AutoClose = true });
        Service<IBannerAds>().LoadBanner();
        Service<IInterstitialAds>().LoadInterstitial();
        Seconds(8f);
        Assert.Equal(readyAfterEightSeconds, Service<IInterstitialAds>().IsInterstitialReady);
        // Slow is not ready at 8 seconds but is by 13, so its later events match those of Normal.
        Seconds(5f);
        Service<IInterstitialAds>().ShowInterstitial();
        Seconds(5f);
        // Without a fill the service stops the request itself; a network that errs fails it with its own code.
        Service<IVideoAds>().ShowRewardedVideo("DoubleReward");
        Seconds(7f);
        Assert.Equal(LocalAdScreen.None, network.Screen);
        Assert.Contains(bannerLine, AllLines());
        // The first two events are the same in all four modes; only the rest comes from the test
        // data.
        Assert.Equal(["bannerads_show", "fullads_request", .. events.Split('|')], AdEvents());
    }

    /// <summary>
    /// Matching is case-sensitive, so "Slow" is refused. Refused, empty and null texts leave the
    /// out value at Normal.
    /// </summary>
    [Theory]
    [InlineData("normal", true, LocalAdMode.Normal)]
    [InlineData("nofill", true, LocalAdMode.NoFill)]
    [InlineData("fail", true, LocalAdMode.Fail)]
    [InlineData("slow", true, LocalAdMode.Slow)]
    [InlineData("Slow", false, LocalAdMode.Normal)]
    [InlineData("", false, LocalAdMode.Normal)]
    [InlineData(null, false, LocalAdMode.Normal)]
    public void TheAdsOptionParses(string? text, bool ok, LocalAdMode mode)
    {
        Assert.Equal(ok, LocalAdOptions.TryParse(text, out var parsed));
        Assert.Equal(mode, parsed);
    }
}
