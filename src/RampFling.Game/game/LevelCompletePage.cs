using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>
/// The result page: works out and credits the jump's reward, unlocks the next level when the highest one was
/// cleared, fills the distance bar, and offers the double-reward video and the way on.
/// </summary>
public sealed class LevelCompletePage : Page
{
    public Text? PageTitle;
    public Text? LevelReward;
    public Text? BonusReward;
    public Text? AirTime;
    public Text? ExtraBonusText;
    public Text? ActualBonusText;
    public Button? ExtraBonusButton;
    public Button? ActualBonusButton;
    public Slider? DistanceSlider;
    public Text? MaximumDistance;
    public GameObject? NextLevelButton;
    public GameObject? ParticleObj;
    public Text? DistanceText;

    /// <summary>Plays the jump just finished again; shown only where a replay can be watched.</summary>
    public Button? ReplayButton;

    /// <summary>The level's best distance, or "NEW BEST!" with the old one when this jump beat it.</summary>
    public Text? BestText;
    public float currentTotalScore;

    private Vector3 nextButtonScale = Vector3.One;

    public override AllPages CurrentPage => AllPages.Finished;

    /// <summary>What the last opening paid.</summary>
    public int CreditedTotal { get; private set; }

    /// <summary>The coins just before the last opening paid.</summary>
    public int CoinsBefore { get; private set; }

    protected override void Awake()
    {
        if (NextLevelButton is not null)
            nextButtonScale = NextLevelButton.Transform.LocalScale;
        base.Awake();
    }

    protected override void OnEnable() => DisplayScores();

    /// <summary>Leaving the page (its next button, the back key) finishes the jump: its outcome is made here.</summary>
    public override void Close()
    {
        if (IsActive)
            GameManager.Instance?.LeaveResult(this);
        base.Close();
    }

    // The records count the jump only when the page is left, so here they still hold the best before it.
    private void ShowBest()
    {
        if (BestText is null)
            return;
        var record = RecordBook.Current?[GlobalVariables.SelectedLevel] ?? LevelRecord.None;
        var distance = GameManager.Instance?.EndDistance ?? 0;
        if (record.Jumps > 0 && distance > record.BestDistance)
            BestText.Content = "NEW BEST! was " + NumberTexts.MetresText(MathF.Round(record.BestDistance));
        else if (record.Jumps > 0)
            BestText.Content = "BEST " + NumberTexts.MetresText(MathF.Round(record.BestDistance));
        else
            BestText.Content = "";
    }

    public void DisplayScores()
    {
        currentTotalScore = 0;
        NextLevelButton?.SetActive(false);
        ReplayButton?.GameObject.SetActive(ReplayRequest.Available);
        ShowBest();
        if (GameManager.Instance is { IsLevelCleared: true })
        {
            if (GlobalVariables.UnlockedLevels == GlobalVariables.SelectedLevel + 1)
            {
                // Past the last level there is nothing to unlock; the last level is played again.
                if (GlobalVariables.UnlockedLevels < GlobalVariables.LevelCount)
                {
                    GlobalVariables.UnlockedLevels += 1;
                    GlobalVariables.SelectedLevel = GlobalVariables.UnlockedLevels - 1;
                }
            }
            if (PageTitle is not null)
                PageTitle.Content = "Level Cleared!";
        }

        var target = GlobalVariables.CurrentLevelDistance;
        if (DistanceSlider is not null)
        {
            DistanceSlider.MinValue = 0;
            DistanceSlider.MaxValue = target;
        }
        SetText(MaximumDistance, Num(target) + "m");
        SetText(LevelReward, Num(GlobalVariables.LevelReward));
        var bonus = GlobalVariables.BonusReward;
        var multiplier = GlobalVariables.BonusLevel * 0.5f;
        SetText(BonusReward, bonus < 1 ? Num(bonus) : Num(bonus) + " <color=#fffffff> X " + Num(multiplier) + "x </color>");
        SetText(AirTime, Num(GlobalVariables.AirTime));

        currentTotalScore = GlobalVariables.LevelReward + GlobalVariables.AirTime + ((GlobalVariables.BonusLevel * 0.5f * bonus) + bonus);
        SetText(ActualBonusText, Num(currentTotalScore));
        SetText(ExtraBonusText, Num(currentTotalScore * 3));

        var reached = MathF.Round(CharacterController.Instance?.CalculateDistance ?? 0);
        SetText(DistanceText, Num(reached) + "m");
        Tween.Value(GameObject, 0, reached, 2f, AnimateDistanceBar).SetDelay(1.25f).OnComplete(EnableNextButton);

        CreditedTotal = (int)MathF.Round(currentTotalScore);
        CoinsBefore = GlobalVariables.GameCoins;
        GlobalVariables.GameCoins += CreditedTotal;
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowBanner();
            ads.ShowInterstitial();
        }
        JumpEvents.RaiseResult(this);
    }

    public void AnimateDistanceBar(float value)
    {
        if (DistanceSlider is not null)
            DistanceSlider.Value = value;
        ParticleObj?.SetActive(true);
    }

    public void EnableNextButton()
    {
        ParticleObj?.SetActive(false);
        if (NextLevelButton is null)
            return;
        NextLevelButton.SetActive(true);
        NextLevelButton.Transform.LocalScale = Vector3.Zero;
        NextLevelButton.Transform.ScaleTo(nextButtonScale, 0.85f).SetEase(Ease.OutBack);
    }

    public void DoubleBonus()
    {
        ButtonClickSound();
        AdsManager.Instance?.ShowRewardedAd(RewardVideosType.DoubleReward);
    }

    public void DoubleRewardSuccess()
    {
        GlobalVariables.GameCoins += (int)MathF.Round(currentTotalScore * 3);
        if (ExtraBonusButton is not null)
        {
            ExtraBonusButton.Interactable = false;
            if (ExtraBonusButton.GetComponent<Animator>() is { } pulse)
                pulse.Enabled = false;
            ExtraBonusButton.Transform.LocalScale = Vector3.One;
        }
        if (NextLevelButton?.GetComponent<Animator>() is { } nextPulse)
            nextPulse.Enabled = true;
    }

    /// <summary>Credits the total once more; the scene binds no control to it, since opening the page already paid.</summary>
    public void ActualAmountButton() => GlobalVariables.GameCoins += (int)MathF.Round(currentTotalScore);

    /// <summary>Watches this jump again; the page stays as it is underneath, so leaving the replay comes back here.</summary>
    public void PlayReplay()
    {
        ButtonClickSound();
        if (GameManager.Instance is { } gm && ReplayRecorder.Capture(gm.MakeOutcome(this)) is { } replay)
            ReplayRequest.Play(replay);
    }

    public void NextButtonClicked()
    {
        ButtonClickSound();
        UIHandler.Instance?.ShowPopup(AllPages.Finished, AllPages.UnlockBarPage);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.Content = text;
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
