using RampFling.Engine;
using RampFling.Engine.Audio;

/// <summary>
/// The game scene: the world (levels, vehicles, character, camera), the canvas with its pages, and the
/// managers wired to both, built anew from <see cref="GlobalVariables"/> on every load.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The canvas of the loaded game scene, for the bot; null when another scene is loaded.</summary>
    public static GameUi? Ui
    {
        get => UiLocal.Value;
        private set => UiLocal.Value = value;
    }

    private static readonly EngineLocal<GameUi?> UiLocal = new();

    public static GameWorld? World
    {
        get => WorldLocal.Value;
        private set => WorldLocal.Value = value;
    }

    private static readonly EngineLocal<GameWorld?> WorldLocal = new();

    public static void Build(Scene scene)
    {
        var world = GameWorld.Build(scene);
        var ui = GameUi.Build(scene);
        var managers = scene.CreateGameObject("Managers");

        var gm = managers.AddComponent<GameManager>();
        world.Wire(gm);
        gm.NewVehicleUnlockHandler = ui.VehicleUnlockBar;
        gm.NewRampUnlockHandler = ui.RampUnlockBar;

        BuildSound(scene);
        AdsManager.AddTo(scene);
        SaveNotice.AddTo(scene);
        managers.AddComponent<DailyMissionHandler>().GiftBox = ui.GiftBoxMarker;
        managers.AddComponent<JumpTracker>();

        var controls = scene.CreateGameObject("TouchInput").AddComponent<RampTouchInput>();
        controls.rampExit = world.RampExits[GlobalVariables.SelectedLevel];
        controls.BoosterBar = ui.BoosterBar;

        world.Sign.CameraTransform = world.Camera.Transform;
        var best = scene.CreateGameObject("Best Jump");
        best.AddComponent<BestMarker>();
        best.AddComponent<BestGhost>();
        Ui = ui;
        World = world;
        scene.CreateGameObject("SceneLifetime").AddComponent<SceneLifetime>();
    }

    private static void BuildSound(Scene scene)
    {
        var mixer = GameEngine.RequireCurrent().Audio.Mixer;
        // The mixer starts each process at full level and the manager's switches ease from there; a switch the
        // player turned off must hold from the first sound of the first scene, not half a second later.
        mixer.SetFloat(AudioMixer.SoundVolume, GlobalVariables.SoundState ? 0 : AudioMixer.SilentDecibels);
        mixer.SetFloat(AudioMixer.MusicVolume, GlobalVariables.MusicState ? 0 : AudioMixer.SilentDecibels);
        var obj = scene.CreateGameObject("SoundManager");
        var sound = obj.AddComponent<SoundManager>();
        sound.MusicGroup = mixer.Music;
        sound.SoundGroup = mixer.Sound;

        AudioSource Source(string name, AudioClip? clip, bool music = false, bool loop = false)
        {
            var source = new GameObject(name, obj.Transform).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = loop;
            source.OutputAudioMixerGroup = music ? mixer.Music : mixer.Sound;
            return source;
        }

        sound.BG_AudioSource = Source("Music", null, music: true, loop: true);
        sound.BG_AudioSource.Volume = 1;
        sound.ButtonSource = Source("Button", GameSounds.ButtonClick);
        sound.UpgradeButtonSource = Source("Upgrade", GameSounds.UpgradeButton);
        sound.ClaimButtonSource = Source("Claim", GameSounds.ClaimButton);
        sound.BeforeRamp_AudioSource = Source("Voice", null);
        sound.ScreamingSound_AudioSource = Source("Scream", null);
        sound.BoosterAudioSource = Source("Booster", GameSounds.BoosterLoop, loop: true);
        sound.BGSoundClips = [.. GameMusic.BGSoundClips];
        sound.BeforeRampClips = [.. GameSounds.BeforeRampClips];
        sound.AfterRampClip = GameSounds.AfterRampClip;
        sound.ScreamingSoundClips = [.. GameSounds.ScreamingSoundClips];
        sound.ChokingSound = GameSounds.ChokingSound;
        sound.LaughSound = GameSounds.LaughSound;
        sound.HurrySound = GameSounds.HurrySound;
        sound.PainSounds = [.. GameSounds.PainSounds];

        var vehicle = obj.AddComponent<VehicleSounds>();
        vehicle.EngineSource = Source("Engine", null, loop: true);
        vehicle.WindSource = Source("Wind", GameSounds.WindLoop, loop: true);
        vehicle.CrunchSource = Source("Crunch", null);
        vehicle.RollingClip = GameSounds.RollingLoop;
        vehicle.MotorClip = GameSounds.MotorLoop;
        vehicle.CrunchClip = GameSounds.LandingCrunch;
        vehicle.SplashClip = GameSounds.WaterSplash;
    }

    /// <summary>Clears the scene's statics when it unloads, so nothing reaches a dead canvas.</summary>
    private sealed class SceneLifetime : Behaviour
    {
        protected override void OnDestroy()
        {
            Ui = null;
            World = null;
        }
    }
}
