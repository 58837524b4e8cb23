/*
 * Builds the widget trees of the menu, level selection, garage, daily missions, unlock bars and
 * offline earnings in code. A Build method makes a page root, adds the page component, stores it
 * in a property, creates the widgets under it, and then hands the page references to the widgets
 * it drives, with button clicks bound to the page's own methods. State such as lock marks, costs
 * and progress is left to those components; this code supplies starting values and positions.
 * BuildMenu must run before BuildVehicles, because the garage page receives the indicator object
 * the menu created. The small helpers at the end give the dialogs and their parts one look.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>The layouts of the menu, the selection pages, the missions, the unlock bars and the offline earnings.</summary>
public sealed partial class GameUi
{
    /// <summary>
    /// Anchors are fractions of the parent's size with y pointing up, so (0, 0.5) is the middle of
    /// the left edge. Positions are offsets from the anchor, which is why widgets hung from the
    /// right edge carry a negative x and those hung from the top a negative y.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    /// <summary>
    /// Deep colours the mission rewards and Muted the secondary text, both on light cards; Pale is
    /// for small captions on dark ones. Swapping them between card types would cost legibility.
    /// </summary>
    private static readonly Color Deep = Color.FromBytes(236, 92, 24);
    private static readonly Color Muted = Color.FromBytes(96, 108, 138);
    private static readonly Color Pale = Color.FromBytes(190, 208, 240);

    // The menu's bottom row sits above the ad banner, so no button hides under it; the level and garage buttons
    // stand over the upgrade cards, either side of the vehicle.
    private const float BottomRowY = 166;
    /// <summary>
    /// Adds up to 349: the upgrade cards are centred at BottomRowY + 20 = 186, half their 170
    /// height is 85, then a gap of 16, then half of this button's 124 height, 62. Change the card
    /// or button height and the matching term must change with it, or the two overlap.
    /// </summary>
    private const float SideButtonY = BottomRowY + 20 + 85 + 16 + 62;

    /// <summary>
    /// The picture of each vehicle on its card and on the vehicle bar: by default the portraits rendered from the
    /// vehicle models, each when a page first shows it; when null, a drawn silhouette. Set it before <see cref="Build"/>.
    /// </summary>
    public static Func<int, Sprite>? VehiclePortraits
    {
        get => VehiclePortraitsLocal.Value;
        set => VehiclePortraitsLocal.Value = value;
    }

    /// <summary>
    /// Starts with the rendered portraits. Null is a legal value: Portrait then falls through to
    /// the drawn picture in ProgressionArt.
    /// </summary>
    private static readonly EngineLocal<Func<int, Sprite>?> VehiclePortraitsLocal = new(RenderedPortraits.Sprite);

    /// <summary>
    /// Null until BuildLevels has run, in spite of the non-nullable type; the other page, bar and
    /// button properties likewise wait for the Build method that assigns them.
    /// </summary>
    public LevelSelectionPage Levels { get; private set; } = null!;

    public VehicleSelectionPage Vehicles { get; private set; } = null!;

    public DailyMissionsPage Missions { get; private set; } = null!;

    public OfflineEarningPage Offline { get; private set; } = null!;

    /// <summary>The vehicle bar; set it as the game manager's <c>NewVehicleUnlockHandler</c>.</summary>
    public NewVehicleUnlockHandler VehicleUnlockBar { get; private set; } = null!;

    /// <summary>The ramp bar; set it as the game manager's <c>NewRampUnlockHandler</c>.</summary>
    public NewRampUnlockHandler RampUnlockBar { get; private set; } = null!;

    public NextLevelUnlockBarProgress NextLevelBar { get; private set; } = null!;

    /// <summary>The menu's gift-box marker; set it as the mission handler's <c>GiftBox</c>.</summary>
    public GameObject GiftBoxMarker { get; private set; } = null!;

    /// <summary>The menu's button that buys the next boost step.</summary>
    public Button BoostUpgradeButton { get; private set; } = null!;

    public Button BonusUpgradeButton { get; private set; } = null!;

    /// <summary>The vehicle bar's claim button (opens its reward popup) and the popup's claim.</summary>
    public Button VehicleClaimButton { get; private set; } = null!;

    public Button VehiclePopupClaimButton { get; private set; } = null!;

    /// <summary>The ramp bar's claim button (opens its reward popup) and the popup's claim.</summary>
    public Button RampClaimButton { get; private set; } = null!;

    public Button RampPopupClaimButton { get; private set; } = null!;

    public Button OfflineClaimButton { get; private set; } = null!;

    /// <summary>Each vehicle card's select and buy buttons, by vehicle index.</summary>
    public IReadOnlyList<Button> VehicleSelectButtons => vehicleSelect;

    public IReadOnlyList<Button> VehicleBuyButtons => vehicleBuy;

    /// <summary>
    /// Reads through Levels, so it throws if used before BuildLevels has filled in the page.
    /// </summary>
    public IReadOnlyList<Button> LevelButtons => Levels.LevelButtons;

    public IReadOnlyList<Button> MissionClaimButtons => missionClaim;

    /// <summary>
    /// VehicleCard appends one select and one buy button per card, and BuildVehicles makes the
    /// cards in index order, so list position equals vehicle index. Nothing here clears the lists,
    /// so the match relies on the garage being built once per instance.
    /// </summary>
    private readonly List<Button> vehicleSelect = [];
    private readonly List<Button> vehicleBuy = [];
    /// <summary>
    /// Filled by BuildMissions from the top row down, so the position is the row index that the
    /// button passes to the page's ClaimButton.
    /// </summary>
    private readonly List<Button> missionClaim = [];

    /// <summary>The picture of vehicle <paramref name="index"/>.</summary>
    public static Sprite Portrait(int index) => VehiclePortraits?.Invoke(index) ?? ProgressionArt.Vehicle(index);

    /// <summary>
    /// Builds the main menu and fills several members beside Menu: the play, stats and upgrade
    /// buttons, the gift-box marker and menuIndicator. Creation order matters within a parent, as
    /// later siblings draw over earlier ones: icons and captions follow the face they sit on.
    /// </summary>
    private MenuPage BuildMenu(Transform canvas)
    {
        var obj = PageRoot(canvas, "MenuPage");
        var root = obj.Transform;
        var page = obj.AddComponent<MenuPage>();
        Menu = page;

        var coins = Sliced(Image("Coins", root, TopLeft, new Vector2(160, -50), new Vector2(250, 66), ProgressionArt.Pill));
        Image("CoinIcon", coins.Transform, Left, new Vector2(30, 0), new Vector2(70, 70), UiSprites.Coin);
        page.CoinsText = Label("CoinsText", coins.Transform, Center, new Vector2(30, 2), new Vector2(160, 56), "0", 38, TextAnchor.MiddleLeft, Gold);

        var settings = SlicedButton("Settings", root, TopLeft, new Vector2(62, -140), new Vector2(88, 88), "", ProgressionArt.Blue, page.Settings);
        Image("Gear", settings.Transform, Center, new Vector2(0, 3), new Vector2(62, 62), ProgressionArt.Gear);
        // The mask clips the settings strip so it can slide in from behind the gear button. The
        // strip's rest position of -220 is half the mask's width plus half the strip's, 116 + 104,
        // which puts the strip's right edge exactly on the mask's left edge. Widen either one and
        // a sliver shows while the strip is closed, unless the offset grows too.
        var mask = Rect("SettingsMask", root, TopLeft, new Vector2(226, -140), new Vector2(232, 92));
        mask.GameObject.AddComponent<RectMask>();
        var strip = Sliced(Image("SettingsStrip", mask.Transform, Center, new Vector2(-220, 0), new Vector2(208, 82), ProgressionArt.Pill)).RectTransform;
        // The page gets the strip itself and not the mask, since it is the strip that moves while
        // the mask stays put.
        page.SettingsStrip = strip;
        // Three toggles fit the strip the 220-unit slide can hide whole: music, sound, the best jump's ghost.
        var music = SlicedButton("Music", strip.Transform, Center, new Vector2(-68, 0), new Vector2(62, 62), "", ProgressionArt.Orange, page.MusicButton);
        page.MusicImage = Image("MusicIcon", music.Transform, Center, new Vector2(0, 3), new Vector2(46, 46), UiSprites.MusicOn);
        var sound = SlicedButton("Sound", strip.Transform, Center, new Vector2(0, 0), new Vector2(62, 62), "", ProgressionArt.Orange, page.SoundButton);
        page.SoundImage = Image("SoundIcon", sound.Transform, Center, new Vector2(0, 3), new Vector2(46, 46), UiSprites.SoundOn);
        var ghost = SlicedButton("Ghost", strip.Transform, Center, new Vector2(68, 0), new Vector2(62, 62), "", ProgressionArt.Orange, page.GhostButton);
        page.GhostImage = Image("GhostIcon", ghost.Transform, Center, new Vector2(0, 3), new Vector2(46, 46), UiSprites.GhostOn);
        // In these arrays index 0 is the off picture and index 1 the on picture. The lookups below
        // depend on that order, and the page keeps the same arrays, so reversing one would show
        // the opposite of the setting.
        page.MusicIcons = [UiSprites.MusicOff, UiSprites.MusicOn];
        page.SoundIcons = [UiSprites.SoundOff, UiSprites.SoundOn];
        page.GhostIcons = [UiSprites.GhostOff, UiSprites.GhostOn];
        // The icons were created with the on picture; these three lines correct them to the saved
        // states, so a player who turned music off sees that from the first frame.
        page.MusicImage.Sprite = page.MusicIcons[GlobalVariables.MusicState ? 1 : 0];
        page.SoundImage.Sprite = page.SoundIcons[GlobalVariables.SoundState ? 1 : 0];
        page.GhostImage.Sprite = page.GhostIcons[GlobalVariables.GhostState ? 1 : 0];

        var missions = SlicedButton("Missions", root, TopRight, new Vector2(-92, -76), new Vector2(140, 120), "", ProgressionArt.Orange, page.OpenDailyMissions);
        Image("MissionsIcon", missions.Transform, Center, new Vector2(0, 16), new Vector2(66, 66), UiSprites.Star);
        Label("MissionsCaption", missions.Transform, Center, new Vector2(0, -34), new Vector2(136, 32), "MISSIONS", 22);
        var gift = Image("GiftBox", missions.Transform, TopRight, new Vector2(-6, -4), new Vector2(76, 76), UiSprites.GiftBox);
        gift.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("attention", 0.12f, 0.8f);
        // Hidden at the start; whoever is given GiftBoxMarker switches it on. The box is a child
        // of the missions button, so it moves along when that button slides in.
        gift.GameObject.SetActive(false);
        GiftBoxMarker = gift.GameObject;
        // Under the missions, the same shape: the right edge holds the ways into the pages that only show.
        StatsButton = SlicedButton("Stats", root, TopRight, new Vector2(-92, -212), new Vector2(140, 120), "", ProgressionArt.Blue, page.OpenStats);
        Image("StatsIcon", StatsButton.Transform, Center, new Vector2(0, 16), new Vector2(66, 66), ProgressionArt.Chart);
        Label("StatsCaption", StatsButton.Transform, Center, new Vector2(0, -34), new Vector2(136, 32), "STATS", 22);

        Label("Title", root, Top, new Vector2(0, -118), new Vector2(900, 130), "RAMP FLING", 100, color: Gold);
        Label("Subtitle", root, Top, new Vector2(0, -196), new Vector2(900, 44), "Roll down. Boost off the lip. Fly!", 30);

        // Bottom centre, under the chosen vehicle and its rider, who stand in the middle of the view at any aspect.
        PlayButton = SlicedButton("TapToPlay", root, Bottom, new Vector2(0, BottomRowY), new Vector2(440, 124), "TAP TO PLAY", ProgressionArt.Green, page.TapToContinue, 56);
        PlayButton.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("attention", 0.06f, 1.1f);

        // The cards are centred at y 186 and are 170 high, so they span 101 to 271. At x = 455 to
        // either side and 300 wide, their inner edges lie at 305, which leaves 85 units to the
        // edge of the 440-wide play button.
        var boost = UpgradeCard(root, "BoostCard", new Vector2(-455, BottomRowY + 20), UiSprites.Boost, "BOOST POWER", page.BoosterUpgrade,
            out var boostLevel, out var boostCost, out var boostButton);
        // The out values go straight to the page, which writes the level and the price into them;
        // until then the card shows an empty level and a price of 0.
        page.UpgradeBoosterLevelText = boostLevel;
        page.UpgradeCostText = boostCost;
        BoostUpgradeButton = boostButton;
        var bonus = UpgradeCard(root, "BonusCard", new Vector2(455, BottomRowY + 20), UiSprites.Bonus, "COIN BONUS", page.BonusUpgrade,
            out var bonusLevel, out var bonusCost, out var bonusButton);
        page.UpgradeBonusLevelText = bonusLevel;
        page.BonusText = bonusCost;
        BonusUpgradeButton = bonusButton;

        var levels = SlicedButton("Levels", root, Bottom, new Vector2(-455, SideButtonY), new Vector2(250, 124), "", ProgressionArt.Blue, page.OpenLevelSelection);
        Image("LevelsIcon", levels.Transform, Center, new Vector2(-66, 4), new Vector2(78, 78), UiSprites.MissionIcon(11));
        Label("LevelsCaption", levels.Transform, Center, new Vector2(38, 4), new Vector2(150, 50), "LEVELS", 34);
        var vehicles = SlicedButton("Vehicles", root, Bottom, new Vector2(455, SideButtonY), new Vector2(250, 124), "", ProgressionArt.Blue, page.OpenVehicleSelection);
        // The picture is chosen from the vehicle selected when the menu is built. Vehicle pictures
        // differ in shape from this 104 by 78 box, so the aspect is preserved and the vehicle is
        // not stretched.
        var vIcon = Image("VehiclesIcon", vehicles.Transform, Center, new Vector2(-62, 4), new Vector2(104, 78), Portrait(GlobalVariables.SelectedVehicle));
        vIcon.PreserveAspect = true;
        Label("VehiclesCaption", vehicles.Transform, Center, new Vector2(44, 4), new Vector2(150, 50), "GARAGE", 34);
        var indicator = Image("Indicator", vehicles.Transform, TopRight, new Vector2(-8, -8), new Vector2(50, 50), ProgressionArt.Badge);
        indicator.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("attention", 0.15f, 0.7f);
        // Starts hidden and is kept in menuIndicator, because the object that controls it is the
        // garage page, built later.
        indicator.GameObject.SetActive(false);
        menuIndicator = indicator.GameObject;

        // The first four rise from below; the missions and stats buttons come in from the right, the settings from the left.
        page.AllButtons = [boost, levels.GameObject, vehicles.GameObject, bonus, missions.GameObject, settings.GameObject, StatsButton.GameObject];
        // Names the one vehicle whose portrait this page displays, so only that one is asked for
        // when the menu shows; the garage asks for the whole range.
        RenderPortraitsOnShow(obj, GlobalVariables.SelectedVehicle);
        return page;
    }

    /// <summary>
    /// Set by BuildMenu and passed on by BuildVehicles as the garage page's Indicator. If the
    /// garage were built first, the page would receive null.
    /// </summary>
    private GameObject? menuIndicator;

    /// <summary>
    /// Makes one upgrade card: icon, level, caption and a buy button with a coin and a price. It
    /// returns the card object, which the menu animates as a unit, and gives out the parts that
    /// change. The whole card is not pressable, only its button, which runs buy.
    /// </summary>
    private static GameObject UpgradeCard(Transform root, string name, Vector2 position, Sprite icon, string caption, Action buy,
        out Text level, out Text cost, out Button button)
    {
        var card = Sliced(Image(name, root, Bottom, position, new Vector2(300, 170), ProgressionArt.CardDark));
        Image("Icon", card.Transform, Center, new Vector2(-94, 30), new Vector2(86, 86), icon);
        level = Label("Level", card.Transform, Center, new Vector2(44, 44), new Vector2(190, 46), "", 34, TextAnchor.MiddleCenter, Gold);
        var small = Label("Caption", card.Transform, Center, new Vector2(44, 10), new Vector2(190, 28), caption, 18, TextAnchor.MiddleCenter, Pale);
        small.ShadowColor = Color.Clear;
        button = SlicedButton("Buy", card.Transform, Bottom, new Vector2(0, 40), new Vector2(264, 64), "", ProgressionArt.Green, buy);
        Image("Coin", button.Transform, Center, new Vector2(-84, 3), new Vector2(46, 46), UiSprites.Coin);
        cost = Label("Cost", button.Transform, Center, new Vector2(20, 4), new Vector2(170, 52), "0", 34);
        return card.GameObject;
    }

    /// <summary>
    /// Builds the level grid and collects each level's button, lock, mark and best-jump text in
    /// arrays that share the level index. The page can then update a level by one number, so an
    /// element must not be skipped or reordered in just one of them.
    /// </summary>
    private LevelSelectionPage BuildLevels(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "LevelSelectionPage", new Vector2(1080, DialogMaxHeight), "SELECT LEVEL");
        var page = obj.AddComponent<LevelSelectionPage>();
        Levels = page;
        BackButton(panel, page.Back);

        var count = GlobalVariables.LevelCount;
        var buttons = new Button[count];
        var locks = new GameObject[count];
        var marks = new GameObject[count];
        var bests = new Text[count];
        for (var i = 0; i < count; i++)
        {
            // The first six levels fill the upper row and the rest the lower. The upper row is
            // spaced for six however many levels there are; the lower is centred on its own count.
            // With 10 levels the lower row holds 4, and its first button gets x = (0 - 1.5) * 172
            // = -258.
            var row = i < 6 ? 0 : 1;
            var col = row == 0 ? i : i - 6;
            var perRow = row == 0 ? 6 : count - 6;
            // Six buttons, with their marks, span 5 * 172 + 176 = 1036 units, just inside the
            // panel's 1080. Seven in a row would need 1208, so more than 12 levels call for a
            // third row or a smaller step.
            var x = (col - ((perRow - 1) / 2f)) * 172;
            var y = row == 0 ? 82 : -108;
            // A lambda captures the variable, not its value, and a for loop has a single i.
            // Without this copy every button would pass the final value, count, to SelectLevel.
            var level = i;
            // Behind the button, standing out round it: the level the next run plays.
            var mark = Sliced(Image("Current", panel, Center, new Vector2(x, y), new Vector2(176, 192), ProgressionArt.Frame));
            // Leaves only the border of the sliced frame. The mark is 176 by 192 against the
            // button's 160 by 176, so 8 units stand out on each side.
            mark.FillCenter = false;
            var b = SlicedButton("Level" + (i + 1), panel, Center, new Vector2(x, y), new Vector2(160, 176), "", ProgressionArt.Blue, () => page.SelectLevel(level));
            Label("Number", b.Transform, Top, new Vector2(0, -44), new Vector2(100, 64), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56);
            // A level beyond the end of the catalogue gets an empty name rather than an index
            // error. The distance below has no such fallback: MeterValues must hold an entry for
            // every level up to LevelCount.
            var name = i < LevelCatalog.All.Count ? LevelCatalog.All[i].Name : "";
            Label("Name", b.Transform, Center, new Vector2(0, -10), new Vector2(150, 48), name, 20);
            // Clear of the distance pill below it, whose top it would otherwise just touch.
            bests[i] = Label("Best", b.Transform, Center, new Vector2(0, -31), new Vector2(150, 24), "", 18, color: Gold);
            Sliced(Image("DistanceBack", b.Transform, Bottom, new Vector2(0, 28), new Vector2(124, 34), ProgressionArt.Pill));
            Label("Distance", b.Transform, Bottom, new Vector2(0, 29), new Vector2(124, 32), NumberTexts.MetresText(GlobalVariables.MeterValues[i]), 22, color: Gold);
            // A badge in the corner: the number and the name stay readable on a locked level.
            var lockBadge = Sliced(Image("Lock", b.Transform, TopRight, new Vector2(-24, -24), new Vector2(44, 44), ProgressionArt.Pill));
            Image("LockIcon", lockBadge.Transform, Center, Vector2.Zero, new Vector2(34, 34), UiSprites.Lock);
            // The lock badge and the texts are children of the button, but the mark is a sibling
            // of it under the panel. Moving or hiding a button therefore carries its badge along
            // and leaves its mark where it is.
            buttons[i] = b;
            locks[i] = lockBadge.GameObject;
            marks[i] = mark.GameObject;
        }
        page.CurrentLevelMarks = marks;
        page.LevelButtons = buttons;
        page.LevelLockImages = locks;
        page.BestTexts = bests;
        // Lists only the level buttons' objects, so the back button, the marks and the hint stay
        // outside whatever the page does to this set.
        page.AllButtons = [.. buttons.Select(b => b.GameObject)];
        Hint(panel, "Clear your best level to open the next one");
        return page;
    }

    /// <summary>
    /// Builds the garage with its two tabs, one strip of vehicle cards and one of ramp cards. The
    /// card methods wire the buttons to the page, so the page component is added before any card;
    /// the finished records are assigned at the end, once the arrays are full.
    /// </summary>
    private VehicleSelectionPage BuildVehicles(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "VehicleSelectionPage", new Vector2(1180, DialogMaxHeight), "GARAGE");
        var page = obj.AddComponent<VehicleSelectionPage>();
        Vehicles = page;
        BackButton(panel, page.Back);
        var coins = Sliced(Image("Coins", panel, TopRight, new Vector2(-150, -48), new Vector2(220, 60), ProgressionArt.Pill));
        Image("CoinIcon", coins.Transform, Left, new Vector2(26, 0), new Vector2(60, 60), UiSprites.Coin);
        page.CoinsText = Label("CoinsText", coins.Transform, Center, new Vector2(26, 2), new Vector2(140, 50), "0", 32, TextAnchor.MiddleLeft, Gold);

        // Tab 0 is vehicles and tab 1 ramps, and captions, tabs and scrolls follow that same
        // order. The index is what a tab passes to ShowCurrentTab, so a new tab needs an entry in
        // all three.
        var tabs = new Button[2];
        var scrolls = new GameObject[2];
        string[] captions = ["VEHICLES", "RAMPS"];
        for (var t = 0; t < 2; t++)
        {
            // A fresh copy per pass for the lambda to capture; with t itself both tabs would ask
            // for tab 2 after the loop. The tabs land at x = -130 and 130, and being 250 wide they
            // leave 10 units between them.
            var tab = t;
            tabs[t] = SlicedButton("Tab" + captions[t], panel, Top, new Vector2((t * 260) - 130, -100), new Vector2(250, 70), captions[t],
                ProgressionArt.Orange, () => page.ShowCurrentTab(tab), 32);
            // The open tab is the one that cannot be pressed: it shows at full colour, the other dimmed.
            tabs[t].Colors = new ColorBlock(new Color(0.74f, 0.78f, 0.88f), new Color(0.86f, 0.88f, 0.95f), new Color(0.6f, 0.62f, 0.7f), Color.White);
        }

        // Both strips are placed over the same area of the panel, and both are created active.
        // Their viewports go to the page as TabScrolls so that it can show one and hide the other.
        var vehicleContent = Strip(panel, "VehicleScroll", GlobalVariables.VehicleCount, out scrolls[0]);
        var records = new VehicleSelectionPage.VehicleProperties[GlobalVariables.VehicleCount];
        for (var i = 0; i < records.Length; i++)
            records[i] = VehicleCard(vehicleContent, i, page);
        var rampContent = Strip(panel, "RampScroll", GlobalVariables.RampCount, out scrolls[1]);
        var ramps = new VehicleSelectionPage.RampProperties[GlobalVariables.RampCount];
        for (var i = 0; i < ramps.Length; i++)
            ramps[i] = RampCard(rampContent, i, page);

        // Record position is the vehicle index, and the same holds for the ramps below. The
        // buttons on the cards pass that very index back, so the arrays must keep the order in
        // which the cards were made.
        page.vehicleProperties = records;
        page.rampProperties = ramps;
        page.TabButton = tabs;
        page.TabScrolls = scrolls;
        page.Indicator = menuIndicator;
        // Entry 1 is the orange face with which VehicleCard creates the buy buttons, and entry 0
        // the gray alternative. The page can swap them on the image kept in a record's BuyFace.
        page.BuyFaces = [ProgressionArt.Gray, ProgressionArt.Orange];
        page.AllButtons = [tabs[0].GameObject, tabs[1].GameObject];
        // Passes every vehicle index from 0 up, since the strip has a card for each, including
        // those scrolled out of view.
        RenderPortraitsOnShow(obj, [.. Enumerable.Range(0, records.Length)]);
        return page;
    }

    private const float CardWidth = 226;
    /// <summary>
    /// The step is the card width plus a gap of 16, the same 16 that stands before the first card.
    /// Keep the three in agreement, because Strip works out the content width from the step alone.
    /// </summary>
    private const float CardStep = 242;
    private const float CardHeight = 360;

    /// <summary>A horizontal scrolling strip of cards inside the panel; returns the content to put cards in.</summary>
    private static Transform Strip(Transform panel, string name, int cards, out GameObject viewportObject)
    {
        var viewport = Rect(name, panel, Center, new Vector2(0, -72), new Vector2(1120, 388));
        viewport.GameObject.AddComponent<RectMask>();
        // A fully transparent image over the whole viewport, there to be hit and not to be seen:
        // it gives a drag something to land on in the gaps between cards.
        var hit = viewport.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Pinned by its left middle to the viewport's left edge, so the content grows to the
        // right. The extra 16 is the margin after the last card: with 5 cards the last one spans
        // 984 to 1210 and the content is 1226 wide. Content wider than the 1120 viewport is what
        // there is to scroll.
        content.Place(Left, Vector2.Zero, new Vector2((cards * CardStep) + 16, 388), new Vector2(0, 0.5f));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        viewportObject = viewport.GameObject;
        return content.Transform;
    }

    /// <summary>
    /// Makes card i and returns the record through which the page controls it. The select button,
    /// the buy button and the unlock plaque occupy the same place at the foot of the card and are
    /// all created active, so the page must choose which to show. It is an instance method because
    /// it also appends to the button lists.
    /// </summary>
    private VehicleSelectionPage.VehicleProperties VehicleCard(Transform content, int i, VehicleSelectionPage page)
    {
        var card = Sliced(Image("Vehicle" + i, content, Left, new Vector2(16 + (CardWidth / 2) + (i * CardStep), 0), new Vector2(CardWidth, CardHeight), ProgressionArt.Card)).Transform;
        // Past the end of the name list a numbered name is used, counting from one: index 7 would
        // read "Vehicle 8".
        var name = i < ProgressionArt.VehicleNames.Count ? ProgressionArt.VehicleNames[i] : "Vehicle " + (i + 1);
        InkLabel("Name", card, Top, new Vector2(0, -38), new Vector2(210, 40), name, 26);
        Sliced(Image("Stage", card, Center, new Vector2(0, 36), new Vector2(200, 166), ProgressionArt.CardDark));
        var portrait = Image("Portrait", card, Center, new Vector2(0, 34), new Vector2(192, 144), Portrait(i));
        portrait.PreserveAspect = true;
        // On the picture's corner, clear of the name.
        var mark = Image("InUse", card, Center, new Vector2(84, 104), new Vector2(48, 48), UiSprites.Check);

        var vehicle = i;
        // The same caption as the ramp tab's.
        var select = SlicedButton("Select", card, Bottom, new Vector2(0, 56), new Vector2(192, 70), "Select", ProgressionArt.Green, () => page.SelectVehicle(vehicle), 32);
        var buy = SlicedButton("Buy", card, Bottom, new Vector2(0, 56), new Vector2(192, 70), "", ProgressionArt.Orange, () => page.BuyVehicle(vehicle));
        Image("Coin", buy.Transform, Center, new Vector2(-62, 3), new Vector2(46, 46), UiSprites.Coin);
        var cost = Label("Cost", buy.Transform, Center, new Vector2(18, 4), new Vector2(130, 52), "0", 32);

        var through = Sliced(Image("UnlockThrough", card, Bottom, new Vector2(0, 60), new Vector2(200, 92), ProgressionArt.CardDark));
        Image("Lock", through.Transform, Left, new Vector2(32, 0), new Vector2(44, 44), UiSprites.Lock);
        var label = Label("Text", through.Transform, Center, new Vector2(22, 0), new Vector2(150, 84), UnlockThroughText(i), 19, color: Pale);
        label.ShadowColor = Color.Clear;
        // Appended on every call, also for vehicles that are not sold for coins, so that both
        // lists stay aligned with the vehicle index.
        vehicleSelect.Add(select);
        vehicleBuy.Add(buy);
        // Vehicles beyond the default unlock table are treated as bought with coins. BuyFace is
        // null if the button's target graphic is not an image, so a user of it has to allow for
        // that.
        return new VehicleSelectionPage.VehicleProperties
        {
            VehicleName = name,
            VehicleUnlockType = i < VehicleSelectionPage.DefaultUnlockTypes.Length ? VehicleSelectionPage.DefaultUnlockTypes[i] : VehicleUnlockType.Coins,
            SelectButton = select.GameObject,
            BuyButton = buy.GameObject,
            BuyCost = cost,
            UnlockThroughJarText = through.GameObject,
            SelectedMark = mark.GameObject,
            BuyFace = buy.TargetGraphic as Image,
        };
    }

    /// <summary>How the vehicle bar grants vehicle <paramref name="index"/>: "5 jumps with Wheel Chair".</summary>
    private static string UnlockThroughText(int index)
    {
        // The bar's tables run by stage, not by vehicle, so the vehicle's stage is looked up
        // first. If vehicle 3 stood at position 2 of DefaultUnlockVehicles, the text would use
        // entry 2 of the counts and entry 2 of the names. The three tables must therefore stay
        // parallel.
        var stage = Array.IndexOf(NewVehicleUnlockHandler.DefaultUnlockVehicles, index);
        // IndexOf gives -1 for a vehicle that the bar does not grant by default. Without this
        // check the lookups below would throw, even though such a vehicle may never show the text.
        if (stage < 0)
            return "Won on the\nunlock bar";
        return NewVehicleUnlockHandler.DefaultUnlockCounts[stage].ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " jumps with\n" + NewVehicleUnlockHandler.DefaultVehicleNames[stage];
    }

    /// <summary>How the ramp bar grants ramp skin <paramref name="index"/>: its stage's jumps, counted once the skin before it is claimed.</summary>
    private static string RampUnlockText(int index)
    {
        // Same lookup by stage as for vehicles, in the ramp bar's tables. A skin missing from them
        // gets an empty text, so its card can still be built.
        var stage = Array.IndexOf(NewRampUnlockHandler.DefaultUnlockRamp, index);
        if (stage < 0)
            return "";
        return NewRampUnlockHandler.DefaultUnlockCounts[stage].ToString(System.Globalization.CultureInfo.InvariantCulture) + " jumps on\nthe ramp bar";
    }

    /// <summary>
    /// The ramp counterpart of VehicleCard, without a price: a ramp has a select button and a
    /// locked cover. It touches no lists of this class, hence static; callers reach the button
    /// through the returned record.
    /// </summary>
    private static VehicleSelectionPage.RampProperties RampCard(Transform content, int i, VehicleSelectionPage page)
    {
        var card = Sliced(Image("Ramp" + i, content, Left, new Vector2(16 + (CardWidth / 2) + (i * CardStep), 0), new Vector2(CardWidth, CardHeight), ProgressionArt.Card)).Transform;
        InkLabel("Name", card, Top, new Vector2(0, -38), new Vector2(210, 40), RampSkins.Name(i), 26);
        Sliced(Image("Frame", card, Center, new Vector2(0, 32), new Vector2(176, 176), ProgressionArt.CardDark));
        Image("Thumbnail", card, Center, new Vector2(0, 32), new Vector2(160, 160), RampSkins.Thumbnail(i));
        // Same size and position as the thumbnail and created after it, so while active it covers
        // the picture with the lock and the unlock text. The in-use mark comes later still and
        // stays on top.
        var locked = Sliced(Image("Locked", card, Center, new Vector2(0, 32), new Vector2(160, 160), ProgressionArt.Pill));
        Image("Lock", locked.Transform, Center, new Vector2(0, 26), new Vector2(72, 72), UiSprites.Lock);
        Label("HowToUnlock", locked.Transform, Center, new Vector2(0, -44), new Vector2(150, 60), RampUnlockText(i), 19, color: Pale);
        var mark = Image("InUse", card, Center, new Vector2(76, 106), new Vector2(48, 48), UiSprites.Check);
        var ramp = i;
        var select = SlicedButton("Select", card, Bottom, new Vector2(0, 56), new Vector2(192, 70), "Select", ProgressionArt.Green, () => page.SelectRamp(ramp), 32);
        return new VehicleSelectionPage.RampProperties
        {
            SelectButton = select,
            ButtonText = CaptionOf(select),
            LockedImage = locked.GameObject,
            SelectedMark = mark.GameObject,
        };
    }

    /// <summary>
    /// Builds four fixed mission rows and leaves their icon, title, progress and reward blank. The
    /// page fills them in, which lets a row take on another mission without rebuilding any widgets.
    /// </summary>
    private DailyMissionsPage BuildMissions(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "DailyMissionsPage", new Vector2(1040, DialogMaxHeight), "DAILY MISSIONS");
        var page = obj.AddComponent<DailyMissionsPage>();
        Missions = page;
        BackButton(panel, page.Back);
        // One picture per daily target, in the order of DailyTargetNames, so a target's index
        // finds its icon directly. Reordering the names changes which picture goes with which
        // mission.
        page.DailyTargetImages = [.. Enumerable.Range(0, DailyMissionHandler.DailyTargetNames.Count).Select(UiSprites.MissionIcon)];
        var rows = new DailyMissionsPage.MissionProperties[4];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 94 high and 102 apart, which leaves 8 between them; their centres run from
            // -142 to -448 below the panel's top.
            var row = Sliced(Image("Mission" + (i + 1), panel, Top, new Vector2(0, -142 - (i * 102)), new Vector2(960, 94), ProgressionArt.Card)).Transform;
            var badge = Sliced(Image("IconBack", row, Left, new Vector2(62, 0), new Vector2(80, 80), ProgressionArt.CardDark));
            var icon = Image("Icon", badge.Transform, Center, Vector2.Zero, new Vector2(70, 70), null);
            icon.PreserveAspect = true;
            var title = InkLabel("Title", row, Left, new Vector2(318, 18), new Vector2(380, 40), "", 28, TextAnchor.MiddleLeft);
            var track = Sliced(Image("Track", row, Left, new Vector2(260, -20), new Vector2(264, 26), ProgressionArt.Track));
            var fill = Image("Fill", track.Transform, Center, Vector2.Zero, new Vector2(254, 18), ProgressionArt.BarFill);
            // A filled image shows a share of its picture, so progress is set through the fill
            // amount and the widget keeps its size. At 254 by 18 inside the 264 by 26 track, it
            // leaves a rim of 5 at the ends and 4 above and below.
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            var status = InkLabel("Progress", row, Left, new Vector2(504, -20), new Vector2(190, 32), "", 22, TextAnchor.MiddleLeft, Muted);
            Image("Coin", row, Right, new Vector2(-318, 0), new Vector2(56, 56), UiSprites.Coin);
            var bonus = InkLabel("Reward", row, Right, new Vector2(-228, 2), new Vector2(110, 50), "", 36, TextAnchor.MiddleLeft, Deep);
            // Copied for the lambda: capturing i would make each claim button send 4, one past the
            // last row.
            var index = i;
            var claim = SlicedButton("Claim", row, Right, new Vector2(-96, 0), new Vector2(164, 72), "CLAIM", ProgressionArt.Green, () => page.ClaimButton(index), 30);
            missionClaim.Add(claim);
            rows[i] = new DailyMissionsPage.MissionProperties
            {
                MissionIcon = icon,
                MissionTargetStatus = status,
                MissionBonus = bonus,
                ClaimButton = claim,
                MissionTitle = title,
                ProgressFill = fill,
                Row = row.GameObject,
            };
        }
        page.missionProperties = rows;
        Hint(panel, "A claimed mission makes way for a new one");
        return page;
    }

    /// <summary>
    /// Builds the page with the vehicle bar, the ramp bar and the boost progress. A bar is made in
    /// four steps: its popup, its section of widgets, the handler component on that section, and
    /// the wiring that gives the handler its widgets. The listeners come last, as they need the
    /// handler to exist.
    /// </summary>
    private UnlockingBarPage BuildUnlockBar(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "UnlockingBarPage", new Vector2(1040, DialogMaxHeight), "KEEP FLINGING!");
        var page = obj.AddComponent<UnlockingBarPage>();
        UnlockBar = page;

        // The popups hang from the page root and not from the panel, so their backdrop can dim the
        // whole page, panel included. They are created first because Wire needs them.
        var vehiclePopup = RewardPopup(obj.Transform, "NEW VEHICLE!", new Vector2(256, 192), out var vehiclePicture, out var vehiclePopupClaim);
        var rampPopup = RewardPopup(obj.Transform, "NEW RAMP!", new Vector2(200, 200), out var rampPicture, out var rampPopupClaim);

        var vSection = BarSection(panel, "VehicleBar", -126, new Vector2(168, 126), out var vImage, out var vText, out var vSlider, out var vCount, out var vSpark, out var vClaim);
        var vehicleBar = vSection.AddComponent<NewVehicleUnlockHandler>();
        // These sprites follow the order of BarUnlockVehicles, so the position is the bar's stage
        // and not the vehicle index. The ramp bar below differs: its sprites cover all skins and
        // are indexed by skin.
        vehicleBar.VehicleSprites = [.. vehicleBar.BarUnlockVehicles.Select(Portrait)];
        RenderPortraitsOnShow(obj, [.. vehicleBar.BarUnlockVehicles]);
        vehicleBar.VehicleImage = vImage;
        Wire(vehicleBar, page, vText, vSlider, vCount, vSpark, vClaim, vehiclePopup, vehiclePicture);
        // Claiming takes two presses: the button on the bar only opens the popup, and the popup's
        // own button calls Claim. The ramp bar is connected the same way.
        vClaim.OnClick.AddListener(vehicleBar.OpenPopUp);
        vehiclePopupClaim.OnClick.AddListener(vehicleBar.Claim);
        VehicleUnlockBar = vehicleBar;
        VehicleClaimButton = vClaim;
        VehiclePopupClaimButton = vehiclePopupClaim;

        var rSection = BarSection(panel, "RampBar", -276, new Vector2(120, 120), out var rImage, out var rText, out var rSlider, out var rCount, out var rSpark, out var rClaim);
        var rampBar = rSection.AddComponent<NewRampUnlockHandler>();
        rampBar.RampSprites = [.. Enumerable.Range(0, RampSkins.Count).Select(RampSkins.Thumbnail)];
        rampBar.RampImage = rImage;
        Wire(rampBar, page, rText, rSlider, rCount, rSpark, rClaim, rampPopup, rampPicture);
        rClaim.OnClick.AddListener(rampBar.OpenPopUp);
        rampPopupClaim.OnClick.AddListener(rampBar.Claim);
        RampUnlockBar = rampBar;
        RampClaimButton = rClaim;
        RampPopupClaimButton = rampPopupClaim;

        // The sections are 140 high, centred at -126 and -276, so the second ends 346 below the
        // panel's top. This strip starts at 362, which leaves 16 between them; a taller section
        // would have to push it down.
        var next = Sliced(Image("NextLevelBar", panel, Top, new Vector2(0, -398), new Vector2(940, 72), ProgressionArt.CardDark));
        Image("BoostIcon", next.Transform, Left, new Vector2(54, 0), new Vector2(68, 68), UiSprites.Boost);
        Label("Caption", next.Transform, Left, new Vector2(230, 0), new Vector2(240, 40), "BOOST PROGRESS", 24, TextAnchor.MiddleLeft, Pale);
        var nextTrack = Sliced(Image("Track", next.Transform, Center, new Vector2(130, 0), new Vector2(420, 30), ProgressionArt.Track));
        var nextFill = Image("Fill", nextTrack.Transform, Center, Vector2.Zero, new Vector2(408, 20), ProgressionArt.BarFill);
        nextFill.Type = ImageType.Filled;
        nextFill.FillMethod = FillMethod.Horizontal;
        // Starts empty, so the bar does not flash full before NextLevelBar first sets it.
        nextFill.FillAmount = 0;
        var nextClaim = SlicedButton("Claim", next.Transform, Right, new Vector2(-62, 0), new Vector2(92, 62), "", ProgressionArt.Gray, () => { });
        Image("Lock", nextClaim.Transform, Center, new Vector2(0, 3), new Vector2(42, 42), UiSprites.Lock);
        NextLevelBar = next.GameObject.AddComponent<NextLevelUnlockBarProgress>();
        NextLevelBar.BarImage = nextFill;
        NextLevelBar.ClaimButton = nextClaim.GameObject;

        // Clear of the ad banner, which shows at the bottom with the result and stays for this page.
        UnlockNextButton = SlicedButton("Next", panel, Bottom, new Vector2(0, 58), new Vector2(280, 84), "NEXT", ProgressionArt.Green, page.Next, 44);
        // The popups sit above the panel.
        vehiclePopup.Transform.SetParent(obj.Transform, false);
        rampPopup.Transform.SetParent(obj.Transform, false);
        return page;
    }

    /// <summary>
    /// Sets the references that both kinds of bar inherit from UnlockBar. The picture on the bar
    /// itself is not among them, since the vehicle and ramp handlers each have their own field for
    /// it; the caller sets that one.
    /// </summary>
    private static void Wire(UnlockBar bar, UnlockingBarPage page, Text text, Slider slider, Text count, GameObject spark, Button claim, GameObject popup, Image picture)
    {
        bar.UnlockText = text;
        bar.BarImage = slider;
        bar.CountText = count;
        bar.ParticleObj = spark;
        bar.ClaimButton = claim.GameObject;
        bar.NewVehicleUnLockPopup = popup;
        bar.PopupVehicleImage = picture;
        bar.UnlockingBarPage = page;
    }

    /// <summary>
    /// Builds one bar's widgets without knowing which handler will drive them, so both bars can
    /// share it. The changing parts come back as out values, and the returned object is where the
    /// caller adds the handler.
    /// </summary>
    private static GameObject BarSection(Transform panel, string name, float y, Vector2 pictureSize,
        out Image picture, out Text text, out Slider slider, out Text count, out GameObject spark, out Button claim)
    {
        var section = Sliced(Image(name, panel, Top, new Vector2(0, y), new Vector2(940, 140), ProgressionArt.Card)).Transform;
        var frame = Sliced(Image("Frame", section, Left, new Vector2(108, 0), new Vector2(184, 124), ProgressionArt.CardDark));
        picture = Image("Picture", frame.Transform, Center, Vector2.Zero, pictureSize, null);
        picture.PreserveAspect = true;
        text = InkLabel("UnlockText", section, Left, new Vector2(440, 28), new Vector2(380, 64), "", 25, TextAnchor.MiddleLeft);
        var bar = Rect("Bar", section, Left, new Vector2(410, -34), new Vector2(320, 32));
        Sliced(Image("Track", bar.Transform, Center, Vector2.Zero, new Vector2(320, 32), ProgressionArt.Track));
        // The fill moves within this area, not the whole track: 308 by 22 inside 320 by 32 keeps a
        // rim of 6 at the ends and 5 above and below.
        var fillArea = Rect("FillArea", bar.Transform, Center, Vector2.Zero, new Vector2(308, 22));
        var fill = Fill("Fill", fillArea.Transform).GameObject.AddComponent<Image>();
        fill.RaycastTarget = false;
        // Sliced rather than filled, because the slider changes the width of the fill itself;
        // slicing keeps the end caps in shape at any length.
        fill.Type = ImageType.Sliced;
        fill.Sprite = ProgressionArt.BarFill;
        slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider is for display only: progress comes from the handler and never from a drag.
        // With no target graphic there is nothing for the disabled tint to fade.
        slider.Interactable = false;
        slider.TargetGraphic = null;
        // The label begins at 652 - 55 = 597. With the bar full the fill ends at 564, and the
        // spark, centred 8 before that end and 44 wide, reaches 578, so 19 units stay free.
        count = InkLabel("Count", section, Left, new Vector2(652, -34), new Vector2(110, 36), "", 26, TextAnchor.MiddleLeft, Muted);
        // The spark rides the fill's end, inside the bar's reach, so it never covers the count.
        var sparkImage = Image("ParticleObj", fill.Transform, Right, new Vector2(-8, 0), new Vector2(44, 44), UiSprites.Star);
        sparkImage.GameObject.AddComponent<Animator>().DefaultClip = new PulseClip("twinkle", 0.25f, 0.35f);
        sparkImage.GameObject.SetActive(false);
        spark = sparkImage.GameObject;
        claim = SlicedButton("Claim", section, Right, new Vector2(-104, 0), new Vector2(170, 76), "CLAIM", ProgressionArt.Orange, () => { }, 32);
        // The button helper needs an action, but the handler that should respond does not exist
        // yet. The empty one is removed again, so the listener added by BuildUnlockBar is the only
        // one.
        claim.OnClick.RemoveAllListeners();
        return section.GameObject;
    }

    /// <summary>
    /// Builds a reward popup that fills the page and is shared by both bars. The picture starts
    /// without a sprite, and the handler reaches it through PopupVehicleImage; the caller attaches
    /// the claim action.
    /// </summary>
    private static GameObject RewardPopup(Transform page, string title, Vector2 pictureSize, out Image picture, out Button claim)
    {
        var root = Fill("Popup " + title, page);
        Backdrop(root.Transform, Dim);
        var panel = Sliced(Image("Panel", root.Transform, Center, Vector2.Zero, new Vector2(600, 500), ProgressionArt.Panel)).Transform;
        Ribbon(panel, title, 420);
        // The ring is 286 across and drawn before the picture, so it shows round both sizes in
        // use, 256 by 192 and 200 by 200.
        Image("Glow", panel, Center, new Vector2(0, 44), new Vector2(286, 286), ProgressionArt.Ring);
        picture = Image("Picture", panel, Center, new Vector2(0, 44), pictureSize, null);
        picture.PreserveAspect = true;
        InkLabel("Info", panel, Bottom, new Vector2(0, 138), new Vector2(540, 40), "It's yours! It rides on your next jump.", 24, color: Muted);
        claim = SlicedButton("Claim", panel, Bottom, new Vector2(0, 64), new Vector2(280, 92), "CLAIM", ProgressionArt.Green, () => { }, 44);
        claim.OnClick.RemoveAllListeners();
        // Hidden only after its contents are complete. The bar holds this root as its popup, so
        // switching this one object shows or hides the backdrop, panel and button together.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the offline earnings dialog, a smaller panel of fixed size. The amount shows 0 until
    /// the page writes the earnings into BonusAmount, and the claim button calls the page directly,
    /// with no popup between.
    /// </summary>
    private OfflineEarningPage BuildOffline(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "OfflineEarningPage", new Vector2(660, 470), "WELCOME BACK!");
        var page = obj.AddComponent<OfflineEarningPage>();
        Offline = page;
        page.thirdUpgradeBonus = false;
        InkLabel("Info", panel, Top, new Vector2(0, -128), new Vector2(600, 80), "Your coins kept rolling in\nwhile you were away", 28, color: Muted);
        var amount = Sliced(Image("Amount", panel, Center, new Vector2(0, -22), new Vector2(380, 104), ProgressionArt.CardDark));
        Image("Coin", amount.Transform, Left, new Vector2(58, 0), new Vector2(90, 90), UiSprites.Coin);
        page.BonusAmount = Label("BonusAmount", amount.Transform, Center, new Vector2(44, 2), new Vector2(250, 90), "0", 60, TextAnchor.MiddleLeft, Gold);
        OfflineClaimButton = SlicedButton("Claim", panel, Bottom, new Vector2(0, 66), new Vector2(300, 96), "CLAIM", ProgressionArt.Green, page.Claim, 46);
        return page;
    }

    /// <summary>A page with a dimmed backdrop and a titled panel in the middle.</summary>
    private static (GameObject Page, Transform Panel) Dialog(Transform canvas, string name, Vector2 size, string title)
    {
        // The page object is returned for the caller to add its component to, and the panel to put
        // content in. The backdrop is made before the panel so that it lies behind it.
        var obj = PageRoot(canvas, name);
        Backdrop(obj.Transform, Dim);
        var panel = Sliced(Image("Panel", obj.Transform, Center, new Vector2(0, DialogY), size, ProgressionArt.Panel)).Transform;
        // The ribbon is at most 560 wide and otherwise 140 narrower than the panel: the 660-wide
        // offline dialog gets 520, while a 1040-wide one gets the full 560.
        Ribbon(panel, title, Math.Min(560, size.X - 140));
        return (obj, panel);
    }

    /// <summary>
    /// The ribbon's centre lies 4 above the panel's top edge, so of its 88 units 48 stand out above
    /// and 40 cover the panel; content near the top has to start below that. The title is 40
    /// narrower, which keeps it off the ribbon's ends.
    /// </summary>
    private static void Ribbon(Transform panel, string title, float width)
    {
        var ribbon = Sliced(Image("Ribbon", panel, Top, new Vector2(0, 4), new Vector2(width, 88), ProgressionArt.Ribbon));
        Label("Title", ribbon.Transform, Center, new Vector2(0, 4), new Vector2(width - 40, 80), title, 46);
    }

    private static void BackButton(Transform panel, Action back)
    {
        var b = SlicedButton("Back", panel, TopLeft, new Vector2(52, -52), new Vector2(82, 82), "", ProgressionArt.Blue, back);
        Image("Icon", b.Transform, Center, new Vector2(0, 3), new Vector2(56, 56), UiSprites.Back);
    }

    private static void Hint(Transform panel, string text) =>
        InkLabel("Hint", panel, Bottom, new Vector2(0, 34), new Vector2(900, 36), text, 22, color: Muted);

    /// <summary>
    /// Switches to nine-slice drawing, so the corners keep their shape when the picture is
    /// stretched to the widget's size. It changes the image it is given and returns that same one,
    /// so it can wrap the creating call.
    /// </summary>
    private static Image Sliced(Image image)
    {
        image.Type = ImageType.Sliced;
        return image;
    }

    private static Button SlicedButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Sprite sprite, Action onClick, float fontSize = 34)
    {
        var button = Button(name, parent, anchor, position, size, caption, sprite, onClick, fontSize);
        // The face is the button's target graphic. If that is something other than an image, the
        // button is returned as it is, without slicing.
        if (button.TargetGraphic is Image image)
            image.Type = ImageType.Sliced;
        return button;
    }

    /// <summary>Dark text on a light card: no drop shadow.</summary>
    private static Text InkLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        // The colour parameter is nullable because Ink cannot be a compile-time default; null
        // stands for it here.
        var label = Label(name, parent, anchor, position, size, text, fontSize, align, color ?? Ink);
        label.ShadowColor = Color.Clear;
        return label;
    }
}
