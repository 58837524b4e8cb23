/*
 * Holds the choices, scores and balances that scenes share, since each retry or change of choice
 * reloads the scene. Values in EngineLocal live in memory and begin from the value given to their
 * constructor, while progress goes through Store, where a missing key reads as the default in its
 * getter. The tables near the middle set the counts and the index ranges. Coin changes go through
 * AddCoins and DeductCoins, which save first and then announce the new balance. Unlocks are one
 * flag per vehicle or ramp, kept under the key at the same index.
 */
using RampFling.Engine;
using RampFling.Engine.Storage;

/// <summary>
/// Game state that outlives a component: the choices and score of the jump in static fields, and the saved
/// progress as properties that read and write the settings store on every access.
/// </summary>
public sealed class GlobalVariables : Behaviour
{
    /// <summary>
    /// Handlers receive the new balance, not the amount added or taken.
    /// </summary>
    public delegate void CoinsUpate(int coins);

    /// <summary>
    /// GameManager.LoadThroughLoading writes the active scene's name here before it opens the
    /// loading scene, so that order has to be kept.
    /// </summary>
    public static string NextSceneToLoad
    {
        get => NextSceneToLoadLocal.Value;
        set => NextSceneToLoadLocal.Value = value;
    }

    private static readonly EngineLocal<string> NextSceneToLoadLocal = new("GameScene");

    /// <summary>
    /// Zero-based: GameManager uses it directly as an index into AllVehicles, so a value outside
    /// that list throws when the scene starts.
    /// </summary>
    public static int SelectedVehicle
    {
        get => SelectedVehicleLocal.Value;
        set => SelectedVehicleLocal.Value = value;
    }

    private static readonly EngineLocal<int> SelectedVehicleLocal = new(0);

    public static int SelectedLevel
    {
        get => SelectedLevelLocal.Value;
        set => SelectedLevelLocal.Value = value;
    }

    private static readonly EngineLocal<int> SelectedLevelLocal = new(0);

    /// <summary>
    /// GameManager compares it with its material list first; an index past the end leaves the ramp
    /// with the material it had.
    /// </summary>
    public static int SelectedMat
    {
        get => SelectedMatLocal.Value;
        set => SelectedMatLocal.Value = value;
    }

    private static readonly EngineLocal<int> SelectedMatLocal = new(0);

    /// <summary>
    /// GameManager.ActivateLevel overwrites this from MeterValues at each scene start; the initial
    /// 500 equals the entry for level 0.
    /// </summary>
    public static float CurrentLevelDistance
    {
        get => CurrentLevelDistanceLocal.Value;
        set => CurrentLevelDistanceLocal.Value = value;
    }

    private static readonly EngineLocal<float> CurrentLevelDistanceLocal = new(500.0f);

    /// <summary>
    /// The event is static, so a subscriber stays attached after its scene is gone unless it
    /// removes itself.
    /// </summary>
    public static event CoinsUpate? CoinsUpdateEvent
    {
        add => CoinsUpdateEventLocal.Value += value;
        remove => CoinsUpdateEventLocal.Value -= value;
    }

    private static readonly EngineLocal<CoinsUpate?> CoinsUpdateEventLocal = new();

    /// <summary>
    /// Indexed by SelectedLevel: level 0 gives 500 and each later one adds 250, up to 3000 at index
    /// 10. Its length is also LevelCount, so a new entry here needs a matching level in
    /// GameManager.AllLevels.
    /// </summary>
    public static readonly int[] MeterValues = [500, 750, 1000, 1250, 1500, 1750, 2000, 2250, 2500, 2750, 3000];

    /// <summary>
    /// Index 0 costs 100; from index 1 on the cost is 500 * (index + 1), so index 1 is 1000 and
    /// index 64 is 32500.
    /// </summary>
    public static readonly int[] UpgardeCostValues =
    [
        100, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000,
        5500, 6000, 6500, 7000, 7500, 8000, 8500, 9000, 9500, 10000,
        10500, 11000, 11500, 12000, 12500, 13000, 13500, 14000, 14500, 15000,
        15500, 16000, 16500, 17000, 17500, 18000, 18500, 19000, 19500, 20000,
        20500, 21000, 21500, 22000, 22500, 23000, 23500, 24000, 24500, 25000,
        25500, 26000, 26500, 27000, 27500, 28000, 28500, 29000, 29500, 30000,
        30500, 31000, 31500, 32000, 32500,
    ];

