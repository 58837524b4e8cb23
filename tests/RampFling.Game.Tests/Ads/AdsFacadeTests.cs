/*
 * Runs the ad facade through game moments: the first scene, play, the result page and a rewarded
 * video. StartGame puts a LocalAdNetwork behind IronSourceSdk, loads the bootstrap scene and waits
 * for the game scene. Tests then switch pages through UIHandler, let simulated time pass, and read
 * the network's state, the coins and the captured log. The log event and the SDK's current network
 * are static, so Dispose must undo both for the next test.
 */
using RampFling.Engine;
using RampFling.Engine.UI;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.Game.Tests.Ads;

/// <summary>The facade at its moments in the game, with the service host and the local ad network behind it.</summary>
public sealed class AdsFacadeTests : GameTest, IDisposable
{
    private readonly List<(LogLevel Level, string Text)> logged = [];
    private LocalAdNetwork network = null!;
    private UIHandler ui = null!;

    public AdsFacadeTests()
    {
        Log.MessageLogged += OnLogged;
    }

    private void OnLogged(LogLevel level, string text) => logged.Add((level, text));

    /// <summary>
    /// Implements the interface again, so a call through IDisposable comes here first. The
    /// inherited Dispose still has to be called by hand, and the SDK is reset only after it.
    /// </summary>
    void IDisposable.Dispose()
    {
        Log.MessageLogged -= OnLogged;
        Dispose();
        IronSourceSdk.Reset();
    }

