using System.Collections;
using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>
/// The stats page: one level at a time (chosen on the page), its records with a way to watch its best jump
/// again, the distances of its jumps among the latest kept, each coloured by how it ended, and the breakdown
/// of its last jump. Everything shown is read from the records when the page opens or the level changes.
/// </summary>
public sealed class StatsPage : Page
{
    /// <summary>How a jump on the chart ended, and its colour there.</summary>
    public enum ChartEnding
    {
        Rest,
        Water,
        Cleared,
    }

    public static readonly Color RestColor = Color.FromBytes(255, 146, 48);
    public static readonly Color WaterColor = Color.FromBytes(64, 170, 255);
    public static readonly Color ClearedColor = Color.FromBytes(96, 214, 88);

    public Text? LevelText;
    public Button? PreviousLevelButton;
    public Button? NextLevelButton;

    /// <summary>Best distance, best air time, most obstacles, jumps, coins earned.</summary>
    public Text[] RecordTexts = [];

    public Button? ReplayButton;

    /// <summary>One bar per kept jump, oldest on the left; the unused ones are hidden.</summary>
    public Image[] Bars = [];

    public RectTransform? Plot;
    public RectTransform? GoalLine;
    public Text? GoalText;
    public Text? ChartEmptyText;

    /// <summary>Lip speed, booster used, peak height, top speed, air time, flown, tumbled, obstacles.</summary>
    public Text[] BreakdownTexts = [];

    public Text? BreakdownTitle;
    public GameObject[] AllButtons = [];

    private readonly PopIn popIn = new();
    private int level;
    private bool levelChosen;

    public override AllPages CurrentPage => AllPages.Stats;

    /// <summary>The level shown.</summary>
    public int Level => level;

    /// <summary>How many bars the chart shows now.</summary>
    public int ShownBars { get; private set; }

    protected override void OnEnable()
    {
        // The first showing starts on the level of the latest jump, or the one the next run plays.
        if (!levelChosen)
        {
            levelChosen = true;
            level = RecordBook.Current?.History is [.., var last] ? last.Level : GlobalVariables.SelectedLevel;
        }
        ShowLevel(level);
        StartCoroutine(AnimatePage(0));
    }

    public static ChartEnding EndingOf(JumpEntry jump) =>
        jump.Cleared ? ChartEnding.Cleared : jump.Ending is JumpEnding.Water or JumpEnding.VehicleWater ? ChartEnding.Water : ChartEnding.Rest;

    public static Color ColorOf(ChartEnding ending) => ending switch
    {
        ChartEnding.Water => WaterColor,
        ChartEnding.Cleared => ClearedColor,
        _ => RestColor,
    };

    /// <summary>The levels that can be chosen: the unlocked ones, and any other with jumps kept.</summary>
    private int ChoosableLevels
    {
        get
        {
            var count = Math.Clamp(GlobalVariables.UnlockedLevels, 1, GlobalVariables.LevelCount);
            if (RecordBook.Current is { } book)
            {
                for (var i = count; i < book.LevelCount; i++)
                {
                    if (book[i].Jumps > 0)
                        count = i + 1;
                }
            }
            return count;
        }
    }

    public void PreviousLevel()
    {
        ButtonClickSound();
        var count = ChoosableLevels;
        ShowLevel((level - 1 + count) % count);
    }

    public void NextLevel()
    {
        ButtonClickSound();
        ShowLevel((level + 1) % ChoosableLevels);
    }

    public void ShowLevel(int index)
    {
        level = Math.Clamp(index, 0, GlobalVariables.LevelCount - 1);
        var book = RecordBook.Current;
        var name = level < LevelCatalog.All.Count ? LevelCatalog.All[level].Name : "";
        SetText(LevelText, "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) + "  " + name.ToUpperInvariant());
        var more = ChoosableLevels > 1;
        if (PreviousLevelButton is not null)
            PreviousLevelButton.Interactable = more;
        if (NextLevelButton is not null)
            NextLevelButton.Interactable = more;

        var r = book?[level] ?? LevelRecord.None;
        var played = r.Jumps > 0;
        string[] records =
        [
            played ? Metres(r.BestDistance) : "-",
            played ? Seconds(r.BestAirTime) : "-",
            Whole(r.MostObstacles),
            Whole(r.Jumps),
            r.CoinsEarned.ToString(CultureInfo.InvariantCulture),
        ];
        for (var i = 0; i < RecordTexts.Length && i < records.Length; i++)
            RecordTexts[i].Content = records[i];
        ReplayButton?.GameObject.SetActive(ReplayRequest.Available && BestReplayPath() is { } path && File.Exists(path));

        ShowChart(book);
        ShowBreakdown(book);
    }

    /// <summary>Asks for the shown level's best jump to be played again.</summary>
    public void WatchBest()
    {
        ButtonClickSound();
        if (BestReplayPath() is not { } path)
            return;
        // The last jump's replay may still be on its way to the folder.
        GameEngine.RequireCurrent().Files.WaitAll();
        var replay = ReplayStore.Load(path, out var error);
        if (replay is null)
        {
            Log.Warning($"The best replay of level {level + 1} cannot be played: {error}");
            ReplayButton?.GameObject.SetActive(false);
            return;
        }
        ReplayRequest.Play(replay);
    }

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }

