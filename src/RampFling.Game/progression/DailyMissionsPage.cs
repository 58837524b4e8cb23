using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>The four daily missions, one per row: the kind's icon, progress against the goal, the reward and a claim button.</summary>
public sealed class DailyMissionsPage : Page
{
    public sealed class MissionProperties
    {
        public Image? MissionIcon;
        public Text? MissionTargetStatus;
        public Text? MissionBonus;
        public Button? ClaimButton;

        /// <summary>What the mission asks, in words.</summary>
        public Text? MissionTitle;

        /// <summary>Progress as a fill, full at the goal.</summary>
        public Image? ProgressFill;

        /// <summary>The row itself, hidden when the handler has no mission for it.</summary>
        public GameObject? Row;
    }

    private static readonly EngineLocal<DailyMissionsPage?> InstanceLocal = new();

    /// <summary>
    /// The page of the loaded scene, shown or not. A page never shown is never woken, so it gets no OnDestroy
    /// when its scene unloads; a destroyed page reads as none.
    /// </summary>
    public static DailyMissionsPage? Instance => InstanceLocal.Value is { IsDestroyed: false } ? InstanceLocal.Value : null;

    /// <summary>Row i shows mission i of the handler's list.</summary>
    public MissionProperties[] missionProperties = [];

    /// <summary>One icon per mission kind, in the order of the handler's kind table.</summary>
    public Sprite?[] DailyTargetImages = new Sprite?[DailyMissionHandler.DailyTargetNames.Count];

    private static readonly Dictionary<string, string> KindWords = new(StringComparer.Ordinal)
    {
        ["Trash"] = "trash bins",
        ["TrafficCone"] = "traffic cones",
        ["Tyre"] = "tyres",
        ["RoadBlocker"] = "road blockers",
        ["Box"] = "boxes",
        ["Hydrant"] = "hydrants",
        ["Drum"] = "drums",
        ["ChairA"] = "chairs",
        ["ChairB"] = "stools",
        ["Barrel"] = "barrels",
        ["Ball"] = "balls",
    };

    public override AllPages CurrentPage => AllPages.DailyMissionsPage;

    public override void SetDefualts() => InstanceLocal.Value = this;

    protected override void OnEnable() => ShowMissionData();

    protected override void OnDestroy()
    {
        if (InstanceLocal.Value == this)
            InstanceLocal.Value = null;
    }

    public void ShowMissionData()
    {
        var handler = DailyMissionHandler.Instance;
        var missions = handler?.CurrentDailyMissions;
        for (var i = 0; i < missionProperties.Length; i++)
        {
            var row = missionProperties[i];
            var shown = handler is not null && missions is not null && i < missions.Count;
            row.Row?.SetActive(shown);
            if (!shown)
                continue;
            var m = missions![i];
            if (row.MissionTargetStatus is not null)
                row.MissionTargetStatus.Content = ProgressText(m);
            if (row.MissionBonus is not null)
                row.MissionBonus.Content = m.ClaimBonus.ToString(CultureInfo.InvariantCulture);
            var kind = handler!.ReturnMissionIndex(m.ObstacleName);
            if (row.MissionIcon is not null && kind >= 0 && kind < DailyTargetImages.Length)
                row.MissionIcon.Sprite = DailyTargetImages[kind];
            if (row.ClaimButton is not null)
                row.ClaimButton.Interactable = !m.IsClaimed && m.ReadyToClaim;
            if (row.MissionTitle is not null)
                row.MissionTitle.Content = Title(m);
            if (row.ProgressFill is not null)
                row.ProgressFill.FillAmount = m.TotalTargets > 0 ? (float)m.TotalCompleted / m.TotalTargets : 0;
        }
    }

    public void ClaimButton(int index)
    {
        ButtonClickSound();
        if (DailyMissionHandler.Instance is { } handler && index >= 0 && index < handler.CurrentDailyMissions.Count)
        {
            var list = handler.CurrentDailyMissions;
            var mission = list[index];
            if (mission.ReadyToClaim)
            {
                mission.ReadyToClaim = false;
                mission.IsClaimed = true;
                handler.SaveData(list);
                GlobalVariables.AddCoins(mission.ClaimBonus);
                list.RemoveAt(index);
                handler.CreatMission();
            }
        }
        ShowMissionData();
    }

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }

    /// <summary>"2 / 5", or "512 / 500 Meters" for a distance mission.</summary>
    public static string ProgressText(DailyMission m)
    {
        var text = m.TotalCompleted.ToString(CultureInfo.InvariantCulture) + " / " + m.TotalTargets.ToString(CultureInfo.InvariantCulture);
        return m.ObstacleName == "Distance" ? text + " Meters" : text;
    }

    /// <summary>What the mission asks: "Hit 5 tyres", "Fly 500 m in one jump", "Make 8 jumps".</summary>
    public static string Title(DailyMission m)
    {
        var goal = m.TotalTargets.ToString(CultureInfo.InvariantCulture);
        return m.ObstacleName switch
        {
            "Distance" => "Fly " + goal + " m in one jump",
            "Jump" => "Make " + goal + " jumps",
            var kind => "Hit " + goal + " " + (KindWords.TryGetValue(kind, out var words) ? words : kind),
        };
    }
}
