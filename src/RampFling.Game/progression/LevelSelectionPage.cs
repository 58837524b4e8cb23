using System.Collections;
using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>The levels: every unlocked one can be started, the others show a lock; the one the next run plays is marked.</summary>
public sealed class LevelSelectionPage : Page
{
    /// <summary>The lock of each level, by level index.</summary>
    public GameObject[] LevelLockImages = [];

    /// <summary>Button i starts level i.</summary>
    public Button[] LevelButtons = [];

    public GameObject[] AllButtons = [];

    /// <summary>The mark of each level, by level index, shown on the level the next run plays.</summary>
    public GameObject[] CurrentLevelMarks = [];

    /// <summary>Each level's best distance, by level index; empty for a level never played.</summary>
    public Text[] BestTexts = [];

    private readonly PopIn popIn = new();

    public override AllPages CurrentPage => AllPages.LevelSelection;

    protected override void OnEnable()
    {
        checkLevelsUnlocked();
        StartCoroutine(AnimatePage(0));
    }

    public void checkLevelsUnlocked()
    {
        for (var i = 0; i < LevelButtons.Length; i++)
        {
            var open = i < GlobalVariables.UnlockedLevels;
            LevelButtons[i].Interactable = open;
            LevelLockImages[i].SetActive(!open);
            if (i < CurrentLevelMarks.Length)
                CurrentLevelMarks[i].SetActive(i == GlobalVariables.SelectedLevel);
            if (i < BestTexts.Length)
                BestTexts[i].Content = RecordBook.Current?[i] is { Jumps: > 0 } r ? "BEST " + NumberTexts.MetresText(MathF.Round(r.BestDistance)) : "";
        }
    }

    public void SelectLevel(int index)
    {
        GlobalVariables.SelectedLevel = index;
        ButtonClickSound();
        GameManager.LoadThroughLoading();
    }

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }

    public IEnumerator AnimatePage(float waitTime) => popIn.Run(AllButtons, waitTime);
}