    /// <summary>The host's first scene, then a game scene with the eight pages and the facade.</summary>
    private void StartGame(LocalAdMode mode)
    {
        // The network must be in place before the first scene loads, since the services that scene
        // starts will use it.
        network = new LocalAdNetwork(new LocalAdOptions { Mode = mode });
        IronSourceSdk.Current = network;
        // This callback runs only when the scene is loaded, so ui stays null until the frames
        // below have carried the bootstrap scene over to "Game".
        Engine.Scenes.Register("Game", scene =>
        {
            var canvas = scene.CreateGameObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The order must match the AllPages values, because ResultPage looks its page up by
            // that number and the cast of pages[2] below expects the result page there.
            var pages = new PopupBase[]
            {
                canvas.Transform.AddPage<MenuPage>("Menu"),
                canvas.Transform.AddPage<IngamePage>("Ingame"),
                canvas.Transform.AddPage<LevelCompletePage>("Finished"),
                canvas.Transform.AddPage<LevelSelectionPage>("LevelSelection"),
                canvas.Transform.AddPage<VehicleSelectionPage>("VehicleSelection"),
                canvas.Transform.AddPage<DailyMissionsPage>("DailyMissions"),
                canvas.Transform.AddPage<UnlockingBarPage>("UnlockBar"),
                canvas.Transform.AddPage<OfflineEarningPage>("Offline"),
            };
            // Starts at 1 so that the menu, the first page, stays active.
            for (var i = 1; i < pages.Length; i++)
                pages[i].GameObject.SetActive(false);
            var extra = new GameObject("ExtraBonus", pages[2].Transform);
            extra.AddComponent<Image>();
            ((LevelCompletePage)pages[2]).ExtraBonusButton = extra.AddComponent<Button>();
            ui = canvas.AddComponent<UIHandler>();
            ui.Pages = pages;
            AdsManager.AddTo(scene);
        });
        Bootstrap.RegisterFirstScene(Engine, "Game");
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
        Frames(2);
        Assert.Equal("Game", Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Converts seconds to frames at 60 a second. Rounding keeps a product that falls just under a
    /// whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Round(s * 60));

    private LevelCompletePage ResultPage => (LevelCompletePage)ui.Pages[(int)AllPages.Finished];

    /// <summary>A seated character already at rest: its next frame ends the jump.</summary>
    private static void CharacterAtRest()
    {
        var root = new GameObject("Character");
        new GameObject("Body", root.Transform).AddComponent<RampFling.Engine.Physics.Rigidbody>();
        root.AddComponent<CharacterController>().checkTheMovement = true;
    }

    [Theory]
    [InlineData(LocalAdMode.Normal, true)]
    [InlineData(LocalAdMode.Slow, false)]
    public void TheBannerComesWithTheSceneGoesInPlayAndReturnsWithTheResultWhichShowsOnlyAReadyInterstitial(LocalAdMode mode, bool interstitialShown)
    {
        StartGame(mode);
        Seconds(1.2f);
        // The banner is asked for exactly once in either mode. In slow mode it has not arrived
        // after 1.2 seconds, so it is not visible yet.
        Assert.Single(logged, l => l.Text == "LoadBanner BOTTOM");
        Assert.Equal(mode == LocalAdMode.Normal, network.IsBannerVisible);

        ui.ShowPopup(AllPages.MenuPage, AllPages.Ingame);
        // No frame runs in between, so hiding the banner must happen within ShowPopup itself.
        Assert.True(network.IsBannerHidden);

        CharacterAtRest();
        Frames(2);
        Assert.True(CharacterController.Instance!.IsDead);
        // Eight seconds are enough for the interstitial to load in normal mode but not in slow
        // mode, which separates the two rows.
        Seconds(8f);
        Assert.Equal(interstitialShown, network.IsInterstitialReady());

        ui.ShowPopup(AllPages.Ingame, AllPages.Finished);
        Frames(2);
        Assert.False(network.IsBannerHidden);
        // When no interstitial is ready the result page goes on without one, though the banner
        // still comes back.
        Assert.Equal(interstitialShown ? LocalAdScreen.Interstitial : LocalAdScreen.None, network.Screen);
    }

    [Fact]
    public void TheDoubleRewardVideoPaysFourTimesTheTotalOnTheResultPage()
    {
        StartGame(LocalAdMode.Normal);
        GlobalVariables.LevelReward = 500;
        GlobalVariables.AirTime = 40;
        GlobalVariables.BonusReward = 100;
        GlobalVariables.BonusLevel = 1;
        // The total is 690. Opening the result page pays it once, and the video adds three more
        // for 2760 in all.
        const int total = 500 + 40 + 50 + 100;
        Seconds(3.2f);
        var before = GlobalVariables.GameCoins;

        ui.ShowPopup(AllPages.MenuPage, AllPages.Finished);
        Assert.Equal(before + total, GlobalVariables.GameCoins);
        ResultPage.DoubleBonus();
        Frames(2);
        Assert.Equal(LocalAdScreen.Video, network.Screen);
        Seconds(4.5f);
        // The video is still running after 4.5 seconds and nothing has been paid. The reward
        // arrives within the following second, before the ad is closed.
        Assert.Equal(before + total, GlobalVariables.GameCoins);
        Seconds(1f);
        Assert.Equal(before + (4 * total), GlobalVariables.GameCoins);
        Assert.False(ResultPage.ExtraBonusButton!.Interactable);
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Text.Contains("DoubleReward", StringComparison.Ordinal));
        // Closing the ad must not pay a second time, so the coins are compared again.
        Assert.True(network.Close());
        Assert.Equal(before + (4 * total), GlobalVariables.GameCoins);
    }

    [Fact]
    public void WithoutAVideoTheButtonSaysSoAndNothingIsShownOrPaid()
    {
        StartGame(LocalAdMode.NoFill);
        Seconds(4f);
        ui.ShowPopup(AllPages.MenuPage, AllPages.Finished);
        var coins = GlobalVariables.GameCoins;
        // Messages from start-up are dropped here, so the comparison below sees only what the
        // button press caused, and exactly one error is allowed.
        logged.Clear();
        ResultPage.DoubleBonus();
        Seconds(6f);
        Assert.Equal(["VideoAds service is not available."], logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(LocalAdScreen.None, network.Screen);
        Assert.Equal(coins, GlobalVariables.GameCoins);
        Assert.True(ResultPage.ExtraBonusButton!.Interactable);
    }

    [Fact]
    public void WithoutTheServiceHostEveryFacadeCallDoesNothingSilently()
    {
        // StartGame is not called, so no bootstrap scene runs and no service host exists. The
        // facade is added straight to the active scene.
        var ads = AdsManager.AddTo(Engine.Scenes.Active);
        Frames(1);
        logged.Clear();
        ads.LoadBanner();
        ads.ShowBanner();
        ads.HideBanner();
        ads.LoadInterstitial();
        ads.ShowInterstitial();
        ads.ShowRewardedAd(RewardVideosType.DoubleReward);
        ads.TrackEvent("level_start");
        ads.TrackEvent("level_start", 3);
        Assert.Empty(logged);
        Assert.Same(ads, AdsManager.Instance);
    }
}
