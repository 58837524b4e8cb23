using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>
/// What the vehicle and ramp bars share: stages in the settings store, each with a jump count under its own
/// key, a bar that fills over a second, a claim button that wakes when the fill ends on a full stage, and a
/// reward popup whose claim grants the stage's item and reloads the scene a second later.
/// </summary>
public abstract class UnlockBar : Behaviour
{
    public Slider? BarImage;
    public GameObject? ClaimButton;
    public Text? UnlockText;
    public GameObject? NewVehicleUnLockPopup;
    public Image? PopupVehicleImage;
    public UnlockingBarPage? UnlockingBarPage;
    public GameObject? ParticleObj;

    /// <summary>The stage's count against its goal, as "3 / 5".</summary>
    public Text? CountText;

    private Tweener? fill;
    private Vector3? popupScale;

    /// <summary>The current stage: how many items the bar has granted.</summary>
    public abstract int Stage { get; }

    /// <summary>How many stages the bar has.</summary>
    public abstract int StageCount { get; }

    /// <summary>Jumps the current stage needs.</summary>
    public int Goal => IsFinished ? 0 : GoalOf(Stage);

    /// <summary>Jumps counted on the current stage.</summary>
    public int Count => IsFinished ? 0 : CountOf(Stage);

    public bool IsFinished => Stage >= StageCount;

    /// <summary>Full and waiting for its claim.</summary>
    public bool IsFull => !IsFinished && Count >= Goal;

    protected abstract string[] CountKeys { get; }

    protected abstract int GoalOf(int stage);

    protected abstract Sprite? RewardPicture(int stage);

    protected abstract string Instruction(int stage);

    /// <summary>Unlocks and selects the stage's item for the next run.</summary>
    protected abstract void Grant(int stage);

    protected abstract void AdvanceStage();

    protected override void OnEnable() => Refresh();

    public void AnimateBar(float value)
    {
        ParticleObj?.SetActive(true);
        if (BarImage is not null)
            BarImage.Value = value;
    }

    public void CheckClaimButton()
    {
        SetClaimInteractable(IsFull);
        ParticleObj?.SetActive(false);
    }

    public void OpenPopUp()
    {
        if (NewVehicleUnLockPopup is not { } popup)
            return;
        popup.SetActive(true);
        popupScale ??= popup.Transform.LocalScale;
        popup.Transform.LocalScale = Vector3.Zero;
        popup.Transform.ScaleTo(popupScale.Value, 0.75f).SetEase(Ease.OutBack);
        if (PopupVehicleImage is not null && !IsFinished)
            PopupVehicleImage.Sprite = RewardPicture(Stage);
    }

    public void Claim()
    {
        // Only a full stage is granted, and only once: a second press before the reload finds the next stage.
        if (!IsFull)
        {
            NewVehicleUnLockPopup?.SetActive(false);
            return;
        }
        // The item, its selection and the next stage reach the settings file together, in one write.
        using (RampFling.Engine.Settings.BatchWrites())
        {
            Grant(Stage);
            AdvanceStage();
        }
        NewVehicleUnLockPopup?.SetActive(false);
        Refresh();
        UnlockingBarPage?.Invoke(nameof(global::UnlockingBarPage.LoadScene), 1f);
    }

    /// <summary>Adds one jump to the current stage and refreshes the bar; nothing once every stage is claimed.</summary>
    public void IncrementValue()
    {
        if (IsFinished)
            return;
        var key = CountKeys[Stage];
        Store.SetInt(key, Store.GetInt(key, 0) + 1);
        Refresh();
    }

    protected int CountOf(int stage) => Store.GetInt(CountKeys[stage], 0);

    protected void StoreCount(int stage) => Store.SetInt(CountKeys[stage], CountOf(stage) + 1);

    protected void Refresh()
    {
        if (IsFinished)
        {
            GameObject.SetActive(false);
            return;
        }
        var s = Stage;
        SetClaimInteractable(false);
        fill?.Kill();
        fill = Tween.Value(GameObject, 0, (float)CountOf(s) / GoalOf(s), 1f, AnimateBar).SetEase(Ease.Linear).OnComplete(CheckClaimButton);
        ShowPicture(RewardPicture(s));
        if (UnlockText is not null)
            UnlockText.Content = Instruction(s);
        if (CountText is not null)
            CountText.Content = CountOf(s).ToString(CultureInfo.InvariantCulture) + " / " + GoalOf(s).ToString(CultureInfo.InvariantCulture);
    }

    protected abstract void ShowPicture(Sprite? picture);

    private static RampFling.Engine.Storage.SettingsStore Store => GameEngine.RequireCurrent().Settings;

    private void SetClaimInteractable(bool on)
    {
        if (ClaimButton?.GetComponent<Button>() is { } button)
            button.Interactable = on;
    }
}
