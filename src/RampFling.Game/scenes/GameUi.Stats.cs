/*
 * Builds the stats dialog and wires it to its StatsPage component. BuildStats is called from Build
 * while the canvas is put together. It adds the component first, because the buttons are bound to
 * its methods, then lays out three cards. Each card method creates its labels and images, stores
 * them in the page's fields and returns the card's object. The value arrays it hands over are
 * matched by index alone, so their order is a contract with StatsPage.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>The stats page's layout: the level chooser, the records card, the chart of the latest jumps and the last jump's breakdown.</summary>
public sealed partial class GameUi
{
    /// <summary>
    /// The index here is also the index in page.RecordTexts, so a moved caption would stand beside
    /// another record's value. Five rows fill the card down to its button: a sixth would sit at y
    /// -306, on top of it.
    /// </summary>
    private static readonly string[] RecordCaptions = ["Best distance", "Best air time", "Most obstacles", "Jumps", "Coins earned"];

    /// <summary>
    /// Shares its index with page.BreakdownTexts and fills two rows of four. A ninth entry would
    /// get the place of index 4 again and cover AIR TIME.
    /// </summary>
    private static readonly string[] BreakdownCaptions =
        ["LIP SPEED", "BOOSTER USED", "PEAK HEIGHT", "TOP SPEED", "AIR TIME", "FLOWN", "TUMBLED", "OBSTACLES"];

    public StatsPage Stats { get; private set; } = null!;

    /// <summary>The menu's way to the stats page.</summary>
    public Button StatsButton { get; private set; } = null!;

    public Button StatsReplayButton { get; private set; } = null!;

    public Button StatsPreviousLevelButton { get; private set; } = null!;

    public Button StatsNextLevelButton { get; private set; } = null!;

    private StatsPage BuildStats(Transform canvas)
    {
        var (obj, panel) = Dialog(canvas, "StatsPage", new Vector2(1180, DialogMaxHeight), "STATS");
        var page = obj.AddComponent<StatsPage>();
        Stats = page;
        BackButton(panel, page.Back);

        // The arrows begin 252 from the middle on both sides and the level name reaches 240, so 12
        // units stay free between them.
        StatsPreviousLevelButton = SlicedButton("PreviousLevel", panel, Top, new Vector2(-290, -112), new Vector2(76, 64), "<", ProgressionArt.Blue, page.PreviousLevel, 44);
        StatsNextLevelButton = SlicedButton("NextLevel", panel, Top, new Vector2(290, -112), new Vector2(76, 64), ">", ProgressionArt.Blue, page.NextLevel, 44);
        page.PreviousLevelButton = StatsPreviousLevelButton;
        page.NextLevelButton = StatsNextLevelButton;
        page.LevelText = Label("LevelName", panel, Top, new Vector2(0, -112), new Vector2(480, 56), "", 36, color: Gold);

        var records = RecordsCard(panel, page);
        var chart = ChartCard(panel, page);
        var breakdown = BreakdownCard(panel, page);
        // These are the three cards, not buttons, in the order records, chart, breakdown.
        page.AllButtons = [records, chart, breakdown];
        return page;
    }

    /// <summary>
    /// Not static like the other two card methods, because it also sets StatsReplayButton on this
    /// object.
    /// </summary>
    private GameObject RecordsCard(Transform panel, StatsPage page)
    {
        var card = Sliced(Image("Records", panel, Top, new Vector2(-360, -342), new Vector2(380, 376), ProgressionArt.CardDark)).Transform;
        Label("Title", card, Top, new Vector2(0, -30), new Vector2(340, 34), "RECORDS", 26, color: Pale);
        var values = new Text[RecordCaptions.Length];
        for (var i = 0; i < RecordCaptions.Length; i++)
        {
            // Rows step down by 46 from -76: -76, -122, -168, -214 and -260.
            var y = -76 - (i * 46);
            Label("Caption", card, Top, new Vector2(-70, y), new Vector2(200, 40), RecordCaptions[i], 24, TextAnchor.MiddleLeft);
            values[i] = Label(RecordCaptions[i], card, Top, new Vector2(95, y), new Vector2(150, 40), "-", 28, TextAnchor.MiddleRight, Gold);
        }
        page.RecordTexts = values;
        StatsReplayButton = SlicedButton("WatchBest", card, Bottom, new Vector2(0, 48), new Vector2(270, 66), "WATCH BEST", ProgressionArt.Orange, page.WatchBest, 30);
        page.ReplayButton = StatsReplayButton;
        return card.GameObject;
    }

    private static GameObject ChartCard(Transform panel, StatsPage page)
    {
        var card = Sliced(Image("Chart", panel, Top, new Vector2(200, -258), new Vector2(700, 208), ProgressionArt.CardDark)).Transform;
        Label("Title", card, TopLeft, new Vector2(140, -28), new Vector2(240, 32), "LAST JUMPS", 24, TextAnchor.MiddleLeft, Pale);
        (string Caption, StatsPage.ChartEnding Ending)[] legend =
            [("REST", StatsPage.ChartEnding.Rest), ("WATER", StatsPage.ChartEnding.Water), ("CLEARED", StatsPage.ChartEnding.Cleared)];
        for (var i = 0; i < legend.Length; i++)
        {
            // Counted from the card's right edge, so the swatches stand at -346, -228 and -110.
            // The last caption is centred at -54 and 90 wide, which ends it 9 inside the card.
            var x = -346 + (i * 118);
            Image("Swatch", card, TopRight, new Vector2(x, -28), new Vector2(18, 18), null, StatsPage.ColorOf(legend[i].Ending));
            Label(legend[i].Caption, card, TopRight, new Vector2(x + 56, -28), new Vector2(90, 30), legend[i].Caption, 18, TextAnchor.MiddleLeft);
        }

        var plot = Rect("Plot", card, Bottom, new Vector2(0, 88), new Vector2(640, 140));
        page.Plot = plot;
        Image("Axis", plot.Transform, Bottom, new Vector2(0, -1), new Vector2(644, 2), null, Pale);
        var bars = new Image[RecordBook.HistoryLength];
        // The plot's width shared out evenly. With 20 bars a slot would be 32 wide, the first bar
        // centred at 16 and 29 wide, which leaves a gap of 3.
        var slot = 640f / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = Image("Bar", plot.Transform, BottomLeft, new Vector2((i + 0.5f) * slot, 0), new Vector2(slot - 3, 0), null);
            // Places the bar again with its pivot at the bottom centre, so a new height grows
            // upwards from the axis and not both ways from the middle.
            bar.RectTransform.Place(BottomLeft, new Vector2((i + 0.5f) * slot, 0), new Vector2(slot - 3, 4), new Vector2(0.5f, 0));
            // Bars start hidden; one without a jump to show must stay so.
            bar.GameObject.SetActive(false);
            bars[i] = bar;
        }
        page.Bars = bars;
        // Over the bars, so a tall one does not hide the goal.
        var goal = Image("GoalLine", plot.Transform, BottomLeft, new Vector2(320, 0), new Vector2(640, 2), null, new Color(1, 1, 1, 0.7f));
        goal.RectTransform.Place(BottomLeft, new Vector2(320, 0), new Vector2(640, 2), new Vector2(0.5f, 0.5f));
        page.GoalLine = goal.RectTransform;
        // A child of the goal line, so it follows when the line is moved to another height.
        page.GoalText = Label("GoalText", goal.Transform, Right, new Vector2(-60, 14), new Vector2(120, 24), "", 18, TextAnchor.MiddleRight);
        page.ChartEmptyText = Label("Empty", plot.Transform, Center, new Vector2(0, 20), new Vector2(600, 40), "No jumps on this level yet", 24, color: Pale);
        return card.GameObject;
    }

    private static GameObject BreakdownCard(Transform panel, StatsPage page)
    {
        var card = Sliced(Image("Breakdown", panel, Top, new Vector2(200, -452), new Vector2(700, 168), ProgressionArt.CardDark)).Transform;
        page.BreakdownTitle = Label("Title", card, TopLeft, new Vector2(330, -26), new Vector2(620, 32), "", 24, TextAnchor.MiddleLeft, Pale);
        var values = new Text[BreakdownCaptions.Length];
        for (var i = 0; i < BreakdownCaptions.Length; i++)
        {
            // Columns at -262, -87, 88 and 263. Index 5, for example, gives 5 % 4 = 1, so x is
            // -87, and y is -118 in the second row.
            var x = -262 + (i % 4 * 175);
            var y = i < 4 ? -62 : -118;
            Label("Caption", card, Top, new Vector2(x, y), new Vector2(170, 24), BreakdownCaptions[i], 18, color: Pale).ShadowColor = Color.Clear;
            values[i] = Label(BreakdownCaptions[i], card, Top, new Vector2(x, y - 26), new Vector2(170, 32), "-", 28, color: Gold);
        }
        page.BreakdownTexts = values;
        return card.GameObject;
    }
}
