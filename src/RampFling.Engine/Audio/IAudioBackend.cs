namespace RampFling.Engine.Audio;

/// <summary>
/// What plays the sources: a device, or nothing. Each source owns one voice, named by a number that stays
/// the same for the source's life. The audio system keeps play positions and decides when a clip ends, so
/// a backend only follows its orders; it may stop a voice early (a one-shot that the device finished).
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>For the log ("raylib", "none").</summary>
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> on the voice from its start, replacing what the voice played.</summary>
    void Play(int voice, AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Volume 0..1: the source's volume times its group's gain.</summary>
    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Playback speed (1 as recorded), already held to the source's range.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>The source is gone: free what the voice holds.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Once per frame, after the positions advanced by <paramref name="dt"/> seconds of game time (0 while paused): feed streams.</summary>
    void Update(float dt);
}

/// <summary>
/// Plays nothing. With it the audio system still advances every source's position on game time, so
/// playing, looping and clip ends behave as with a device (tests, the bot, <c>--headless</c>, no device).
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static NullAudioBackend Instance { get; } = new();

    private NullAudioBackend()
    {
    }

    public string Name => "none";

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void ReleaseVoice(int voice)
    {
    }

    public void Update(float dt)
    {
    }

    public void Dispose()
    {
    }
}
