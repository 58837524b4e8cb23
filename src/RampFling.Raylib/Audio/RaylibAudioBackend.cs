using System.Runtime.InteropServices;
using RampFling.Engine;
using RampFling.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib.Audio;

/// <summary>
/// Plays the engine's sources on the audio device. Short clips are uploaded once as a raylib sound and each
/// voice plays its own alias of it, so several sources can play one clip; loops and long clips (the music)
/// play as streams decoded from a WAV image in native memory that lives until exit.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of sitting whole in the device's memory.</summary>
    private const float StreamAboveSeconds = 8f;

    private static bool noDevice;
    private static bool open;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, NativeWav> wavs = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly HashSet<AudioClip> failed = [];
    private bool disposed;

    private RaylibAudioBackend()
    {
        open = true;
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default device; null, with one warning line for the whole run, when there is none (CI, a
    /// server, a machine without sound). One backend at a time owns the device. The caller passes the result to <c>engine.Audio.SetBackend</c>.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (open)
            throw new InvalidOperationException("The audio device is already open.");
        if (noDevice)
            return null;
        if (!IsAudioDeviceReady())
            InitAudioDevice();
        if (IsAudioDeviceReady())
            return new RaylibAudioBackend();
        // Asking again would only repeat the driver's complaints.
        noDevice = true;
        Log.Warning("No audio device; sound is off.");
        return null;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        if (disposed)
            return;
        var v = VoiceOf(voice);
        var stream = loop || clip.Length > StreamAboveSeconds;
        if (!ReferenceEquals(v.Clip, clip) || v.IsStream != stream)
        {
            Unload(v);
            if (!Load(v, clip, stream))
                return;
        }
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        if (v.IsStream)
        {
            v.Music.Looping = loop;
            SetMusicVolume(v.Music, volume);
            StopMusicStream(v.Music);
            PlayMusicStream(v.Music);
        }
        else
        {
            SetSoundVolume(v.Sound, volume);
            PlaySound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        if (!Loaded(voice, out var v))
            return;
        v.Playing = false;
        v.Paused = false;
        if (v.IsStream)
            StopMusicStream(v.Music);
        else
            StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!Loaded(voice, out var v) || !v.Playing)
            return;
        v.Paused = true;
        if (v.IsStream)
            PauseMusicStream(v.Music);
        else
            PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!Loaded(voice, out var v) || !v.Playing)
            return;
        v.Paused = false;
        if (v.IsStream)
            ResumeMusicStream(v.Music);
        else
            ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Loaded(voice, out var v))
            return;
        if (v.IsStream)
            SetMusicVolume(v.Music, volume);
        else
            SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!Loaded(voice, out var v))
            return;
        v.Loop = loop;
        if (v.IsStream)
            v.Music.Looping = loop;
    }

    public void ReleaseVoice(int voice)
    {
        if (!voices.Remove(voice, out var v))
            return;
        Unload(v);
    }

    public void Update()
    {
        if (disposed)
            return;
        foreach (var v in voices.Values)
        {
            if (!v.Playing || v.Paused || v.Clip is null)
                continue;
            if (v.IsStream)
                UpdateMusicStream(v.Music);
            else if (v.Loop && !IsSoundPlaying(v.Sound))
                PlaySound(v.Sound); // a one-shot that was told to loop after it started
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var v in voices.Values)
            Unload(v);
        voices.Clear();
        foreach (var s in sounds.Values)
            UnloadSound(s);
        sounds.Clear();
        foreach (var w in wavs.Values)
            NativeMemory.Free(w.Data);
        wavs.Clear();
        if (IsAudioDeviceReady())
            CloseAudioDevice();
        open = false;
    }

    private Voice VoiceOf(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            v = new Voice();
            voices.Add(voice, v);
        }
        return v;
    }

    private bool Loaded(int voice, out Voice v) =>
        voices.TryGetValue(voice, out v!) && v.Clip is not null && !disposed;

    private bool Load(Voice v, AudioClip clip, bool stream)
    {
        if (failed.Contains(clip))
            return false;
        if (stream)
        {
            var wav = WavOf(clip);
            Music m;
            fixed (byte* type = ".wav\0"u8)
                m = LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Size);
            if (!IsMusicValid(m))
                return Fail(clip);
            v.Music = m;
        }
        else
        {
            if (!sounds.TryGetValue(clip, out var baseSound))
            {
                baseSound = Upload(clip);
                if (!IsSoundValid(baseSound))
                    return Fail(clip);
                sounds.Add(clip, baseSound);
            }
            v.Sound = LoadSoundAlias(baseSound);
        }
        v.Clip = clip;
        v.IsStream = stream;
        return true;
    }

    private bool Fail(AudioClip clip)
    {
        failed.Add(clip);
        Log.Warning($"The sound '{clip.Name}' cannot be played on this device.");
        return false;
    }

    private static void Unload(Voice v)
    {
        if (v.Clip is null)
            return;
        if (v.IsStream)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
        }
        else
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
        v.Clip = null;
        v.Playing = false;
        v.Paused = false;
    }

    private static Sound Upload(AudioClip clip)
    {
        var count = clip.Frames * clip.Channels;
        var data = (short*)NativeMemory.Alloc((nuint)Math.Max(count, 1), sizeof(short));
        try
        {
            clip.CopyToPcm16(new Span<short>(data, count));
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // raylib counts frames here, whatever the binding calls it
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The device converts the wave into its own buffer, so ours can go at once.
            return LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private NativeWav WavOf(AudioClip clip)
    {
        if (wavs.TryGetValue(clip, out var w))
            return w;
        var bytes = clip.EncodeWav();
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        w = new NativeWav(data, bytes.Length);
        wavs.Add(clip, w);
        return w;
    }

    private readonly struct NativeWav(byte* data, int size)
    {
        public byte* Data { get; } = data;

        public int Size { get; } = size;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }
}
