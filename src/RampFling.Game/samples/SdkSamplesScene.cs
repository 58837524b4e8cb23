/*
 * Builds the whole test screen in code on a single canvas. One LogDisplay is created first and
 * handed to both sample components, so ad and analytics lines mix in one list, newest on top. The
 * buttons are then laid out from a table of captions and the components' own methods, so a new
 * test needs only a public method without parameters and a table row.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>
/// The developer's test screen for the service layer: ad and analytics buttons on the left, the on-screen
/// log on the right. Reached with <c>--scene SdkSamples</c>, after the service host has started.
/// </summary>
public static class SdkSamplesScene
{
    public const string Name = "SdkSamples";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiKit.Canvas(scene, "Canvas");
        var root = canvas.Transform;
        // The backdrop covers no input: with raycasts off it does not take presses.
        UiKit.Backdrop(root, Color.FromBytes(30, 38, 60)).RaycastTarget = false;

        var logger = new GameObject("Log", root).AddComponent<LogDisplay>();
        var panel = UiKit.Image("LogPanel", root, UiKit.TopRight, new Vector2(-330, -310), new Vector2(600, 560), UiSprites.Panel, new Color(0, 0, 0, 0.35f));
        var text = UiKit.Label("LogText", panel.Transform, UiKit.Center, Vector2.Zero, new Vector2(560, 520), "", 20, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(20);
        // Until this is set, LogDisplay only fills its buffer; the next logged line would then
        // show the earlier ones too.
        logger.m_text = text;

        var ads = canvas.GameObject.AddComponent<AdSample>();
        ads.logger = logger;
        var analytics = canvas.GameObject.AddComponent<AnalyticsSample>();
        analytics.logger = logger;

        UiKit.Label("Title", root, UiKit.TopLeft, new Vector2(330, -50), new Vector2(560, 60), "SDK samples", 44, TextAnchor.MiddleLeft);
        (string Caption, Action Click)[] buttons =
        [
            ("Show rewarded video", ads.ShowVideoAds),
            ("Load banner", ads.LoadBannerAds),
            ("Hide banner", ads.HideBanner),
            ("Show banner", ads.ShowBanner),
            ("Load interstitial", ads.LoadInterstitial),
            ("Show interstitial", ads.ShowInterstitial),
            ("Log event", analytics.LogFBEvent),
            ("Log event with a parameter", analytics.LogFBEvent2),
        ];
        // The first six entries, the ad actions, fill the blue left column and the rest the orange
        // right one. Index 5 lands at x 190, y -500 (-130 - 5 * 74); index 6 starts again at the
        // top, x 470, y -130. The 74 step leaves 12 between buttons 62 high. The split is by
        // position, so an entry inserted among the first six pushes the last of them into the
        // right column.
        for (var i = 0; i < buttons.Length; i++)
        {
            var column = i < 6 ? 0 : 1;
            var row = i < 6 ? i : i - 6;
            var sprite = i < 6 ? UiSprites.ButtonBlue : UiSprites.ButtonOrange;
            var x = column == 0 ? 190 : 470;
            UiKit.Button(buttons[i].Caption, root, UiKit.TopLeft, new Vector2(x, -130 - (row * 74)), new Vector2(260, 62), buttons[i].Caption, sprite, buttons[i].Click, 22);
        }
    }
}
