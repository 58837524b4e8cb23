/*
 * Plays one autoplayed jump headless and checks the WAV it records against the frame-stats CSV of
 * the same run. RecordJump validates the header and length, then uses the CSV's phase column to
 * sort the samples into one list per phase. The two sound tests judge those lists for silence,
 * loudness and full-scale peaks. The last test skips RecordJump and expects an unwritable path to
 * be refused before any game data exists.
 */
using System.Buffers.Binary;
using System.Text;

namespace RampFling.App.Tests;

/// <summary>--audio-out records a headless bot jump: what the speakers would play, frame by frame.</summary>
public sealed class AudioOutTests : AppTest
{
    /// <summary>A headless frame's share of 44.1 kHz at 60 frames a second.</summary>
    private const int FramesPerFrame = 735;

    /// <summary>Runs one bot jump with its sound recorded; the samples (interleaved stereo) of each phase of the jump.</summary>
    private Dictionary<string, List<short>> RecordJump(params string[] settings)
    {
        var wav = Scratch("jump.wav");
        var stats = Scratch("jump.csv");
        var (code, _, stderr) = RunOn(["--headless", "--fps", "60", "--autoplay", "--jumps", "1", "--seed", "1", "--audio-out", wav, "--frame-stats", stats, .. settings]);
        Assert.True(code == 0, stderr);

        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The fixed offsets hold only for a plain 44-byte header with the samples filling the rest
        // of the file.
        Assert.Equal(bytes.Length - 44, dataBytes);

        var phases = File.ReadAllLines(stats).Skip(1).Select(r => r.Split(',')[5]).ToArray();
        // One CSV row stands for one frame of sound: 735 stereo pairs of 16-bit samples, 2940
        // bytes. This equality keeps the reads below in range.
        Assert.Equal(phases.Length * FramesPerFrame * 4, dataBytes);
        var byPhase = new Dictionary<string, List<short>>();
        for (var f = 0; f < phases.Length; f++)
        {
            if (!byPhase.TryGetValue(phases[f], out var list))
                byPhase[phases[f]] = list = [];
            // Frame 1 starts at byte 44 + 1470 * 2 = 2984, right after frame 0's 2940 bytes.
            for (var i = 0; i < FramesPerFrame * 2; i++)
                list.Add(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (((f * FramesPerFrame * 2) + i) * 2))));
        }
        return byPhase;
    }

    /// <summary>
    /// Root mean square as a fraction of full scale: samples all at 16384 give 0.5. An empty list
    /// would throw.
    /// </summary>
    private static double Rms(List<short> s) => Math.Sqrt(s.Average(v => (double)v * v)) / 32768;

    [Fact]
    public void With_sound_and_music_off_a_bot_jump_records_digital_silence()
    {
        var jump = RecordJump("--set", "SoundState=0", "--set", "MusicState=0");

        // Without this, a recording with no frames would pass the loop below unchecked.
        Assert.Contains("landed", jump.Keys);
        foreach (var (phase, samples) in jump)
            Assert.True(samples.All(s => s == 0), $"{phase}: {samples.Count(s => s != 0)} samples are not silent");
    }

    [Fact]
    public void With_sound_on_the_ramp_the_flight_and_the_landing_are_heard_and_nothing_reaches_full_scale()
    {
        var jump = RecordJump("--set", "SoundState=1", "--set", "MusicState=0");

        foreach (var phase in (string[])["ramp", "flight", "landed"])
            Assert.True(Rms(jump[phase]) > 0.01, $"{phase} is nearly silent (rms {Rms(jump[phase]):0.0000})");
        var all = jump.Values.SelectMany(s => s).ToArray();
        // Both -32768 and -32767 count as the negative limit, so a symmetric clamp is caught too.
        Assert.DoesNotContain(all, s => s is short.MaxValue or short.MinValue or -short.MaxValue);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        var (code, stdout, stderr) = RunOn("--headless", "--frames", "5", "--audio-out", "/proc/rampfling.wav");

        Assert.Equal(2, code);
        Assert.Contains("--audio-out", stderr);
        Assert.Contains("/proc/rampfling.wav", stderr);
        Assert.Equal("", stdout);
        // The base class only names this directory, so its absence shows the run stopped before
        // creating it.
        Assert.False(Directory.Exists(DataDir));
    }
}