    /// <summary>
    /// Has 65 entries like the cost table, and the two must stay the same length for one step to
    /// index both. The increments are uneven (31 to 33, later 54 to 58), so a formula cannot
    /// replace the table.
    /// </summary>
    public static readonly int[] UpgradeValues =
    [
        6, 8, 10, 13, 16, 19, 22, 25, 28, 31,
        33, 36, 39, 42, 45, 48, 51, 54, 58, 61,
        64, 67, 70, 73, 76, 79, 82, 85, 88, 91,
        94, 97, 100, 103, 106, 109, 112, 115, 118, 121,
        124, 127, 130, 133, 136, 139, 142, 145, 148, 151,
        154, 157, 160, 163, 166, 169, 172, 175, 178, 181,
        184, 187, 190, 193, 196,
    ];

    public static float LevelReward
    {
        get => LevelRewardLocal.Value;
        set => LevelRewardLocal.Value = value;
    }

    private static readonly EngineLocal<float> LevelRewardLocal = new(0);

    public static int BonusReward
    {
        get => BonusRewardLocal.Value;
        set => BonusRewardLocal.Value = value;
    }

    private static readonly EngineLocal<int> BonusRewardLocal = new(0);

    public static float AirTime
    {
        get => AirTimeLocal.Value;
        set => AirTimeLocal.Value = value;
    }

    private static readonly EngineLocal<float> AirTimeLocal = new(0);

    public static bool OpenRampSelection
    {
        get => OpenRampSelectionLocal.Value;
        set => OpenRampSelectionLocal.Value = value;
    }

    private static readonly EngineLocal<bool> OpenRampSelectionLocal = new(false);

    public static bool OpenVehicleSelection
    {
        get => OpenVehicleSelectionLocal.Value;
        set => OpenVehicleSelectionLocal.Value = value;
    }

    private static readonly EngineLocal<bool> OpenVehicleSelectionLocal = new(false);

    public static bool OpenLevelSelection
    {
        get => OpenLevelSelectionLocal.Value;
        set => OpenLevelSelectionLocal.Value = value;
    }

    private static readonly EngineLocal<bool> OpenLevelSelectionLocal = new(false);

    public static bool OfflinePopupChecked
    {
        get => OfflinePopupCheckedLocal.Value;
        set => OfflinePopupCheckedLocal.Value = value;
    }

    private static readonly EngineLocal<bool> OfflinePopupCheckedLocal = new(false);

    /// <summary>
    /// These strings are the settings keys of the unlock flags. Renaming or reordering them
    /// detaches saved unlocks from their vehicles; the same holds for RampKeys, whose different
    /// prefix keeps the two sets apart in the one store.
    /// </summary>
    public static readonly string[] VehicleKeys = ["v1", "v2", "v3", "v4", "v5", "v6", "v7", "v8", "v9", "v10", "v11", "v12"];
    public static readonly string[] RampKeys = ["r1", "r2", "r3", "r4", "r5", "r6", "r7", "r8", "r9", "r10"];

    /// <summary>Number of levels, vehicles, ramp skins and the last boost step, as the tables define them.</summary>
    public static int LevelCount => MeterValues.Length;

    public static int VehicleCount => VehicleKeys.Length;

    public static int RampCount => RampKeys.Length;

    /// <summary>
    /// The last valid index, not a count: 65 costs give 64.
    /// </summary>
    public static int MaxUpgrade => UpgardeCostValues.Length - 1;

    /// <summary>
    /// Looked up on each access instead of being kept, so the saved properties need a current
    /// engine and follow whichever one that is.
    /// </summary>
    private static SettingsStore Store => GameEngine.RequireCurrent().Settings;

    /// <summary>
    /// GameManager copies this at launch for the jump's outcome, so a later purchase does not alter
    /// the step reported.
    /// </summary>
    public static int CurrentUpgrade
    {
        get => Store.GetInt("CurrentUpgrade", 0);
        set => Store.SetInt("CurrentUpgrade", value);
    }

    public static int UnlockedLevels
    {
        get => Store.GetInt("UnlockedLevels", 1);
        set => Store.SetInt("UnlockedLevels", value);
    }

