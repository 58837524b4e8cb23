namespace RampFling.Engine.Audio;

/// <summary>
/// Sources, the mixer and the device (or its null stand-in). The system owns play positions: each frame it
/// advances every playing source by the frame's game time, ends one-shots and wraps loops, then passes the
/// resulting volumes to the backend. While the app is paused nothing advances and the device is paused.
/// </summary>
public sealed partial class AudioSystem(GameEngine engine, bool headless) : IDisposable
{
    private readonly List<AudioSource?> sources = [];
    private readonly Stack<int> freeSlots = new();
    private IAudioBackend backend = NullAudioBackend.Instance;
    private int nextVoice;
    private bool devicePaused;
    private bool held;
    private bool disposed;

    /// <summary>The game's mixer with the Music and Sound groups.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The device in use; <see cref="NullAudioBackend"/> until a window installs one.</summary>
    public IAudioBackend Backend => backend;

    /// <summary>The engine was started without a window or a device.</summary>
    public bool Headless => headless;

    /// <summary>Live sources, for diagnostics.</summary>
    public int SourceCount => sources.Count - freeSlots.Count;

    /// <summary>
    /// Installs the device; null keeps the null backend. The system owns the backend from now on and disposes
    /// it on exit. Sources playing or paused now go on, from their start, on the new device.
    /// </summary>
    public void SetBackend(IAudioBackend? newBackend)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        newBackend ??= NullAudioBackend.Instance;
        if (ReferenceEquals(newBackend, backend))
            return;
        var old = backend;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is { } s)
                old.ReleaseVoice(s.Voice);
        }
        old.Dispose();
        backend = newBackend;
        Log.Info($"Audio output: {backend.Name}");
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is { Clip: { } clip } s && (s.IsPlaying || s.IsPaused))
            {
                StartVoice(s, clip);
                if (s.IsPaused)
                    backend.Pause(s.Voice);
            }
        }
    }

    /// <summary>
    /// Holds every voice where it is (true) while the engine is not framed, such as while another engine has the
    /// window; false lets them go on. Behaviours are not told, unlike a pause of the app.
    /// </summary>
    public void Hold(bool hold)
    {
        if (disposed || held == hold)
            return;
        held = hold;
        var paused = engine.IsPaused || held;
        if (paused != devicePaused)
            SetDevicePaused(paused);
    }

    internal void Update(float dt)
    {
        if (disposed)
            return;
        var paused = engine.IsPaused || held;
        if (paused != devicePaused)
            SetDevicePaused(paused);
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s is null)
                continue;
            if (!paused)
                s.Advance(dt);
            if (s.IsPlaying || s.IsPaused)
                SendVolume(s);
        }
        backend.Update(paused ? 0 : dt);
    }

    internal void Add(AudioSource source)
    {
        source.System = this;
        source.Voice = nextVoice++;
        if (freeSlots.Count > 0)
        {
            source.SystemSlot = freeSlots.Pop();
            sources[source.SystemSlot] = source;
        }
        else
        {
            source.SystemSlot = sources.Count;
            sources.Add(source);
        }
    }

    internal void Remove(AudioSource source)
    {
        if (source.SystemSlot < 0 || !ReferenceEquals(sources[source.SystemSlot], source))
            return;
        sources[source.SystemSlot] = null;
        freeSlots.Push(source.SystemSlot);
        source.SystemSlot = -1;
        backend.ReleaseVoice(source.Voice);
    }

    internal void StartVoice(AudioSource source, AudioClip clip)
    {
        source.SentVolume = source.EffectiveVolume;
        source.SentLoop = source.Loop;
        backend.Play(source.Voice, clip, source.Loop, source.SentVolume);
        source.SentPitch = source.Pitch;
        if (source.SentPitch != 1f)
            backend.SetPitch(source.Voice, source.SentPitch);
        if (devicePaused)
            backend.Pause(source.Voice);
    }

    internal void StopVoice(AudioSource source) => backend.Stop(source.Voice);

    internal void PauseVoice(AudioSource source) => backend.Pause(source.Voice);

    internal void ResumeVoice(AudioSource source)
    {
        if (!devicePaused)
            backend.Resume(source.Voice);
    }

    internal void SendLoop(AudioSource source)
    {
        if (source.SentLoop == source.Loop)
            return;
        source.SentLoop = source.Loop;
        backend.SetLoop(source.Voice, source.Loop);
    }

    private void SendVolume(AudioSource s)
    {
        var v = s.EffectiveVolume;
        if (v != s.SentVolume)
        {
            s.SentVolume = v;
            backend.SetVolume(s.Voice, v);
        }
        if (s.Pitch != s.SentPitch)
        {
            s.SentPitch = s.Pitch;
            backend.SetPitch(s.Voice, s.SentPitch);
        }
    }

    private void SetDevicePaused(bool paused)
    {
        devicePaused = paused;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is not { IsPlaying: true } s)
                continue;
            if (paused)
                backend.Pause(s.Voice);
            else
                backend.Resume(s.Voice);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is { } s)
            {
                backend.ReleaseVoice(s.Voice);
                s.System = null;
            }
        }
        sources.Clear();
        freeSlots.Clear();
        backend.Dispose();
        backend = NullAudioBackend.Instance;
    }
}
