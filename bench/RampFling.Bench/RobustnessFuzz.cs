using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;

namespace RampFling.Bench;

/// <summary>
/// Every input the game reads from outside, fuzzed in this process through the game's own readers: damaged
/// copies of valid inputs and noise. A case fails when a reader throws, takes longer than the hang limit, or
/// rejects its input without exactly one clear line (or writes lines for an input it accepts).
/// </summary>
internal static partial class RobustnessFuzz
{
    private const int DefaultCases = 10_000;
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(10);

    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> Logged = new();

    public static List<RobustnessResult> Run(RobustnessOptions options)
    {
        var cases = options.Count ?? DefaultCases;
        var dir = RobustnessApp.NewDir(options, "fuzz");
        var console = Log.ConsoleWriter;
        Log.ConsoleWriter = null;
        Log.MessageLogged += OnLogged;
        var results = new List<RobustnessResult>();
        using var watchdog = new Watchdog(dir);
        try
        {
            // Made one at a time: some hold an engine, and one engine is current at a time.
            Func<FuzzTarget>[] targets =
            [
                () => SettingsFile(dir),
                () => MissionsFile(dir),
                () => Resource(dir, "ServiceConfigurations"),
                () => Resource(dir, "ironsource"),
                () => Resource(dir, "appsflyer"),
                () => RemoteConfig(dir),
                () => PushInbox(dir),
                () => PushTopics(dir),
                () => CommandLine(dir),
            ];
            foreach (var make in targets)
                results.Add(Fuzz(make(), cases, options.Seed, watchdog, dir));
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
            Log.ConsoleWriter = console;
        }
        if (results.All(r => r.Passed))
            RobustnessApp.Cleanup(options, dir);
        else
            Console.WriteLine($"   the failing inputs are in {Path.Combine(dir, "faults")}");
        return results;
    }

    private static void OnLogged(LogLevel level, string text) => Logged.Enqueue((level, text));

    private static RobustnessResult Fuzz(FuzzTarget target, int cases, int seed, Watchdog watchdog, string dir)
    {
        // Each input has its own stream of cases, so one can be rerun alone with the same seed.
        var rng = new Random(HashCode.Combine(seed, target.Name.Length, target.Name[0], target.Name[^1]));
        var accepted = 0;
        var rejected = 0;
        var faults = new List<string>();
        var slowest = TimeSpan.Zero;
        using (target)
        {
            for (var i = 0; i < cases; i++)
            {
                var input = target.Make(rng);
                Logged.Clear();
                watchdog.Begin(target.Name, i, input);
                var started = Stopwatch.GetTimestamp();
                string? fault;
                try
                {
                    fault = target.Check(input, out var wasAccepted);
                    if (wasAccepted)
                        accepted++;
                    else
                        rejected++;
                }
                catch (Exception e)
                {
                    fault = $"crash: {e.GetType().Name}: {e.Message}";
                }
                var took = Stopwatch.GetElapsedTime(started);
                watchdog.End();
                if (took > slowest)
                    slowest = took;
                if (fault is null)
                    continue;
                faults.Add($"case {i}: {fault}");
                if (faults.Count <= 20)
                    input.Save(Path.Combine(dir, "faults", $"{target.Name}-{i}"));
            }
        }
        foreach (var f in faults.Take(8))
            Console.WriteLine($"   FAULT {target.Name} {f}");
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{cases} cases: {accepted} read, {rejected} rejected with one line, {faults.Count} faults; slowest {slowest.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"   {target.Name,-22} {figures}");
        return new RobustnessResult("fuzz " + target.Name, faults.Count == 0, figures);
    }

    private static (LogLevel Level, string Text)[] Lines() => [.. Logged];

    private static int Count(LogLevel level) => Logged.Count(l => l.Level == level);

    /// <summary>Null when exactly one warning or error line (and no other of those) came with the rejection.</summary>
    private static string? OneLine()
    {
        var lines = Lines().Where(l => l.Level != LogLevel.Info).ToArray();
        return lines.Length == 1 ? null : $"rejected with {lines.Length} warning/error lines: {string.Join(" | ", lines.Select(l => Clip(l.Text)))}";
    }

    private static string? NoLine()
    {
        var lines = Lines().Where(l => l.Level != LogLevel.Info).ToArray();
        return lines.Length == 0 ? null : $"accepted with {lines.Length} warning/error lines: {string.Join(" | ", lines.Select(l => Clip(l.Text)))}";
    }

    private static string Clip(string text) => text.Length > 160 ? text[..160] + "..." : text;

    /// <summary>One fuzz case's input: file bytes or a command line.</summary>
    private sealed class FuzzInput(byte[]? bytes, string[]? args)
    {
        public byte[] Bytes => bytes ?? [];

        public string[] Args => args ?? [];

        public void Save(string stem)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
            if (args is not null)
                File.WriteAllLines(stem + ".args", args.Select(a => a.Replace("\0", "\\0", StringComparison.Ordinal)));
            else
                File.WriteAllBytes(stem + ".bin", Bytes);
        }
    }

    /// <summary>One input of the game: how cases are made and what a case must show.</summary>
    private sealed class FuzzTarget(string name, Func<Random, FuzzInput> make, FuzzCheck check, Action? dispose = null) : IDisposable
    {
        public string Name => name;

        public FuzzInput Make(Random rng) => make(rng);

        /// <summary>Null when the case behaved; else what went wrong.</summary>
        public string? Check(FuzzInput input, out bool accepted) => check(input, out accepted);

        public void Dispose() => dispose?.Invoke();
    }

    private delegate string? FuzzCheck(FuzzInput input, out bool accepted);

    /// <summary>Ends the run with the case's input saved when one case takes longer than the hang limit.</summary>
    private sealed class Watchdog : IDisposable
    {
        private readonly string dir;
        private readonly Thread thread;
        private readonly ManualResetEventSlim stop = new();
        private readonly object gate = new();
        private string name = "";
        private int index;
        private FuzzInput? input;
        private long startedAt;

        public Watchdog(string dir)
        {
            this.dir = dir;
            thread = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
            thread.Start();
        }

        public void Begin(string name, int index, FuzzInput input)
        {
            lock (gate)
            {
                this.name = name;
                this.index = index;
                this.input = input;
                startedAt = Stopwatch.GetTimestamp();
            }
        }

        public void End()
        {
            lock (gate)
                input = null;
        }

        private void Watch()
        {
            while (!stop.Wait(TimeSpan.FromSeconds(1)))
            {
                lock (gate)
                {
                    if (input is null || Stopwatch.GetElapsedTime(startedAt) < HangAfter)
                        continue;
                    var stem = Path.Combine(dir, "faults", $"{name}-{index}-hang");
                    input.Save(stem);
                    Console.WriteLine($"   FAULT {name} case {index}: hangs (over {HangAfter.TotalSeconds:0} s); input saved to {stem}.*");
                    Environment.Exit(3);
                }
            }
        }

        public void Dispose()
        {
            stop.Set();
            thread.Join();
            stop.Dispose();
        }
    }
}
