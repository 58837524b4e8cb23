/*
 * Pairs each interface sprite with the routine that paints it, in static SpriteEntry fields that
 * are created when the class initialises. Creating an entry only stores the recipe; the matching
 * public property reads the entry's Sprite, which builds on the first read and returns the same
 * instance afterwards. Entries lists these same objects by position, so All shares the cache with
 * the properties. Draw uses the same positions but calls Build directly, which leaves the cache
 * alone and yields a new Sprite on each call.
 */
using RampFling.Engine.Rendering;

/// <summary>
/// The game's interface art, drawn by code on first use and kept for the process: currency and upgrade
/// icons, the music, sound and ghost toggles, lock and gift box, one icon per mission kind, and panel, button and
/// bar pieces. Icons are 128×128; buttons 192×80; bars 256×40.
/// </summary>
public static partial class UiSprites
{
    private static readonly SpriteEntry coin = Icon("Coin", DrawCoin);
    private static readonly SpriteEntry boost = Icon("Boost", DrawBoost);
    private static readonly SpriteEntry bonus = Icon("Bonus", DrawBonus);
    /// <summary>
    /// The lambda fixes the flag, so one routine serves two entries, each with its own name and its
    /// own cached sprite.
    /// </summary>
    private static readonly SpriteEntry musicOn = Icon("MusicOn", c => DrawMusic(c, true));
    private static readonly SpriteEntry musicOff = Icon("MusicOff", c => DrawMusic(c, false));
    private static readonly SpriteEntry soundOn = Icon("SoundOn", c => DrawSound(c, true));
    private static readonly SpriteEntry soundOff = Icon("SoundOff", c => DrawSound(c, false));
    private static readonly SpriteEntry ghostOn = Icon("GhostOn", c => DrawGhost(c, true));
    private static readonly SpriteEntry ghostOff = Icon("GhostOff", c => DrawGhost(c, false));
    private static readonly SpriteEntry lockIcon = Icon("Lock", DrawLock);
    private static readonly SpriteEntry giftBox = Icon("GiftBox", DrawGiftBox);
    private static readonly SpriteEntry star = Icon("Star", c => DrawStar(c, true));
    private static readonly SpriteEntry starEmpty = Icon("StarEmpty", c => DrawStar(c, false));
    private static readonly SpriteEntry check = Icon("Check", DrawCheck);
    private static readonly SpriteEntry close = Icon("Close", DrawClose);
    private static readonly SpriteEntry back = Icon("Back", DrawBack);
    private static readonly SpriteEntry panel = Icon("Panel", DrawPanel);
    /// <summary>
    /// Buttons go through Make because Icon fixes the size at 128×128. The four variants share
    /// DrawButton and differ only in name and in the three colours passed.
    /// </summary>
    private static readonly SpriteEntry button = Make("Button", 192, 80, c => DrawButton(c, 0x86E05E, 0x3FA535, 0x2B7A2B));
    private static readonly SpriteEntry buttonBlue = Make("ButtonBlue", 192, 80, c => DrawButton(c, 0x6FD0FF, 0x2F8BE6, 0x1D5FAE));
    private static readonly SpriteEntry buttonOrange = Make("ButtonOrange", 192, 80, c => DrawButton(c, 0xFFC857, 0xF28A1E, 0xB35E0E));
    private static readonly SpriteEntry buttonGray = Make("ButtonGray", 192, 80, c => DrawButton(c, 0xC9CED6, 0x8E96A3, 0x626A77));
    private static readonly SpriteEntry barBackground = Make("BarBackground", 256, 40, DrawBarBackground);
    private static readonly SpriteEntry barFill = Make("BarFill", 256, 40, DrawBarFill);
    /// <summary>
    /// The spread runs the Select at once, so element i belongs to DailyTargetNames[i], which
    /// MissionIcon depends on. A name that MissionDrawing does not know throws during static
    /// initialisation and makes the whole class unusable, not just that icon.
    /// </summary>
    private static readonly SpriteEntry[] missionIcons = [.. DailyMissionHandler.DailyTargetNames.Select(k => Icon("Mission_" + k, MissionDrawing(k)))];

    public static Sprite Coin => coin.Sprite;

    public static Sprite Boost => boost.Sprite;

    public static Sprite Bonus => bonus.Sprite;

    public static Sprite MusicOn => musicOn.Sprite;

    public static Sprite MusicOff => musicOff.Sprite;

    public static Sprite SoundOn => soundOn.Sprite;

    public static Sprite SoundOff => soundOff.Sprite;

    public static Sprite GhostOn => ghostOn.Sprite;

    public static Sprite GhostOff => ghostOff.Sprite;

    public static Sprite Lock => lockIcon.Sprite;

    public static Sprite GiftBox => giftBox.Sprite;

    public static Sprite Star => star.Sprite;

    public static Sprite StarEmpty => starEmpty.Sprite;

    public static Sprite Check => check.Sprite;

