using RampFling.Engine;
using RampFling.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib.Audio;

/// <summary>
/// The audio device as one raylib stream fed with the engine's finished mix. The game mixes and limits itself
/// rather than handing raylib one sound per source: raylib would sum them unchecked and clip on the way to the
/// device, and a recording of the game could never be the same mix the speakers play.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>46 ms per buffer, two buffers: enough slack for a slow frame under a software renderer.</summary>
    public const int BufferFrames = 2048;

    private static bool noDevice;
    private static bool open;

    private readonly AudioStream stream;
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default device; null, with one warning line for the whole run, when there is none (CI, a
    /// server, a machine without sound). One device at a time.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (open)
            throw new InvalidOperationException("The audio device is already open.");
        if (noDevice)
            return null;
        if (!IsAudioDeviceReady())
            InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            // Asking again would only repeat the driver's complaints.
            noDevice = true;
            Log.Warning("No audio device; sound is off.");
            return null;
        }
        SetMasterVolume(1f);
        SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = LoadAudioStream(SoftwareMixer.SampleRate, 16, 2);
        if (!IsAudioStreamValid(s))
        {
            CloseAudioDevice();
            noDevice = true;
            Log.Warning("The audio device takes no stream; sound is off.");
            return null;
        }
        // raylib's centre pan scales a stream by 0.6875 (its sine pan law); this passes the finished mix at unity.
        SetAudioStreamVolume(s, 1f / SoftwareMixer.MasterGain);
        PlayAudioStream(s);
        return new RaylibAudioDevice(s);
    }

    public int FramesWanted => !disposed && IsAudioStreamProcessed(stream) ? BufferFrames : 0;

    public void Submit(ReadOnlySpan<short> stereo)
    {
        if (disposed || stereo.Length < 2)
            return;
        fixed (short* p = stereo)
            UpdateAudioStream(stream, p, stereo.Length / 2);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        if (IsAudioDeviceReady())
            CloseAudioDevice();
        open = false;
    }
}
