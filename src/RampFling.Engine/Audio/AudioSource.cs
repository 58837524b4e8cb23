namespace RampFling.Engine.Audio;

/// <summary>
/// Plays one clip at a time through its mixer group. Its position runs on game time whether or not a device
/// is there, so <see cref="IsPlaying"/> and <see cref="Time"/> read the same in tests as in the window.
/// Disabling the source (or its object) stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private AudioMixerGroup? output;
    private PlayState state;
    private double position;

    internal AudioSystem? System;
    internal int Voice = -1;
    internal int SystemSlot = -1;
    internal float SentVolume = -1f;
    internal float SentPitch = 1f;
    internal bool SentLoop;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            if (state != PlayState.Stopped)
                Stop();
            clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped. Default value: 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Playback speed: 2 plays an octave up in half the time. Held to 0.05..4; a value that is not a number
    /// is 1. Default value: 1.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    public const float MinPitch = 0.05f;

    public const float MaxPitch = 4f;

    /// <summary>Start again at the clip's end. Default value: false.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
                return;
            loop = value;
            if (state != PlayState.Stopped && System is { } s)
                s.SendLoop(this);
        }
    }

    /// <summary>The mixer group that scales this source; null plays at the source's own volume. Default value: null.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => output;
        set => output = value;
    }

    /// <summary>Play the clip as the source wakes. Default value: false.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing now: false when stopped, paused or finished.</summary>
    public bool IsPlaying => state == PlayState.Playing;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => state == PlayState.Paused;

    /// <summary>Play position in seconds within the clip; 0 when stopped.</summary>
    public float Time => (float)position;

    /// <summary>The source's volume times its group's gain: what the listener hears.</summary>
    public float EffectiveVolume => volume * (output?.Gain ?? 1f);

    /// <summary>Plays the clip from its start, whatever the source was doing. Does nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (clip is null || IsDestroyed || !IsActiveAndEnabled)
            return;
        var s = Attach();
        state = PlayState.Playing;
        position = 0;
        s.StartVoice(this, clip);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (state != PlayState.Playing)
            return;
        state = PlayState.Paused;
        System?.PauseVoice(this);
    }

    public void UnPause()
    {
        if (state != PlayState.Paused)
            return;
        state = PlayState.Playing;
        System?.ResumeVoice(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        if (state == PlayState.Stopped)
            return;
        state = PlayState.Stopped;
        position = 0;
        System?.StopVoice(this);
    }

    /// <summary>Moves the position by game time; the audio system calls this once per frame.</summary>
    internal void Advance(double dt)
    {
        if (state != PlayState.Playing || clip is null)
            return;
        var length = (double)clip.Frames / clip.SampleRate;
        position += dt * pitch;
        if (position < length)
            return;
        if (loop && length > 0)
        {
            position %= length;
            return;
        }
        Stop();
    }

    protected internal override void Awake()
    {
        Attach();
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        System?.Remove(this);
    }

    private AudioSystem Attach()
    {
        if (System is { } s)
            return s;
        s = GameObject.Engine.Audio;
        s.Add(this);
        return s;
    }
}
