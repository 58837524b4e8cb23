/*
 * Drives the ad network's clock and mirrors its state on screen. Create builds the whole object
 * tree once; after that each Update ticks the network and then Refresh reads its screen, times and
 * ad indexes to switch objects on or off and rewrite texts. Presses travel the other way, through
 * buttons bound to the network's Click, Close and Install, and their effect is drawn by a
 * following Refresh. The overlay decides nothing about ads itself: its "shown" fields only
 * remember what was last drawn, so that texts and art are touched on change.
 */
using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using Velmora.ZentrixSDK.Core.AdUnits;

namespace RampFling.LocalSdks;

/// <summary>
/// Draws the local ad network over everything, on a canvas above every other and kept across scene loads:
/// the banner strip, and the full-screen interstitial, video, reward card and store page. While a
/// full-screen ad shows, its backdrop takes the pointer, so nothing of the game beneath reacts.
/// </summary>
public sealed class LocalAdOverlay : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 32000;

    public const string ObjectName = "LocalAdNetwork";

    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.88f);
    private static readonly Color Panel = Color.FromBytes(22, 26, 38);
    private static readonly Color BadgeColor = Color.FromBytes(255, 204, 0);
    private static readonly Color ButtonColor = Color.FromBytes(46, 204, 113);

    /// <summary>
    /// Create sets the network and Build fills the object references below, before the first
    /// Refresh reads them.
    /// </summary>
    private LocalAdNetwork network = null!;
    private View banner = null!;
    private RectTransform bannerRect = null!;
    private GameObject fullScreen = null!;
    private View interstitial = null!;
    private Text countdown = null!;
    private GameObject interstitialClose = null!;
    private View video = null!;
    private RectTransform videoActor = null!;
    private RectTransform progressFill = null!;
    private Text videoRemaining = null!;
    private GameObject pausedLabel = null!;
    private GameObject endCard = null!;
    private Text rewardText = null!;
    private Text placementText = null!;
    private View landing = null!;
    /// <summary>
    /// What PlaceBanner last applied. It starts equal to the network's own default, so Build and
    /// the network agree before any banner is requested.
    /// </summary>
    private BannerPosition shownPosition = BannerPosition.BOTTOM;
    /// <summary>
    /// The whole second last handled by the interstitial or the video countdown, which share it; -1
    /// means none.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Starts with a null name and amount 0, which matches no real placement, so the first end card
    /// writes its texts.
    /// </summary>
    private IronSourcePlacementKey shownReward;

    /// <summary>
    /// Shared by the track and the fill, so the fill covers the track exactly when the video's
    /// fraction reaches 1.
    /// </summary>
    private const float ProgressWidth = 860;

    internal static LocalAdOverlay Create(LocalAdNetwork network)
    {
        var root = new GameObject(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var overlay = root.AddComponent<LocalAdOverlay>();
        // Must come before Build, which binds the network's methods to the click areas and cannot
        // do so while the field is null.
        overlay.network = network;
        overlay.Build();
        // The network gets its time only from this object's Update, and its Init makes an overlay
        // just once, so the object has to outlive scene changes.
        SceneManager.DontDestroyOnLoad(root);
        return overlay;
    }

    protected override void Update()
    {
        // Ticking first lets a screen opened or closed by this frame's calls be drawn in the same
        // frame. Unscaled time keeps ads running while the game slows or stops its own time. When
        // paused, Tick returns at once but Refresh still runs, which is how the paused label gets
        // shown.
        network.Tick(Time.UnscaledDeltaTime);
        Refresh();
    }

    /// <summary>
    /// Sets a flag apart from the one the SDK's pause notification sets; either of them alone stops
    /// the network's clock.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => network.SetAppPaused(paused);

    protected override void OnDestroy() => network.Forget(this);

    private void Refresh()
    {
        var showBanner = network.IsBannerVisible;
        if (banner.Root.ActiveSelf != showBanner)
            banner.Root.SetActive(showBanner);
        if (showBanner)
        {
            // Checked only while the banner is visible; a position changed while it is hidden
            // still differs from shownPosition and is applied when the banner returns.
            if (network.BannerPosition != shownPosition)
            {
                shownPosition = network.BannerPosition;
                PlaceBanner();
            }
            banner.Show(network.BannerAd);
        }

        var screen = network.Screen;
        // The backdrop is the parent of the four screens, so it is on for any of them, and at most
        // one of the four is on with it.
        SetActive(fullScreen, screen != LocalAdScreen.None);
        SetActive(interstitial.Root, screen == LocalAdScreen.Interstitial);
        SetActive(video.Root, screen == LocalAdScreen.Video);
        SetActive(endCard, screen == LocalAdScreen.EndCard);
        SetActive(landing.Root, screen == LocalAdScreen.BannerLanding);
        switch (screen)
        {
            case LocalAdScreen.Interstitial:
                interstitial.Show(network.InterstitialAd);
                // Rounds up so the text never promises less time than is left: with 3 seconds set,
                // 0.4 s shown gives 3 and 2.1 s shown gives 1. At 3.0 s it gives 0, and the close
                // button takes over.
                var left = (int)MathF.Ceiling(network.Options.CloseButtonSeconds - network.ScreenSeconds);
                SetActive(interstitialClose, network.CanClose);
                // Switches the countdown's parent, the dark plate, because hiding the text alone
                // would leave an empty plate beneath the close button.
                SetActive(countdown.Transform.Parent!.GameObject, !network.CanClose);
                // The check above zero keeps "Close in 0" or a negative number from being written
                // once the button is up.
                if (left != shownSecond && left > 0)
                    countdown.Content = "Close in " + left.ToString(CultureInfo.InvariantCulture);
                shownSecond = left;
                break;
            case LocalAdScreen.Video:
                video.Show(network.VideoAd);
                // The fraction played drives both the bar and the actor: 2.5 s of a 5 s video
                // gives 0.5, a fill 430 wide and the actor at x 0, halfway between -330 and 330.
                var t = Math.Clamp(network.ScreenSeconds / network.Options.VideoSeconds, 0, 1);
                progressFill.SetSize(ProgressWidth * t, 14);
                // The "video": the advertised game's emblem bounds across its world.
                var phase = network.ScreenSeconds * 2.2f;
                // The absolute sine turns a wave into hops between y -40 and 50, one about every
                // 1.4 s (pi / 2.2). The motion depends only on ScreenSeconds, so it freezes with
                // the network's clock.
                videoActor.AnchoredPosition = new Vector2(-330 + (660 * t), -40 + (90 * MathF.Abs(MathF.Sin(phase))));
                videoActor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -phase * 0.6f);
                var remaining = (int)MathF.Ceiling(network.Options.VideoSeconds - network.ScreenSeconds);
                if (remaining != shownSecond)
                    videoRemaining.Content = "Reward in " + remaining.ToString(CultureInfo.InvariantCulture) + " s";
                shownSecond = remaining;
                SetActive(pausedLabel, network.IsPaused);
                break;
            case LocalAdScreen.EndCard:
                // The network keeps VideoPlacement after the video ends, so the card names the
                // placement that was played, for example "+3 x Coins".
                var placement = network.VideoPlacement ?? LocalAdNetwork.DefaultPlacement;
                var key = new IronSourcePlacementKey(placement.PlacementName, placement.RewardAmount);
                if (key != shownReward)
                {
                    shownReward = key;
                    rewardText.Content = "+" + placement.RewardAmount.ToString(CultureInfo.InvariantCulture) + " x " + placement.RewardName;
                    placementText.Content = "Placement: " + placement.PlacementName;
                }
                break;
            case LocalAdScreen.BannerLanding:
                landing.Show(network.BannerAd);
                break;
            default:
                // With no ad on screen the remembered second is cleared, so the next countdown
                // writes its first text instead of keeping the last one's.
                shownSecond = -1;
                break;
        }
    }

    /// <summary>
    /// Called several times a frame by Refresh, so it passes on real changes only.
    /// </summary>
    private static void SetActive(GameObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
            obj.SetActive(active);
    }

    private void Build()
    {
        var t = Transform;

        // The zero position is provisional: PlaceBanner sets the real one from shownPosition on
        // the next line.
        bannerRect = Rect("Banner", t, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(700, 92));
        PlaceBanner();
        banner = HouseAdView(bannerRect, compact: true);
        // Has to follow HouseAdView, which adds the Image that ClickArea looks up. The same holds
        // for the interstitial and the video below.
        ClickArea(bannerRect.GameObject, network.Click);
        banner.Root.SetActive(false);

        var full = Rect("FullScreen", t, new Vector2(0.5f), Vector2.Zero, Vector2.One);
        full.Stretch();
        fullScreen = full.GameObject;
        // Catches the pointer everywhere, so the game below sees no press while an ad shows.
        Img(full, Dim).RaycastTarget = true;

        var inter = Rect("Interstitial", full.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(920, 600));
        interstitial = HouseAdView(inter, compact: false);
        // A press on the ad only reports a click to the network; the ad stays until the close
        // button, which appears after the countdown, is used.
        ClickArea(inter.GameObject, network.Click);
        var cd = Rect("Countdown", inter.Transform, new Vector2(1, 1), new Vector2(-90, -34), new Vector2(170, 44));
        Img(cd, new Color(0, 0, 0, 0.55f));
        countdown = Caption(cd, "Close in 3", 24);
        // Sits in the same corner as the countdown plate; Refresh shows one or the other by
        // CanClose.
        interstitialClose = CloseButton(inter.Transform, "X", new Vector2(1, 1), new Vector2(-36, -36), new Vector2(56, 56)).GameObject;

        var vid = Rect("Video", full.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(960, 560));
        video = HouseAdView(vid, compact: false, videoFrame: true);
        ClickArea(vid.GameObject, network.Click);
        videoActor = Rect("Actor", vid.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        // The video layout has no icon of its own, so the actor joins the view's icons and
        // receives the emblem of the advertised game whenever the ad changes.
        video.AddIcon(Img(videoActor, Color.White));
        var track = Rect("Progress", vid.Transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(ProgressWidth, 14));
        Img(track, new Color(1, 1, 1, 0.25f));
        // Anchor and pivot are both on the left edge, so SetSize in Refresh grows the bar to the
        // right from a width of 0.
        progressFill = Rect("Fill", track.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 14), new Vector2(0, 0.5f));
        Img(progressFill, BadgeColor);
        var remainingRect = Rect("Remaining", vid.Transform, new Vector2(1, 1), new Vector2(-120, -30), new Vector2(220, 40));
        Img(remainingRect, new Color(0, 0, 0, 0.55f));
        videoRemaining = Caption(remainingRect, "Reward in 5 s", 24);
        var pausedRect = Rect("Paused", vid.Transform, new Vector2(0.5f), new Vector2(0, 150), new Vector2(300, 60));
        Img(pausedRect, new Color(0, 0, 0, 0.7f));
        Caption(pausedRect, "PAUSED", 36);
        pausedLabel = pausedRect.GameObject;

        var end = Rect("EndCard", full.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(620, 420));
        endCard = end.GameObject;
        Img(end, Panel);
        Label(Rect("Earned", end.Transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(560, 60)), "Reward earned!", 46, TextAnchor.MiddleCenter)
            .Color = BadgeColor;
        rewardText = Label(Rect("Reward", end.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(560, 70)), "", 56, TextAnchor.MiddleCenter);
        placementText = Label(Rect("Placement", end.Transform, new Vector2(0.5f), new Vector2(0, -24), new Vector2(560, 40)), "", 24, TextAnchor.MiddleCenter);
        placementText.Color = new Color(1, 1, 1, 0.7f);
        // The card has no click area, so this button is its way out. Close then raises the video's
        // closed event and starts loading the next rewarded video.
        CloseButton(end.Transform, "CONTINUE", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(280, 76));

        var store = Rect("StorePage", full.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(760, 520));
        landing = HouseAdView(store, compact: false, storePage: true);
        // Install first reports that the player left the application and then closes the page; the
        // other button only closes it.
        Button(store.Transform, "INSTALL", new Vector2(0.5f, 0), new Vector2(-150, 70), new Vector2(260, 76), ButtonColor, network.Install);
        CloseButton(store.Transform, "BACK TO GAME", new Vector2(0.5f, 0), new Vector2(150, 70), new Vector2(260, 76));

        // Hiding the parent hides the four screens, which are still active themselves; Refresh
        // sets each one as soon as it runs.
        fullScreen.SetActive(false);
    }

    private void PlaceBanner()
    {
        var top = shownPosition == BannerPosition.TOP;
        var anchor = new Vector2(0.5f, top ? 1 : 0);
        // The offset points inward from the chosen edge: 50 down from the top or 50 up from the
        // bottom. The size repeats the one in Build, so change both together.
        bannerRect.Place(anchor, new Vector2(0, top ? -50 : 50), new Vector2(700, 92));
    }

    /// <summary>
    /// Close returns a bool, which an Action cannot, hence the lambda. The network itself refuses
    /// while CanClose is false, so the button needs no check.
    /// </summary>
    private Button CloseButton(Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size) =>
        Button(parent, caption, anchor, position, size, new Color(1, 1, 1, 0.92f), () => network.Close(), Color.FromBytes(20, 24, 36));

    private static Button Button(Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, Color? ink = null)
    {
        var rt = Rect(caption, parent, anchor, position, size);
        var image = Img(rt, color);
        // Img switches pointer hits off, so the button's image must switch them on again to
        // receive presses.
        image.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The text follows the button's height up to a limit: a height of 56 gives about 23.5, and
        // from about 76.2 upward it stays at 32.
        var label = Caption(rt, caption, MathF.Min(32, size.Y * 0.42f));
        label.Color = ink ?? Color.White;
        return button;
    }

    private static void ClickArea(GameObject obj, Action onClick)
    {
        // The object must already hold an Image. Plates and texts made by Img and Label ignore the
        // pointer, so a press on them lands on this background; nested buttons take their own.
        var image = obj.GetComponent<Image>()!;
        image.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
    }

    /// <summary>A house ad laid out in <paramref name="rt"/>: background, icon, title, tagline, call to action and the "Ad" badge.</summary>
    private static View HouseAdView(RectTransform rt, bool compact, bool videoFrame = false, bool storePage = false)
    {
        var view = new View(rt.GameObject, Img(rt, Color.White));
        // Read once, so the rectangle needs its final size before this call. Title and tagline
        // widths derive from it: 920 gives 840.
        var size = rt.SizeDelta;
        if (compact)
        {
            view.AddIcon(Img(Rect("Icon", rt.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(72, 72)), Color.White));
            // The pivot on the left edge makes x the start of the text, so title and tagline line
            // up at 100 whatever their length.
            view.Title = Label(Rect("Title", rt.Transform, new Vector2(0, 0.5f), new Vector2(100, 16), new Vector2(400, 40), Vector2.Zero with { Y = 0.5f }), "", 30, TextAnchor.MiddleLeft);
            view.Tagline = Label(Rect("Tagline", rt.Transform, new Vector2(0, 0.5f), new Vector2(100, -18), new Vector2(400, 30), Vector2.Zero with { Y = 0.5f }), "", 20, TextAnchor.MiddleLeft);
            var cta = Rect("Action", rt.Transform, new Vector2(1, 0.5f), new Vector2(-92, 0), new Vector2(150, 54));
            Img(cta, ButtonColor);
            view.Action = Caption(cta, "", 22);
        }
        else
        {
            var iconSize = videoFrame ? 0 : storePage ? 150 : 220;
            if (!videoFrame)
                view.AddIcon(Img(Rect("Icon", rt.Transform, new Vector2(0.5f, 1), new Vector2(0, storePage ? -110 : -170), new Vector2(iconSize, iconSize)), Color.White));
            // Offsets are from the centre, upward positive. A video 560 high gives 280 - 50 = 230,
            // near its top and clear of the actor; the tagline always sits 56 lower.
            var titleY = videoFrame ? (size.Y * 0.5f) - 50 : storePage ? 20 : -40;
            view.Title = Label(Rect("Title", rt.Transform, new Vector2(0.5f), new Vector2(0, titleY), new Vector2(size.X - 80, 64)), "", videoFrame ? 40 : 54, TextAnchor.MiddleCenter);
            view.Tagline = Label(Rect("Tagline", rt.Transform, new Vector2(0.5f), new Vector2(0, titleY - 56), new Vector2(size.X - 80, 40)), "", 30, TextAnchor.MiddleCenter);
            // Only the plain full-screen layout gets a call to action here. It is a plate, not a
            // button, so pressing it counts as a press on the whole ad. In the other two Action
            // stays null and Show skips it.
            if (!videoFrame && !storePage)
            {
                var cta = Rect("Action", rt.Transform, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(320, 84));
                Img(cta, ButtonColor);
                view.Action = Caption(cta, "", 34);
            }
            if (storePage)
            {
                var note = Label(Rect("Store", rt.Transform, new Vector2(0.5f), new Vector2(0, -90), new Vector2(size.X - 80, 34)),
                    "Free  -  Offers in-app purchases  -  4.7 / 5", 24, TextAnchor.MiddleCenter);
                note.Color = new Color(1, 1, 1, 0.8f);
            }
        }
        var badge = Rect("AdBadge", rt.Transform, new Vector2(0, 1), new Vector2(compact ? 22 : 34, compact ? -12 : -22), new Vector2(compact ? 36 : 56, compact ? 20 : 32));
        Img(badge, BadgeColor);
        var ad = Caption(badge, videoFrame ? "AD" : "Ad", compact ? 16 : 24);
        ad.Color = Color.FromBytes(20, 20, 20);
        // Label gives its texts a dark shadow meant for white ink; this ink is dark, so the shadow
        // is removed.
        ad.ShadowColor = Color.Clear;
        return view;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, position, size, pivot);
        return rt;
    }

    private static Image Img(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        // Off by default, so that decoration never blocks the click area or button it lies on;
        // those turn it on for their own image.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A centred text filling <paramref name="parent"/>, on its own object: an object holds one graphic.</summary>
    private static Text Caption(RectTransform parent, string text, float size)
    {
        var rt = new GameObject("Caption", parent.Transform).AddComponent<RectTransform>();
        rt.Stretch();
        return Label(rt, text, size, TextAnchor.MiddleCenter);
    }

    private static Text Label(RectTransform rt, string text, float size, TextAnchor align)
    {
        // Adds the text to the given object itself, so that object must not carry an Image; text
        // over a plate goes through Caption.
        var label = rt.GameObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = Color.White;
        label.ShadowColor = new Color(0, 0, 0, 0.45f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Compares by value, so an equal placement leaves the end card's texts alone. The reward's
    /// name is not part of the comparison.
    /// </summary>
    private readonly record struct IronSourcePlacementKey(string? Name, int Amount);

    /// <summary>One house-ad layout; it changes its art only when the ad it shows changes.</summary>
    private sealed class View(GameObject root, Image background)
    {
        private readonly List<Image> icons = [];
        /// <summary>
        /// Ad indexes count up from 0, so -1 makes the first Show fill in the art.
        /// </summary>
        private int shown = -1;

        public GameObject Root { get; } = root;

        public Text? Title { get; set; }

        public Text? Tagline { get; set; }

        public Text? Action { get; set; }

        /// <summary>
        /// Icons and texts must be attached before the first Show: one added later stays blank
        /// until a different ad index arrives.
        /// </summary>
        public void AddIcon(Image icon) => icons.Add(icon);

        public void Show(int adIndex)
        {
            // Refresh calls this every frame an ad is visible, so a repeated index returns before
            // any sprite or text is touched.
            if (adIndex == shown)
                return;
            shown = adIndex;
            // The remainder keeps any index from 0 up inside the list: with three ads, 4 shows the
            // second.
            var ad = HouseAd.All[adIndex % HouseAd.All.Length];
            background.Sprite = ad.Background;
            foreach (var icon in icons)
                icon.Sprite = ad.IconSprite;
            if (Title is not null)
                Title.Content = ad.Title;
            if (Tagline is not null)
                Tagline.Content = ad.Tagline;
            if (Action is not null)
                Action.Content = ad.Action;
        }
    }
}
