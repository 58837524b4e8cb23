using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>The ramp bar: nine stages, every finished jump counts, each stage grants the next ramp skin.</summary>
public sealed class NewRampUnlockHandler : UnlockBar
{
    public static readonly string[] RampBarKeys = ["rb2", "rb3", "rb4", "rb5", "rb6", "rb7", "rb8", "rb9", "rb10"];

    /// <summary>The stage table: stage s grants ramp skin s + 1 after 15 + 10 × s jumps.</summary>
    public static readonly int[] DefaultUnlockRamp = [1, 2, 3, 4, 5, 6, 7, 8, 9];

    public static readonly int[] DefaultUnlockCounts = [15, 25, 35, 45, 55, 65, 75, 85, 95];

    public int[] BarUnlockRamp = [.. DefaultUnlockRamp];

    public int[] RampUnlockCounts = [.. DefaultUnlockCounts];

    /// <summary>The picture of each ramp skin, by ramp index.</summary>
    public Sprite?[] RampSprites = new Sprite?[10];

    public Image? RampImage;

    public override int Stage => GlobalVariables.BarFillingRampUnlocked;

    public override int StageCount => BarUnlockRamp.Length;

    protected override string[] CountKeys => RampBarKeys;

    public void CheckRampUnlocked() => Refresh();

    public int GetPlayerRampCount(int index) => CountOf(index);

    public void SetPlayerRampCount(int index) => StoreCount(index);

    protected override int GoalOf(int stage) => RampUnlockCounts[stage];

    protected override Sprite? RewardPicture(int stage) =>
        BarUnlockRamp[stage] < RampSprites.Length ? RampSprites[BarUnlockRamp[stage]] : null;

    protected override string Instruction(int stage) => "Play and unlock the Ramp";

    protected override void Grant(int stage)
    {
        GlobalVariables.UnlockRamp(BarUnlockRamp[stage]);
        GlobalVariables.SelectedMat = BarUnlockRamp[stage];
    }

    protected override void AdvanceStage() => GlobalVariables.BarFillingRampUnlocked += 1;

    protected override void ShowPicture(Sprite? picture)
    {
        if (RampImage is not null)
            RampImage.Sprite = picture;
    }
}
