/*
 * Records what the game sends to a PulseAudio device during one automatic jump, once with sound
 * and music off and once with both on. PulseServer.Find supplies the server or a reason to skip.
 * RecordJump then makes a null sink, starts the recorder on its monitor and calls PlayJump, which
 * runs the game and insists that its stream reached that sink. The test judges the returned
 * samples: all zero in the first run, clearly audible but below full scale in the second.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace RampFling.Window.Tests;

/// <summary>
/// A bot jump in the window, played on a real audio device: a PulseAudio null sink whose monitor is recorded
/// with parec. The server is the one PULSE_SERVER names (as .ci/run starts it), or one of the test's own.
/// </summary>
[Collection(OneDisplay.Name)]
public sealed class RealDeviceTests
{
    [SkippableFact]
    public void A_bot_jump_on_a_real_device_is_silent_with_sound_and_music_off_and_heard_below_full_scale_with_them_on()
    {
        WindowHost.SkipWithoutDisplay();
        using var pulse = PulseServer.Find(out var missing);
        Skip.If(pulse is null, missing);

        var (silent, silentLog) = pulse!.RecordJump("rampfling_off", "--set", "SoundState=0", "--set", "MusicState=0");
        var (heard, heardLog) = pulse.RecordJump("rampfling_on", "--set", "SoundState=1", "--set", "MusicState=1");

        foreach (var log in (string[])[silentLog, heardLog])
            Assert.Contains("Audio output: mix to raylib", log);
        // Stereo at 44100 Hz gives 88200 samples a second, so the bound of 882000 means more than
        // ten seconds. It also keeps an empty recording from passing as silence.
        Assert.True(silent.Length > 44100 * 2 * 10, $"{silent.Length / 88200.0:0.0} s recorded with the sound off");
        Assert.True(silent.All(s => s == 0), $"{silent.Count(s => s != 0)} samples are not silent with sound and music off");

        Assert.True(heard.Length > 44100 * 2 * 10, $"{heard.Length / 88200.0:0.0} s recorded with the sound on");
        // Widened to int first, because Math.Abs throws on the short value -32768.
        var peak = heard.Max(s => Math.Abs((int)s));
        // Scaled so that full scale is 1; the 0.01 asked for below is about 328 in sample units.
        var rms = Math.Sqrt(heard.Average(s => (double)s * s)) / 32768;
        Assert.True(peak > 3000 && rms > 0.01, $"the device played almost nothing: peak {peak}, rms {rms:0.0000}");
        // Both ends count: 32767 at the top, -32767 and -32768 at the bottom.
        var full = heard.Count(s => s is >= 32767 or <= -32767);
        Assert.True(full == 0, $"{full} samples at full scale (peak {peak})");
    }

    /// <summary>A PulseAudio server to play on: found, or started for the test and stopped after it.</summary>
    private sealed class PulseServer : IDisposable
    {
        private readonly string server;
        /// <summary>
        /// Set only when this object started the daemon; null tells Dispose to leave the server
        /// running.
        /// </summary>
        private readonly string? ownDir;

        private PulseServer(string server, string? ownDir)
        {
            this.server = server;
            this.ownDir = ownDir;
        }

        /// <summary>
        /// Returns null with the reason in missing, or a server that has answered pactl info, with
        /// missing left empty.
        /// </summary>
        public static PulseServer? Find(out string missing)
        {
            missing = "";
            if (!OnPath("pactl") || !OnPath("parec"))
            {
                missing = "PulseAudio is missing (no pactl or parec): apt-get install pulseaudio pulseaudio-utils";
                return null;
            }
            // A named server that does not answer is passed over, and the code goes on to start
            // its own.
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } given && Run("pactl", given, "info").Code == 0)
                return new PulseServer(given, null);
            if (!OnPath("pulseaudio"))
            {
                missing = "No PulseAudio server runs (PULSE_SERVER) and the pulseaudio daemon is missing: apt-get install pulseaudio";
                return null;
            }
            var dir = Path.Combine(Path.GetTempPath(), "rampfling-pulse-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(dir);
            var own = $"unix:{dir}/native";
            // With -n the daemon skips its default startup script, so the socket module given here
            // is what it loads. An idle time of -1 keeps it alive while no client is connected, as
            // between the two recordings.
            var start = Run("pulseaudio", own, "--daemonize=yes", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
                $"--load=module-native-protocol-unix socket={dir}/native auth-anonymous=1");
            // Polls up to 50 times, 100 ms apart, until the socket answers; a failed start ends
            // the loop at once.
            for (var i = 0; i < 50 && start.Code == 0 && Run("pactl", own, "info").Code != 0; i++)
                Thread.Sleep(100);
            if (start.Code != 0 || Run("pactl", own, "info").Code != 0)
            {
                missing = $"The PulseAudio server would not start: {start.Output}";
                Directory.Delete(dir, true);
                return null;
            }
            return new PulseServer(own, dir);
        }

        /// <summary>
        /// Plays one bot jump in the window on a new null sink, made the default one (the game plays on the default
        /// device), and returns what its monitor heard (16-bit stereo) and the game's output.
        /// </summary>
        public (short[] Samples, string Log) RecordJump(string sink, params string[] options)
        {
            // On success pactl prints the new module's index, which the outer finally block needs
            // to unload the sink.
            var module = Run("pactl", server, "load-module", "module-null-sink", $"sink_name={sink}", "rate=44100", "channels=2");
            Assert.True(module.Code == 0, module.Output);
            Assert.Equal(0, Run("pactl", server, "set-default-sink", sink).Code);
            // The short listing has tab-separated columns, index first and name second: a line
            // starting "3", "rampfling_off" yields "3". PlayJump needs this index because the
            // stream listing refers to sinks by number.
            var sinkIndex = Run("pactl", server, "list", "short", "sinks").Output.Split('\n')
                .Select(l => l.Split('\t')).First(f => f.Length > 1 && f[1] == sink)[0];
            var dataDir = Path.Combine(Path.GetTempPath(), "rampfling-device-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var recorder = Start("parec", ["-d", sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=2"], null);
                var raw = new MemoryStream();
                // Copies in the background for the whole run, so parec does not stall on a full
                // pipe.
                var copy = recorder.StandardOutput.BaseStream.CopyToAsync(raw);
                try
                {
                    // Gives the recorder time to connect before the game starts; the pause after
                    // the jump lets the last sound arrive.
                    Thread.Sleep(500);
                    var log = PlayJump(sink, sinkIndex, dataDir, options);
                    Thread.Sleep(300);
                    // Killing parec closes its end of the pipe, which lets the copy finish. The
                    // buffer is read only after that wait.
                    recorder.Kill();
                    recorder.WaitForExit();
                    copy.Wait(TimeSpan.FromSeconds(5));
                    var bytes = raw.ToArray();
                    // Two bytes make a sample, and an odd last byte is dropped: five bytes give
                    // two samples. Left and right alternate in the array.
                    var samples = new short[bytes.Length / 2];
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
                    return (samples, log);
                }
                finally
                {
                    // Reached with the recorder still running when PlayJump throws, for example on
                    // a failed assertion.
                    if (!recorder.HasExited)
                        recorder.Kill();
                }
            }
            finally
            {
                Run("pactl", server, "unload-module", module.Output.Trim());
                if (Directory.Exists(dataDir))
                    Directory.Delete(dataDir, true);
            }
        }

        /// <summary>The bot's jump in the window, once its sound is on the sink; its standard output.</summary>
        private string PlayJump(string sink, string sinkIndex, string dataDir, string[] options)
        {
            // A virtual display shared with other runs can refuse a connection now and then: try the window again.
            for (var attempt = 1; ; attempt++)
            {
                // PULSE_SINK directs this process to the sink under test. The recorder keeps
                // running across attempts, so a retry lengthens the recording.
                using var game = Start(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                    ["exec", Path.Combine(AppContext.BaseDirectory, "RampFling.dll"), "--autoplay", "--jumps", "1", "--seed", "1",
                        "--window", "640x360", "--data-dir", dataDir, .. options], sink);
                var log = game.StandardOutput.ReadToEndAsync();
                var errors = game.StandardError.ReadToEndAsync();
                // A silent recording proves something only if the game's stream was on this sink.
                var connected = false;
                // Waits up to about 30 seconds, looking every half second, and stops early if the
                // game exits.
                for (var i = 0; i < 60 && !connected && !game.HasExited; i++)
                {
                    Thread.Sleep(500);
                    // In the short stream listing the second column is the index of the sink the
                    // stream plays on.
                    connected = Run("pactl", server, "list", "short", "sink-inputs").Output.Split('\n')
                        .Any(l => l.Split('\t') is { Length: > 1 } f && f[1] == sinkIndex);
                }
                if (!connected)
                {
                    if (!game.HasExited)
                        game.Kill(true);
                    // ExitCode may be read only after the process has ended.
                    game.WaitForExit();
                    // Only a refused window is retried, at most twice; another exit code or
                    // message fails the test straight away.
                    if (attempt < 3 && game.ExitCode == 1 && errors.Result.Contains("The window cannot open", StringComparison.Ordinal))
                    {
                        // The next attempt must not start from data the failed one left behind.
                        if (Directory.Exists(dataDir))
                            Directory.Delete(dataDir, true);
                        Thread.Sleep(1000);
                        continue;
                    }
                    Assert.Fail($"the game never played on the sink {sink}: {log.Result} {errors.Result}");
                }
                // Assert.Fail throws, so this point is reached only with the stream seen on the
                // sink.
                if (!game.WaitForExit(TimeSpan.FromSeconds(150)))
                {
                    game.Kill(true);
                    Assert.Fail("the window's bot jump did not end within 150 s");
                }
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors.Result}");
                return log.Result;
            }
        }

        public void Dispose()
        {
            if (ownDir is null)
                return;
            // The daemon is told to exit before the directory holding its socket is deleted; an
            // IOException from the deletion is ignored and does not fail the test.
            Run("pactl", server, "exit");
            try
            {
                Directory.Delete(ownDir, true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Both output streams are redirected and the caller owns the process: it reads them, waits
        /// and disposes. A null sink leaves PULSE_SINK as inherited, which suits the recorder,
        /// since it names its device itself.
        /// </summary>
        private Process Start(string file, string[] args, string? sink)
        {
            var info = new ProcessStartInfo(file)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.Environment["PULSE_SERVER"] = server;
            if (sink is not null)
                info.Environment["PULSE_SINK"] = sink;
            return Process.Start(info)!;
        }

        /// <summary>
        /// Runs a tool to its end against the given server and returns standard output followed by
        /// standard error. After 20 seconds the process tree is killed and the code is -1, which
        /// callers treat like any other failure.
        /// </summary>
        private static (int Code, string Output) Run(string file, string server, params string[] args)
        {
            var info = new ProcessStartInfo(file)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.Environment["PULSE_SERVER"] = server;
            using var p = Process.Start(info)!;
            // Reading both pipes at once keeps the tool from blocking on one while the other is
            // awaited.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                p.Kill(true);
                return (-1, $"{file} did not finish");
            }
            return (p.ExitCode, output.Result + errors.Result);
        }

        /// <summary>
        /// Empty PATH entries are skipped, as combining one with the name would look in the current
        /// directory.
        /// </summary>
        private static bool OnPath(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
    }
}
