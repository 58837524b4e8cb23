/*
 * Checks what the sample ad and analytics components write to an on-screen log, with and without
 * the SDK's startup scene. Logger wires a log by hand for the first two tests; the third enters
 * the samples scene through Bootstrap and takes the log from under its Canvas. The expected
 * strings pin the exact text, line breaks included.
 */
using RampFling.Engine;
using RampFling.Engine.UI;
using Velmora.ZentrixSDK.Core;

namespace RampFling.Game.Tests.Samples;

public sealed class SampleScreenTests : GameTest
{
    private LogDisplay Logger()
    {
        var logger = new GameObject("Log").AddComponent<LogDisplay>();
        logger.m_text = new GameObject("Text").AddComponent<Text>();
        return logger;
    }

    [Fact]
    public void TheLogShowsTheNewestLineFirst()
    {
        var logger = Logger();
        logger.Log("first");
        logger.LogError("second");
        Assert.Equal("[ERROR] second\n[INFO] first\n", logger.m_text!.Content);
    }

    [Fact]
    public void WithoutTheHostTheButtonsSayWhatIsMissing()
    {
        var logger = Logger();
        var ads = logger.GameObject.AddComponent<AdSample>();
        ads.logger = logger;
        var analytics = logger.GameObject.AddComponent<AnalyticsSample>();
        analytics.logger = logger;
        Frames(1);
        ads.ShowVideoAds();
        ads.LoadBannerAds();
        analytics.LogFBEvent();
        // The text runs in reverse order of the calls: analytics was called last and so comes
        // first, while the video error, logged first, ends it.
        Assert.Equal(
            "[ERROR] Firebase Analytics is not available. \n Do you forget adding Bootstrap component?\n"
            + "[ERROR] [Banner] Do you forget attach Bootrap component to scene?\n"
            + "[ERROR] [VideoAds] Do you forget attach Bootrap component to scene?\n",
            logger.Contents);
    }

    [Fact]
    public void OnTheSamplesScreenANotLoadedVideoIsReportedAndEventsAreLogged()
    {
        Engine.Scenes.Register(SdkSamplesScene.Name, SdkSamplesScene.Build);
        // Bootstrap is given the samples scene's name to go on to, so that name is registered
        // before the load; two frames later the Canvas is there to find.
        Bootstrap.RegisterFirstScene(Engine, SdkSamplesScene.Name);
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
        Frames(2);
        var canvas = Engine.Scenes.Find("Canvas")!;
        var logger = canvas.GetComponentInChildren<LogDisplay>()!;
        canvas.GetComponent<AdSample>()!.ShowVideoAds();
        canvas.GetComponent<AnalyticsSample>()!.LogFBEvent2();
        Assert.Equal(
            "[INFO] Log custom event: fb_test_event2 \nmessage = hi\n"
            + "[ERROR] [VideoAds] Video Ads service is not available.\r\nPlease check your internet connection, ironsource key, mediation adapter.\n",
            logger.m_text!.Content);
    }
}
