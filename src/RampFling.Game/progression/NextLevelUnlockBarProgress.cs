/*
 * Whenever the component is enabled, the claim button is made unclickable and a tween drives
 * AnimateBar from empty up to the current upgrade's share of the first goal.
 */
using RampFling.Engine;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>Shows how far the boost upgrades have come against a fixed goal; display only.</summary>
public sealed class NextLevelUnlockBarProgress : Behaviour
{
    public GameObject? ClaimButton;
    public Image? BarImage;
    public int[] BarUnlockCounts = [5, 10, 30];

    protected override void OnEnable() => CheckNextLevelUnlock();

    public void CheckNextLevelUnlock()
    {
        if (ClaimButton?.GetComponent<Button>() is { } button)
            button.Interactable = false;
        // The cast keeps the fraction: upgrade 2 against a goal of 5 ends at 0.4, where
        // whole-number division would give 0.
        Tween.Value(GameObject, 0, (float)GlobalVariables.CurrentUpgrade / BarUnlockCounts[0], 1f, AnimateBar).SetEase(Ease.Linear);
    }

    public void AnimateBar(float value)
    {
        if (BarImage is not null)
            BarImage.FillAmount = value;
    }
}
