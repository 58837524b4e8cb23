using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>
/// The vehicle bar: three stages, each counting only the jumps made with one vehicle, granting the next
/// vehicle in the table.
/// </summary>
public sealed class NewVehicleUnlockHandler : UnlockBar
{
    public static readonly string[] VehicleBarKeys = ["vk1", "vk2", "vk3", "vk4", "vk5", "vk6", "vk7", "vk8", "vk9", "vk10", "vk11", "vk12"];

    /// <summary>The stage table: the vehicle to jump with, the vehicle granted and the jumps needed.</summary>
    public static readonly string[] DefaultVehicleNames = ["Wheel Chair", "Sofa", "Wooden Trolly"];

    public static readonly int[] DefaultUnlockVehicles = [1, 6, 10];

    public static readonly int[] DefaultUnlockCounts = [5, 15, 25];

    public string[] BarVehicleNames = [.. DefaultVehicleNames];

    /// <summary>Granted vehicle per stage; a jump counts when the selected vehicle is the one before it.</summary>
    public int[] BarUnlockVehicles = [.. DefaultUnlockVehicles];

    public int[] BarUnlockCounts = [.. DefaultUnlockCounts];

    /// <summary>Per stage: the picture of the vehicle granted.</summary>
    public Sprite?[] VehicleSprites = new Sprite?[3];

    public Image? VehicleImage;

    public override int Stage => GlobalVariables.BarFillingVehiclesUnlocked;

    public override int StageCount => BarUnlockVehicles.Length;

    protected override string[] CountKeys => VehicleBarKeys;

    public void CheckVehiclesUnlocked() => Refresh();

    public int GetPlayerVehicleCount(int index) => CountOf(index);

    public void SetPlayerVehicleCount(int index) => StoreCount(index);

    /// <summary>Counts the finished jump when it was made with the current stage's vehicle.</summary>
    public void CheckAndIncreament()
    {
        if (IsFinished)
            return;
        if (BarUnlockVehicles[Stage] == GlobalVariables.SelectedVehicle + 1)
        {
            Log.Error("Value Increased ");
            IncrementValue();
        }
    }

    protected override int GoalOf(int stage) => BarUnlockCounts[stage];

    protected override Sprite? RewardPicture(int stage) => stage < VehicleSprites.Length ? VehicleSprites[stage] : null;

    protected override string Instruction(int stage) => "Play with " + BarVehicleNames[stage] + "\nto unlock";

    protected override void Grant(int stage)
    {
        GlobalVariables.UnlockVehicle(BarUnlockVehicles[stage]);
        GlobalVariables.SelectedVehicle = BarUnlockVehicles[stage];
    }

    protected override void AdvanceStage() => GlobalVariables.BarFillingVehiclesUnlocked += 1;

    protected override void ShowPicture(Sprite? picture)
    {
        if (VehicleImage is not null)
            VehicleImage.Sprite = picture;
    }
}