    /// <summary>
    /// Assigning this directly saves the balance but tells no subscriber; AddCoins and DeductCoins
    /// do both.
    /// </summary>
    public static int GameCoins
    {
        get => Store.GetInt("GameCoins", 0);
        set => Store.SetInt("GameCoins", value);
    }

    /// <summary>
    /// Stored as 1 or 0. A missing key reads as on, and a stored number other than 1 reads as off.
    /// </summary>
    public static bool MusicState
    {
        get => Store.GetInt("MusicState", 1) == 1;
        set => Store.SetInt("MusicState", value ? 1 : 0);
    }

    public static bool SoundState
    {
        get => Store.GetInt("SoundState", 1) == 1;
        set => Store.SetInt("SoundState", value ? 1 : 0);
    }

    /// <summary>Whether the ghost of the level's best jump and its marker are shown. Default value: on.</summary>
    public static bool GhostState
    {
        get => Store.GetInt("GhostState", 1) == 1;
        set => Store.SetInt("GhostState", value ? 1 : 0);
    }

    public static int BarFillingVehiclesUnlocked
    {
        get => Store.GetInt("BarFillingVehiclesUnlocked", 0);
        set => Store.SetInt("BarFillingVehiclesUnlocked", value);
    }

    public static int BarFillingRampUnlocked
    {
        get => Store.GetInt("BarFillingRampUnlocked", 0);
        set => Store.SetInt("BarFillingRampUnlocked", value);
    }

    public static string TimerVehicleUnlock
    {
        get => Store.GetString("TimerVehicleUnlock", "");
        set => Store.SetString("TimerVehicleUnlock", value);
    }

    public static string LastPlayedTime
    {
        get => Store.GetString("LastPlayedTime", "");
        set => Store.SetString("LastPlayedTime", value);
    }

    /// <summary>
    /// Level and price are separate keys: setting one leaves the other as it was.
    /// </summary>
    public static int BonusLevel
    {
        get => Store.GetInt("BonusLevel", 1);
        set => Store.SetInt("BonusLevel", value);
    }

    public static int BonusLevelPrice
    {
        get => Store.GetInt("BonusLevelPrice", 1000);
        set => Store.SetInt("BonusLevelPrice", value);
    }

    public static void AddCoins(int amount)
    {
        GameCoins += amount;
        RaiseCoinsUpdate();
    }

    /// <summary>Takes coins without a balance check; callers compare the price with <see cref="GameCoins"/> first.</summary>
    public static void DeductCoins(int amount)
    {
        GameCoins -= amount;
        RaiseCoinsUpdate();
    }

    /// <summary>
    /// GameManager.Start calls this before it raises the jump's start, so listeners there see
    /// zeros. Until then the last jump's scores stay readable, which its outcome relies on when the
    /// result page is left.
    /// </summary>
    public static void ResetScoreValues()
    {
        BonusReward = 0;
        LevelReward = 0;
        AirTime = 0;
    }

    public static bool CheckVehicleUnlockedStatus(int index) => CheckUnlocked(VehicleKeys, index);

    public static bool CheckRampUnlockedStatus(int index) => CheckUnlocked(RampKeys, index);

    public static void UnlockVehicle(int index) => Unlock(VehicleKeys[index]);

    public static void UnlockRamp(int index) => Unlock(RampKeys[index]);

    private static void RaiseCoinsUpdate()
    {
        // The local copy keeps the null check and the call on the same delegate. The balance is
        // read back once, after the write, so each handler gets the same number: 300 plus 50
        // announces 350.
        var handlers = CoinsUpdateEventLocal.Value;
        if (handlers is not null)
            handlers(GameCoins);
    }

    /// <summary>The first entry is always unlocked: every query stores its flag before reading the asked one.</summary>
    private static bool CheckUnlocked(string[] keys, int index)
    {
        // A query can therefore write, but only while the first flag is 0; later queries skip the
        // write, which may wait for the disk.
        if (Store.GetInt(keys[0], 0) == 0)
            Store.SetInt(keys[0], 1);
        // With nothing saved, index 0 of the vehicles finds the flag just stored and returns true,
        // while index 3 reads "v4" as 0 and returns false. An index outside the array throws.
        return Store.GetInt(keys[index], 0) == 1;
    }

    private static void Unlock(string key)
    {
        // Unlocking something already unlocked costs a read and no write.
        if (Store.GetInt(key, 0) != 1)
            Store.SetInt(key, 1);
    }
}
