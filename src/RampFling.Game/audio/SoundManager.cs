using System.Collections;
using RampFling.Engine;
using RampFling.Engine.Audio;
using RampFling.Engine.Tweening;

/// <summary>
/// Everything the player hears but the engine and the body's thuds: music with cross-fades, button sounds,
/// the character's voice and the booster. Music and sound are switched through the mixer's two dB parameters.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<SoundManager?> InstanceLocal = new();

    public AudioSource? BG_AudioSource;
    public AudioSource? ButtonSource;
    public AudioSource? UpgradeButtonSource;
    public AudioSource? ClaimButtonSource;
    public AudioSource? BeforeRamp_AudioSource;
    public AudioClip?[] BGSoundClips = new AudioClip?[4];
    public AudioMixerGroup? MusicGroup;
    public AudioMixerGroup? SoundGroup;
    public AudioClip[] BeforeRampClips = [];
    public AudioClip? AfterRampClip;
    public AudioSource? ScreamingSound_AudioSource;
    public AudioClip[] ScreamingSoundClips = [];
    public AudioClip? ChokingSound;
    public AudioClip? LaughSound;
    public AudioClip? HurrySound;
    public AudioClip[] PainSounds = [];
    public AudioSource? BoosterAudioSource;
    public bool BgChanging;
    private int bgChange;

    /// <summary>The longest a music change waits for its loop to be made before it plays it anyway.</summary>
    private const long MakingWaitMs = 3000;
    public float BGVolume = 1f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        CheckMusicAndSoundStatus();
        BGVolume = 1f;
        StartCoroutine(PlayBG(MusicBG.MenuBG, true));
    }

    protected override void Update()
    {
        if (BgChanging || BG_AudioSource is null)
            return;
        var t = Math.Min(1f, Time.DeltaTime * 4);
        BG_AudioSource.Volume += (BGVolume - BG_AudioSource.Volume) * t;
    }

    /// <summary>
    /// Fades the music out over half a second, switches the clip and fades in to <see cref="BGVolume"/>; start it
    /// on the manager. A later change takes over from one still under way: two fades on one source pull its volume
    /// both ways, and the older one could switch to its loop after the newer one did.
    /// </summary>
    public IEnumerator PlayBG(MusicBG musicBG, bool isLoop)
    {
        var source = BG_AudioSource;
        if (source is null)
            yield break;
        var change = ++bgChange;
        BgChanging = true;
        // Made on a worker while the old loop fades, if it is not made yet, and the switch waits for it rather than
        // the mixer making it on the main thread. While the start's content is still being made, the loops heard
        // from the start come from that making, after it, so as not to add to the start's highest memory.
        if (!GameContent.PreloadRunning)
            PrepareBG(musicBG);
        var fadeOut = source.Volume;
        while (source.Volume > 0)
        {
            source.Volume -= fadeOut * Time.DeltaTime * 2;
            yield return null;
            if (change != bgChange)
                yield break;
        }
        var clip = BGSoundClips[(int)musicBG];
        // A recording paced by game time waits for nothing on the clock: its loop is made when it is played.
        var wait = GameObject.Engine.Audio.Backend is not (NullAudioBackend or SoftwareMixer { PacedByGameTime: true });
        var until = Environment.TickCount64 + MakingWaitMs;
        while (wait && clip is { IsRendered: false } && Environment.TickCount64 < until)
        {
            yield return null;
            if (change != bgChange)
                yield break;
        }
        source.Stop();
        source.Clip = clip;
        if (clip is not null)
            source.Play();
        source.Loop = isLoop;
        while (source.Volume < BGVolume)
        {
            source.Volume = Math.Min(BGVolume, source.Volume + (BGVolume * Time.DeltaTime * 2));
            yield return null;
            if (change != bgChange)
                yield break;
        }
        BgChanging = false;
        // The loop faded out is no longer played by any source: a result loop's samples go until the next result.
        GameMusic.Release(source.Clip);
    }

    /// <summary>
    /// Has <paramref name="musicBG"/> made in the background now, for a page that will ask for it soon; nothing
    /// where nothing is heard.
    /// </summary>
    public void PrepareBG(MusicBG musicBG)
    {
        if (GameObject.Engine.Audio.Backend is NullAudioBackend || BGSoundClips[(int)musicBG] is not { } clip)
            return;
        GameMusic.Prepare(clip);
    }

    public void CheckMusicAndSoundStatus()
    {
        var mixer = GameObject.Engine.Audio.Mixer;
        mixer.GetFloat(AudioMixer.SoundVolume, out var sound);
        mixer.GetFloat(AudioMixer.MusicVolume, out var music);
        Tween.Value(GameObject, sound, GlobalVariables.SoundState ? 0 : -80, 0.5f, SoundVolume);
        Tween.Value(GameObject, music, GlobalVariables.MusicState ? 0 : -80, 0.5f, MusicVolume);
    }

    public void MusicVolume(float value) => (MusicGroup?.Mixer ?? GameObject.Engine.Audio.Mixer).SetFloat(AudioMixer.MusicVolume, value);

    public void SoundVolume(float value) => (SoundGroup?.Mixer ?? GameObject.Engine.Audio.Mixer).SetFloat(AudioMixer.SoundVolume, value);

    public void PlayButtonSound() => PlayFromStart(ButtonSource);

    public void PlayUpgradeButtonSound() => PlayFromStart(UpgradeButtonSource);

    public void PlayClaimButtonSound() => PlayFromStart(ClaimButtonSource);

    public void PlayBeforeRampSoundClips()
    {
        if (BeforeRamp_AudioSource is not { } voice || BeforeRampClips.Length == 0)
            return;
        var clip = BeforeRampClips[GameRandom.Range(0, BeforeRampClips.Length)];
        voice.Clip = clip;
        voice.Play();
        Invoke(nameof(PlayHurrySound), clip.Length * 2);
    }

    public void PlayHurrySound() => PlayVoice(HurrySound);

    public void PlayAfterRampJumpSound()
    {
        if (BeforeRamp_AudioSource is null)
            return;
        PlayVoice(AfterRampClip);
        Invoke(nameof(PlayChokingSound), AfterRampClip?.Length ?? 0);
    }

    public void PlayChokingSound() => PlayVoice(ChokingSound);

    public void PlayLaughSound() => PlayVoice(LaughSound);

    public void PlayPainSound()
    {
        if (BeforeRamp_AudioSource is not { IsPlaying: false } voice || PainSounds.Length == 0)
            return;
        voice.Clip = PainSounds[GameRandom.Range(0, PainSounds.Length)];
        voice.Play();
    }

    public void PlayScreamingSounds()
    {
        if (ScreamingSound_AudioSource is not { } source || ScreamingSoundClips.Length == 0)
            return;
        source.Clip = ScreamingSoundClips[GameRandom.Range(0, ScreamingSoundClips.Length)];
        source.Play();
    }

    private void PlayVoice(AudioClip? clip)
    {
        if (BeforeRamp_AudioSource is not { } voice)
            return;
        voice.Clip = clip;
        if (clip is not null)
            voice.Play();
    }

    private static void PlayFromStart(AudioSource? source)
    {
        if (source?.Clip is null)
            return;
        source.Play();
    }
}