    public IEnumerator AnimatePage(float waitTime) => popIn.Run(AllButtons, waitTime);

    private string? BestReplayPath() =>
        RecordBook.Current?.DataDir is { } dir ? new ReplayStore(dir).BestPath(level) : null;

    private void ShowChart(RecordBook? book)
    {
        var top = level < GlobalVariables.MeterValues.Length ? (float)GlobalVariables.MeterValues[level] : 0;
        var goal = top;
        var shown = 0;
        if (book is not null)
        {
            foreach (var jump in book.History)
            {
                if (jump.Level == level)
                    top = MathF.Max(top, jump.Distance);
            }
        }
        // Headroom over the tallest bar or the goal, whichever is higher, so neither touches the card's title.
        top = MathF.Max(1, top * 1.08f);
        var height = Plot?.Rect.Height ?? 0;
        if (book is not null)
        {
            foreach (var jump in book.History)
            {
                if (jump.Level != level || shown >= Bars.Length)
                    continue;
                var bar = Bars[shown++];
                bar.Color = ColorOf(EndingOf(jump));
                bar.RectTransform.SetSize(bar.RectTransform.Rect.Width, MathF.Max(3, jump.Distance / top * height));
                bar.GameObject.SetActive(true);
            }
        }
        for (var i = shown; i < Bars.Length; i++)
            Bars[i].GameObject.SetActive(false);
        ShownBars = shown;
        ChartEmptyText?.GameObject.SetActive(shown == 0);
        if (GoalLine is not null)
        {
            var p = GoalLine.AnchoredPosition;
            var y = goal / top * height;
            GoalLine.AnchoredPosition = new System.Numerics.Vector2(p.X, y);
            // Near the plot's top the label would run into the legend: it goes under its line there.
            if (GoalText is not null)
            {
                var t = GoalText.RectTransform.AnchoredPosition;
                GoalText.RectTransform.AnchoredPosition = new System.Numerics.Vector2(t.X, y > height - 30 ? -14 : 14);
            }
        }
        SetText(GoalText, "GOAL " + Metres(goal));
    }

    private void ShowBreakdown(RecordBook? book)
    {
        JumpEntry? last = null;
        if (book is not null)
        {
            for (var i = book.History.Count - 1; i >= 0 && last is null; i--)
            {
                if (book.History[i].Level == level)
                    last = book.History[i];
            }
        }
        if (last is not { } j)
        {
            SetText(BreakdownTitle, "LAST JUMP: none yet on this level");
            foreach (var t in BreakdownTexts)
                t.Content = "-";
            return;
        }
        var how = EndingOf(j) switch
        {
            ChartEnding.Cleared => "cleared",
            ChartEnding.Water => "in the water",
            _ => "came to rest",
        };
        SetText(BreakdownTitle, "LAST JUMP: " + Metres(j.Distance) + ", " + how);
        string[] figures =
        [
            KilometresAnHour(j.LipSpeed),
            Whole(MathF.Round(j.BoosterUsed)) + " %",
            Metres(j.PeakHeight),
            KilometresAnHour(j.TopSpeed),
            Seconds(j.AirTime),
            Metres(j.Flown),
            Metres(j.Tumbled),
            Whole(j.Obstacles),
        ];
        for (var i = 0; i < BreakdownTexts.Length && i < figures.Length; i++)
            BreakdownTexts[i].Content = figures[i];
    }

    private static string Metres(float m) => NumberTexts.SpacedMetresText(MathF.Round(m));

    private static string Seconds(float s) => NumberTexts.SecondsText(s) + " s";

    private static string Whole(float n) => NumberTexts.WholeText(n);

    private static string KilometresAnHour(float metresPerSecond) => Whole(MathF.Round(metresPerSecond * 3.6f)) + " km/h";

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
