/*
 * Assembles the game scene's whole user interface in code. Build makes the canvas, calls one
 * builder per page and stores each result in an array at the index of its AllPages value. It then
 * hides all pages but the menu and hands the array to the UIHandler that switches them. The
 * builders also fill this object's properties, which are null until their builder has run. The
 * score banner hangs on the canvas itself and not on a page, so switching pages leaves it alone.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>The game scene's canvas: the pages in their switcher, the score banner and the booster bar.</summary>
public sealed partial class GameUi
{
    private static readonly Color Dim = new(0.03f, 0.05f, 0.12f, 0.62f);

    /// <summary>The panel sprite is pale; tinted deep blue it carries white and gold text.</summary>
    private static readonly Color PanelTint = Color.FromBytes(52, 70, 130);

    // Outside play the ad banner covers the bottom middle of the canvas (700 wide, 92 high, 4 above the edge):
    // what a player presses or reads stays above it. Dialog panels sit between it and the top edge, centred
    // at DialogY, with room above for the title ribbon that stands out of the panel's top.
    private const float BannerTop = 96;
    /// <summary>
    /// With the tallest panel, 556, the dialog spans from 248 below the canvas's middle to 308
    /// above it. Raising the height or lowering this value moves the bottom edge towards the ad
    /// banner.
    /// </summary>
    private const float DialogY = 30;
    private const float DialogMaxHeight = 556;

    /// <summary>
    /// Sets the canvas only; an instance is usable once Build has run the builders, so callers get
    /// theirs from there.
    /// </summary>
    private GameUi(Canvas canvas)
    {
        Canvas = canvas;
    }

    public Canvas Canvas { get; }

    /// <summary>
    /// Set as the last step of Build, so the page builders must not use it.
    /// </summary>
    public UIHandler Switcher { get; private set; } = null!;

    public MenuPage Menu { get; private set; } = null!;

    public IngamePage Ingame { get; private set; } = null!;

    public LevelCompletePage Result { get; private set; } = null!;

    public UnlockingBarPage UnlockBar { get; private set; } = null!;

    public ScoreManager Score { get; private set; } = null!;

    /// <summary>
    /// The fill image inside the booster track, made by BuildIngame; its FillAmount from 0 to 1 is
    /// what shows.
    /// </summary>
    public Image BoosterBar { get; private set; } = null!;

    /// <summary>The menu's tap to play.</summary>
    public Button PlayButton { get; private set; } = null!;

    public Button ResultNextButton { get; private set; } = null!;

    public Button DoubleRewardButton { get; private set; } = null!;

    public Button UnlockNextButton { get; private set; } = null!;

    public static GameUi Build(Scene scene)
    {
        var ui = new GameUi(UiKit.Canvas(scene, "Canvas"));
        var root = ui.Canvas.Transform;
        // One slot per AllPages value, which relies on the values running from 0 without gaps. A
        // new value needs its own line below: an empty slot would make the loop that hides the
        // pages throw.
        var pages = new PopupBase[Enum.GetValues<AllPages>().Length];
        pages[(int)AllPages.MenuPage] = ui.BuildMenu(root);
        pages[(int)AllPages.Ingame] = ui.BuildIngame(root);
        pages[(int)AllPages.Finished] = ui.BuildResult(root);
        pages[(int)AllPages.LevelSelection] = ui.BuildLevels(root);
        pages[(int)AllPages.VehicleSelection] = ui.BuildVehicles(root);
        pages[(int)AllPages.DailyMissionsPage] = ui.BuildMissions(root);
        pages[(int)AllPages.UnlockBarPage] = ui.BuildUnlockBar(root);
        pages[(int)AllPages.OfflineEarning] = ui.BuildOffline(root);
        pages[(int)AllPages.Stats] = ui.BuildStats(root);
        // Hides every page before showing one, so exactly the menu is visible when the scene
        // starts.
        foreach (var page in pages)
            page.GameObject.SetActive(false);
        pages[(int)AllPages.MenuPage].GameObject.SetActive(true);
        // Built after the pages, so it is drawn over them.
        ui.BuildScoreBanner(root);

        // Pages is set after the component has been added, so nothing that UIHandler runs during
        // AddComponent can count on it.
        ui.Switcher = ui.Canvas.GameObject.AddComponent<UIHandler>();
        ui.Switcher.Pages = pages;
        return ui;
    }

    private static GameObject PageRoot(Transform canvas, string name) => Fill(name, canvas).GameObject;

    /// <summary>
    /// Builds the display shown while driving. The page component gets the texts it has to update;
    /// captions and backings are only created and left alone.
    /// </summary>
    private IngamePage BuildIngame(Transform canvas)
    {
        var obj = PageRoot(canvas, "IngamePage");
        var page = obj.AddComponent<IngamePage>();
        Ingame = page;

        page.DistanceText = Label("DistanceText", obj.Transform, Top, new Vector2(0, -60), new Vector2(500, 90), "0m", 76, color: Gold);
        // Caption and figure share this parent, so the page can show or hide both through
        // HeightReadout.
        var height = Rect("HeightReadout", obj.Transform, Top, new Vector2(350, -58), new Vector2(200, 92));
        Label("HeightCaption", height.Transform, Top, new Vector2(0, -16), new Vector2(200, 30), "HEIGHT", 22);
        page.HeightText = Label("HeightText", height.Transform, Top, new Vector2(0, -58), new Vector2(200, 52), "0 m", 40);
        page.HeightReadout = height.GameObject;
        // A dark backing keeps the white figures readable over snow and pale sand.
        // Not a touch target: a finger there still drives.
        Sliced(Image("AirBack", obj.Transform, TopLeft, new Vector2(140, -104), new Vector2(210, 188), ProgressionArt.Pill)).RaycastTarget = false;
        Label("AirTimeCaption", obj.Transform, TopLeft, new Vector2(140, -40), new Vector2(240, 40), "AIR TIME", 26);
        page.AirTimeText = Label("AirTimeText", obj.Transform, TopLeft, new Vector2(140, -82), new Vector2(240, 56), "0", 44);
        Label("ScoreCaption", obj.Transform, TopLeft, new Vector2(140, -128), new Vector2(240, 40), "AIR SCORE", 26);
        page.AirTimeScoreText = Label("AirTimeScoreText", obj.Transform, TopLeft, new Vector2(140, -170), new Vector2(240, 56), "0", 44);

        // The button has no text of its own; the icon placed on it below takes that role.
        var retry = SlicedButton("Retry", obj.Transform, TopRight, new Vector2(-70, -60), new Vector2(96, 96), "", ProgressionArt.Blue, page.Retry);
        Image("RetryIcon", retry.Transform, Center, Vector2.Zero, new Vector2(60, 60), UiSprites.Back);

        // Spans 37 to 83 above the bottom edge, lower than BannerTop allows for dialogs. That
        // works because the ad banner's space has to be kept free only outside play.
        var bar = Sliced(Image("BoosterBarBack", obj.Transform, Bottom, new Vector2(0, 60), new Vector2(520, 46), ProgressionArt.Track));
        Image("BoostIcon", bar.Transform, new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(64, 64), UiSprites.Boost);
        // 12 smaller than the track in both directions, which leaves a rim of 6 all round.
        BoosterBar = Image("BoosterBar", bar.Transform, Center, Vector2.Zero, new Vector2(508, 34), ProgressionArt.BarFill);
        // A filled image keeps its size and is cut off at FillAmount: at 0.5, 254 of the 508 units
        // show.
        BoosterBar.Type = ImageType.Filled;
        BoosterBar.FillMethod = FillMethod.Horizontal;
        BoosterBar.FillAmount = 1;
        var hint = Label("Hint", obj.Transform, Bottom, new Vector2(0, 118), new Vector2(900, 40), "Hold to roll down - keep holding past the lip to boost", 26);
        // The hint removes itself at launch, so the page needs no reference to it.
        hint.GameObject.AddComponent<HideOnLaunch>();
        return page;
    }

    /// <summary>
    /// Builds the result dialog from back to front: the dimmed backdrop, the panel, then the
    /// distance bar, the reward rows and the two buttons.
    /// </summary>
    private LevelCompletePage BuildResult(Transform canvas)
    {
        var obj = PageRoot(canvas, "LevelCompletePage");
        Backdrop(obj.Transform, Dim);
        // Sliced, so the rim keeps its width at any panel size.
        var panel = Sliced(Image("Panel", obj.Transform, Center, new Vector2(0, DialogY), new Vector2(760, DialogMaxHeight), ProgressionArt.Panel, PanelTint)).Transform;
        var page = obj.AddComponent<LevelCompletePage>();
        Result = page;

        page.PageTitle = Label("PageTitle", panel, Top, new Vector2(0, -62), new Vector2(680, 76), "Nice Try!", 58, color: Gold);
        page.DistanceText = Label("DistanceText", panel, Top, new Vector2(0, -116), new Vector2(700, 56), "0m", 48);

        // An invisible frame that holds track, fill and sparkle; the Slider component goes on it
        // once the fill exists to be assigned.
        var slider = Rect("DistanceSlider", panel, Top, new Vector2(0, -166), new Vector2(600, 30));
        Sliced(Image("Track", slider.Transform, Center, Vector2.Zero, new Vector2(600, 30), ProgressionArt.Track));
        // The slider sets the fill's anchors to its value; the fill's own size is then an inset.
        var fill = Sliced(Image("Fill", slider.Transform, Center, Vector2.Zero, new Vector2(-10, -8), ProgressionArt.BarFill));
        page.DistanceSlider = slider.GameObject.AddComponent<Slider>();
        page.DistanceSlider.FillRect = fill.RectTransform;
        // The bar only displays the distance, so the player must not be able to drag it.
        page.DistanceSlider.Interactable = false;
        page.BestText = Label("BestText", panel, Top, new Vector2(-150, -200), new Vector2(400, 36), "", 26, TextAnchor.MiddleLeft, Gold);
        page.ReplayButton = SlicedButton("ReplayButton", panel, Top, new Vector2(262, -121), new Vector2(160, 50), "REPLAY", ProgressionArt.Blue, page.PlayReplay, 28);
        page.MaximumDistance = Label("MaximumDistance", panel, Top, new Vector2(250, -200), new Vector2(160, 36), "500m", 26, TextAnchor.MiddleRight);
        // Anchored to the right end of the bar, 10 inside it, so it marks the full distance and
        // does not travel with the fill. It stays hidden until it is switched on.
        var sparkle = Image("ParticleObj", slider.Transform, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(48, 48), UiSprites.Star);
        page.ParticleObj = sparkle.GameObject;
        sparkle.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("twinkle", 0.25f, 0.35f);
        sparkle.GameObject.SetActive(false);

        // The rows are 44 apart, the height of a row. The total stands 52 below the last one and
        // in larger type, which sets it off as the sum.
        page.LevelReward = Row(panel, "Distance reward", -246);
        page.BonusReward = Row(panel, "Obstacle bonus", -290);
        page.AirTime = Row(panel, "Air time", -334);
        page.ActualBonusText = Row(panel, "Total", -386, 40);

        // Created without text because it carries two lines of its own: a fixed caption and the
        // amount, which the page fills in through ExtraBonusText.
        DoubleRewardButton = SlicedButton("ExtraBonusButton", panel, Bottom, new Vector2(-170, 66), new Vector2(300, 96), "", ProgressionArt.Orange, page.DoubleBonus);
        Label("ExtraCaption", DoubleRewardButton.Transform, Center, new Vector2(0, 20), new Vector2(280, 36), "WATCH VIDEO x3", 24);
        page.ExtraBonusText = Label("ExtraBonusText", DoubleRewardButton.Transform, Center, new Vector2(0, -16), new Vector2(280, 44), "0", 38, color: Gold);
        page.ExtraBonusButton = DoubleRewardButton;
        DoubleRewardButton.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("attention", 0.05f, 0.9f);

        ResultNextButton = SlicedButton("NextLevelButton", panel, Bottom, new Vector2(180, 66), new Vector2(260, 96), "NEXT", ProgressionArt.Green, page.NextButtonClicked, 44);
        var nextPulse = ResultNextButton.GameObject.AddComponent<Animator>();
        nextPulse.DefaultClip = new PulseClip("attention", 0.06f, 0.9f);
        // The pulse is prepared but switched off, so at first only the reward button draws the
        // eye.
        nextPulse.Enabled = false;
        // The page gets the object, enough to show or hide the button; ResultNextButton keeps the
        // button itself.
        page.NextLevelButton = ResultNextButton.GameObject;
        return page;
    }

    /// <summary>
    /// Makes a caption on the left and a gold figure on the right at the same height, and returns
    /// only the figure, since the caption does not change.
    /// </summary>
    private static Text Row(Transform panel, string caption, float y, float size = 32)
    {
        Label(caption, panel, Top, new Vector2(-120, y), new Vector2(380, 44), caption, size, TextAnchor.MiddleLeft);
        return Label(caption + " value", panel, Top, new Vector2(170, y), new Vector2(300, 44), "0", size, TextAnchor.MiddleRight, Gold);
    }

    /// <summary>The how-to line goes once the vehicle has left the lip.</summary>
    private sealed class HideOnLaunch : Behaviour
    {
        /// <summary>
        /// The event belongs to the JumpEvents type and outlives the scene. Without the matching
        /// removal in OnDestroy it would keep the destroyed hint alive and call it at the next
        /// launch.
        /// </summary>
        protected override void Awake() => JumpEvents.Launched += Hide;

        protected override void OnDestroy() => JumpEvents.Launched -= Hide;

        /// <summary>
        /// Nothing here shows the line again; it returns when the interface is built anew.
        /// </summary>
        private void Hide() => GameObject.SetActive(false);
    }

    private void BuildScoreBanner(Transform canvas)
    {
        // Starts a full Screen.Width left of the middle: at 1280, the centre lies at -1280 and the
        // right edge at -1020.
        var banner = Sliced(Image("ScoreBanner", canvas, Center, new Vector2(-Screen.Width, 210), new Vector2(520, 120), ProgressionArt.Panel, PanelTint));
        var score = banner.GameObject.AddComponent<ScoreManager>();
        score.CG = banner.GameObject.AddComponent<CanvasGroup>();
        score.CG.Alpha = 0;
        // Lets touches pass through the banner, so it cannot take a finger meant for driving while
        // it is over the play area.
        score.CG.BlocksRaycasts = false;
        // The whole banner and not just its label, so moving it takes panel and text along
        // together.
        score.textHolder = banner.RectTransform;
        score.ScoreText = Label("ScoreText", banner.Transform, Center, Vector2.Zero, new Vector2(500, 110), "", 38, color: Gold);
        Score = score;
    }
}
