using System.Collections;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// The game scene's manager: shows the chosen level, places the chosen vehicle, seats a fresh character,
/// skins the ramp, and at the end of a jump runs the level-complete sequence.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public sealed class LevelProperties
    {
        public string LevelName = "";
        public GameObject? Level;
        public Transform? PlayerSpawnPoint;
        public MeshRenderer? LevelRamp;
    }

    public List<LevelProperties> AllLevels = [];
    public static GameManager? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<GameManager?> InstanceLocal = new();

    public List<GameObject> AllVehicles = [];
    public Prefab? PlayerCharacter;
    public Prefab? WaterSpalshParticle;
    public Prefab? DustParticle;
    public ObjectPooling DustParticlePool = new();
    public NewVehicleUnlockHandler? NewVehicleUnlockHandler;
    public NewRampUnlockHandler? NewRampUnlockHandler;
    public List<Material> RampMats = [];
    public bool IsLevelCleared;

    protected override void Awake()
    {
        Instance = this;
        DustParticlePool = new ObjectPooling();
        if (DustParticle is not null)
            // A tumbling rider raises more puffs at once than five; the pool would grow mid-jump.
            DustParticlePool.InitializePool(DustParticle, 16);
        foreach (var v in AllVehicles)
            v.SetActive(false);
        JumpEvents.Launched += OnLaunched;
        JumpEvents.ObstacleHit += OnObstacleHit;
    }

    protected override void OnDestroy()
    {
        JumpEvents.Launched -= OnLaunched;
        JumpEvents.ObstacleHit -= OnObstacleHit;
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        ActivatePlayer();
        AssignRampMaterial();
        ActivateLevel();
        GlobalVariables.ResetScoreValues();
        BeginJump();
    }

    public void ActivatePlayer()
    {
        foreach (var v in AllVehicles)
            v.SetActive(false);
        var vehicle = AllVehicles[GlobalVariables.SelectedVehicle];
        vehicle.SetActive(true);
        var spawn = AllLevels[GlobalVariables.SelectedLevel].PlayerSpawnPoint!;
        vehicle.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        if (PlayerCharacter is not null)
        {
            var seatParent = vehicle.Transform.GetChild(0);
            var character = PlayerCharacter.Instantiate(seatParent);
            if (vehicle.GetComponent<VehicleProperties>()?.CharacterPoint is { } seat)
            {
                character.Transform.SetLocalPositionAndRotation(seat.LocalPosition, seat.LocalRotation);
                character.Transform.LocalScale = seat.LocalScale;
            }
            character.GetComponent<CharacterController>()?.SetAnimation(GlobalVariables.SelectedVehicle);
        }
        if (CameraManager.Instance is { } cam)
            cam.target = vehicle.Transform;
    }

    public void AssignRampMaterial()
    {
        if (AllLevels[GlobalVariables.SelectedLevel].LevelRamp is { } ramp && GlobalVariables.SelectedMat < RampMats.Count)
            ramp.Material = RampMats[GlobalVariables.SelectedMat];
    }

    public void ActivateLevel()
    {
        foreach (var level in AllLevels)
            level.Level?.SetActive(false);
        AllLevels[GlobalVariables.SelectedLevel].Level?.SetActive(true);
        GlobalVariables.CurrentLevelDistance = GlobalVariables.MeterValues[GlobalVariables.SelectedLevel];
    }

    public void SelectVehicle(int index)
    {
        GlobalVariables.SelectedVehicle = index;
        LoadThroughLoading();
    }

    public void SelectRampMat(int index)
    {
        GlobalVariables.SelectedMat = index;
        LoadThroughLoading();
    }

    public void Retry() => LoadThroughLoading();

    /// <summary>
    /// The level-complete sequence; the caller starts it on its own component. A jump has one ending: a second
    /// call in the same scene returns a routine that does nothing.
    /// </summary>
    public IEnumerator LevelComplete(bool isLevelCleared)
    {
        if (levelCompleteStarted)
        {
            Log.Warning("The jump has already ended; a second level-complete sequence does not run.");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        levelCompleteStarted = true;
        return LevelCompleteSequence(isLevelCleared);
    }

    private IEnumerator LevelCompleteSequence(bool isLevelCleared)
    {
        // The result page's loop is made while the jump settles, so it is ready when the page comes.
        SoundManager.Instance?.PrepareBG(isLevelCleared ? MusicBG.LevelClearFinishClip : MusicBG.FinsishClip);
        yield return new WaitForSeconds(8f);
        IsLevelCleared = isLevelCleared;
        // The reward, the unlock and both bars' counts land in one settings write: they belong to the same
        // moment, and each write waits for the disk.
        using (RampFling.Engine.Settings.BatchWrites())
        {
            UIHandler.Instance?.ShowPopup(AllPages.Ingame, AllPages.Finished);
            var music = isLevelCleared ? MusicBG.LevelClearFinishClip : MusicBG.FinsishClip;
            Log.Error(isLevelCleared ? "Level Cleared" : "Upgrade THe Vehicle");
            if (SoundManager.Instance is { } sound)
                sound.StartCoroutine(sound.PlayBG(music, false));
            if (Instance is not null)
                NewVehicleUnlockHandler?.CheckAndIncreament();
            if (Instance is not null)
                NewRampUnlockHandler?.IncrementValue();
        }
        DailyMissionHandler.Instance?.CheckMissionTarget("Jump");
    }

    /// <summary>Every change of choice and every retry reloads the active scene through the loading scene.</summary>
    public static void LoadThroughLoading()
    {
        var scenes = GameEngine.RequireCurrent().Scenes;
        GlobalVariables.NextSceneToLoad = scenes.ActiveSceneName;
        scenes.LoadScene(SceneNames.Loading);
    }
}