    public static Sprite Close => close.Sprite;

    public static Sprite Back => back.Sprite;

    /// <summary>A light rounded panel with a dark border; corners of 24 px.</summary>
    public static Sprite Panel => panel.Sprite;

    /// <summary>A green rounded button with a bevel; corners of 26 px.</summary>
    public static Sprite Button => button.Sprite;

    public static Sprite ButtonBlue => buttonBlue.Sprite;

    public static Sprite ButtonOrange => buttonOrange.Sprite;

    /// <summary>The disabled look.</summary>
    public static Sprite ButtonGray => buttonGray.Sprite;

    public static Sprite BarBackground => barBackground.Sprite;

    /// <summary>The bar's fill, drawn over <see cref="BarBackground"/> with a horizontal fill amount.</summary>
    public static Sprite BarFill => barFill.Sprite;

    /// <summary>The icon of a mission kind by its position in <see cref="DailyMissionHandler.DailyTargetNames"/>.</summary>
    public static Sprite MissionIcon(int kind)
    {
        // Both bounds are checked before indexing: -1 fails here, and a kind equal to
        // missionIcons.Length fails on the next check, so the last valid kind is Length - 1.
        ArgumentOutOfRangeException.ThrowIfNegative(kind);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(kind, missionIcons.Length);
        return missionIcons[kind].Sprite;
    }

    /// <summary>Every sprite, in a fixed order (contact sheets, preloading, tests).</summary>
    public static IReadOnlyList<Func<Sprite>> All => [.. Entries.Select(e => (Func<Sprite>)(() => e.Sprite))];

    /// <summary>
    /// Position here is the index that All and Draw use, so reordering changes what a given index
    /// means. Twenty-one entries (0 to 20) precede the mission icons, so mission kind 2 sits at 23,
    /// and ghostOn sits at 21 + missionIcons.Length, moving whenever a kind is added. An entry left
    /// out of this list still works through its property but is missing from All. Each read builds
    /// a new array around the same entry objects.
    /// </summary>
    private static SpriteEntry[] Entries =>
    [
        coin, boost, bonus, musicOn, musicOff, soundOn, soundOff, lockIcon, giftBox, star, starEmpty, check, close, back,
        panel, button, buttonBlue, buttonOrange, buttonGray, barBackground, barFill, .. missionIcons,
        ghostOn, ghostOff,
    ];

    /// <summary>Draws a fresh copy of sprite <paramref name="index"/> of <see cref="All"/>, bypassing the cache.</summary>
    internal static Sprite Draw(int index) => Entries[index].Build();

    private static SpriteEntry Icon(string name, Action<ContentCanvas> draw) => new(name, 128, 128, draw);

    /// <summary>
    /// Returns the routine without running it. Matching is exact and case-sensitive, so "Ball"
    /// gives DrawBall while "ball" throws; a new mission name needs an arm here before it is added
    /// to DailyTargetNames.
    /// </summary>
    private static Action<ContentCanvas> MissionDrawing(string kind) => kind switch
    {
        "Trash" => DrawTrash,
        "TrafficCone" => DrawTrafficCone,
        "Tyre" => DrawTyre,
        "RoadBlocker" => DrawRoadBlocker,
        "Box" => DrawCardboardBox,
        "Hydrant" => DrawHydrant,
        "Drum" => DrawDrum,
        "ChairA" => DrawChairA,
        "ChairB" => DrawChairB,
        "Barrel" => DrawBarrel,
        "Ball" => DrawBall,
        "Distance" => DrawDistance,
        "Jump" => DrawJump,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No icon is drawn for this mission kind."),
    };

    private static SpriteEntry Make(string name, int w, int h, Action<ContentCanvas> draw) => new(name, w, h, draw);

    /// <summary>
    /// Keeps a sprite's name, size and routine together with its cache, so the same recipe can
    /// serve the shared instance or a fresh copy.
    /// </summary>
    private sealed class SpriteEntry
    {
        private readonly string name;
        private readonly int width;
        private readonly int height;
        private readonly Action<ContentCanvas> draw;
        /// <summary>
        /// Lazy's default mode lets one thread run Build while others wait for its result; if Build
        /// throws, that exception is kept and thrown again on later reads.
        /// </summary>
        private readonly Lazy<Sprite> cached;

        public SpriteEntry(string name, int width, int height, Action<ContentCanvas> draw)
        {
            this.name = name;
            this.width = width;
            this.height = height;
            this.draw = draw;
            // Set in the constructor because a field initialiser cannot refer to the instance
            // method Build. Nothing is built until Value is read.
            cached = new Lazy<Sprite>(Build);
        }

        public Sprite Sprite => cached.Value;

        public Sprite Build()
        {
            // The routine is handed to the canvas rather than called here, and the one name labels
            // both the sprite and its canvas.
            return new Sprite(name, ContentCanvas.Deferred(name, width, height, draw));
        }
    }
}
