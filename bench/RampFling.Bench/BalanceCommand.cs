using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace RampFling.Bench;

/// <summary>
/// Bot jumps over boost steps, vehicles and levels, each in a fresh headless engine, spread over child
/// processes (one engine is current per process). Writes the distance table as CSV and a PNG plot and prints
/// the boost step at which each level is first cleared, and fails when a higher boost step clears less or pays a
/// smaller distance reward than the step before it on the same level; <c>--check</c> plays a spread of jumps and lists
/// every one that broke a rule, with the app command that replays it.
/// <c>--trace LEVEL VEHICLE STEP [SEED [FRAMES]]</c> prints one jump's vehicle and body every quarter second (or every FRAMES frames).
/// Usage: <c>balance [--quick] [--check [N]] [--steps A:B:S] [--vehicles 0,3] [--levels 0-10] [--seeds N]
/// [--jobs N] [--out DIR]</c>.
/// </summary>
public static class BalanceCommand
{
    private const string ResultPrefix = "R ";

    public static int Run(string[] args)
    {
        if (args.Contains("--worker"))
            return Worker();
        if (args is ["--trace", var l, var v, var st, .. var more])
        {
            var seed = more is [var sd, ..] ? int.Parse(sd, CultureInfo.InvariantCulture) : 1;
            if (more is [_, var every, ..])
                BalanceJump.TraceEvery = Math.Max(1, int.Parse(every, CultureInfo.InvariantCulture));
            var job = new BalanceJob(int.Parse(l, CultureInfo.InvariantCulture), int.Parse(v, CultureInfo.InvariantCulture), int.Parse(st, CultureInfo.InvariantCulture), seed);
            var traced = BalanceJump.Play(job, Console.Out);
            Console.WriteLine(BalanceResult.CsvHeader);
            Console.WriteLine(traced.Csv);
            return 0;
        }
        BalanceOptions options;
        try
        {
            options = BalanceOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Directory.CreateDirectory(options.OutDir);
        var jobs = options.Check is { } n ? BalanceOptions.CheckJobs(n) : options.GridJobs();
        Console.WriteLine($"{jobs.Count} jumps on {options.Jobs} worker processes; results in {Path.GetFullPath(options.OutDir)}");
        var wall = Stopwatch.StartNew();
        var results = RunAll(jobs, options.Jobs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played {results.Count} jumps in {wall.Elapsed.TotalSeconds:0} s wall"));

        var name = options.Check is not null ? "balance-check" : "balance";
        var csv = Path.Combine(options.OutDir, name + ".csv");
        File.WriteAllLines(csv, [BalanceResult.CsvHeader, .. results.OrderBy(r => r.Job.Level).ThenBy(r => r.Job.Vehicle).ThenBy(r => r.Job.Step).ThenBy(r => r.Job.Seed).Select(r => r.Csv)]);
        Console.WriteLine($"table: {csv}");
        if (options.Check is null)
        {
            var png = Path.Combine(options.OutDir, name + ".png");
            BalancePlot.Write(png, results);
            Console.WriteLine($"plot: {png}");
            BalanceSummary.Print(Console.Out, results);
        }
        var broken = BalanceSummary.PrintViolations(Console.Out, results);
        // The random spread of --check has no step series to compare.
        if (options.Check is null)
            broken += BalanceSummary.PrintUpgradeBreaks(Console.Out, results);
        return broken == 0 ? 0 : 1;
    }

    /// <summary>Feeds the jobs one at a time to each child, so a slow jump holds up only its own worker.</summary>
    private static List<BalanceResult> RunAll(IReadOnlyList<BalanceJob> jobs, int workers)
    {
        var queue = new ConcurrentQueue<BalanceJob>(jobs);
        var results = new ConcurrentBag<BalanceResult>();
        var done = 0;
        var threads = Enumerable.Range(0, Math.Min(workers, jobs.Count)).Select(_ => new Thread(() =>
        {
            using var child = StartWorker();
            while (queue.TryDequeue(out var job))
            {
                child.StandardInput.WriteLine(job.Text);
                child.StandardInput.Flush();
                var r = ReadResult(child) ?? new BalanceResult(job, "error", false, 0, 0, 0, 0, 0, 0, 0, 0, float.NaN, 0, "the worker process died");
                results.Add(r);
                var d = Interlocked.Increment(ref done);
                if (d % 50 == 0 || d == jobs.Count)
                    Console.Error.WriteLine($"  {d}/{jobs.Count}");
                if (r.End == "error" && child.HasExited)
                    return;
            }
            child.StandardInput.Close();
            child.WaitForExit();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return [.. results];
    }

    private static BalanceResult? ReadResult(Process child)
    {
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                return BalanceResult.ParseCsv(line[ResultPrefix.Length..]);
        }
        return null;
    }

    private static Process StartWorker()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        // Under "dotnet bench.dll" the process is the host; the assembly goes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("balance");
        info.ArgumentList.Add("--worker");
        return Process.Start(info) ?? throw new InvalidOperationException("the worker process did not start");
    }

    /// <summary>Reads one job per line from stdin and answers each with one result line.</summary>
    private static int Worker()
    {
        var output = Console.Out;
        // The game's log and anything else printing must not mix with the answers.
        Console.SetOut(TextWriter.Null);
        while (Console.In.ReadLine() is { } line)
        {
            if (!BalanceJob.TryParse(line, out var job))
                continue;
            var r = BalanceJump.Play(job);
            output.WriteLine(ResultPrefix + r.Csv);
            output.Flush();
        }
        return 0;
    }
}

/// <summary>The balance command's choices.</summary>
internal sealed record BalanceOptions
{
    public int[] Steps { get; init; } = [.. Enumerable.Range(0, 17).Select(i => i * 4)];

    public int[] Vehicles { get; init; } = [.. Enumerable.Range(0, 12)];

    public int[] Levels { get; init; } = [.. Enumerable.Range(0, 11)];

    public int Seeds { get; init; } = 1;

    public int Jobs { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    public string OutDir { get; init; } = "balance-out";

    /// <summary>The number of jumps of the rule check, or null for the table.</summary>
    public int? Check { get; init; }

    public static BalanceOptions Parse(string[] args)
    {
        var o = new BalanceOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]}: needs a value");
            o = args[i] switch
            {
                "--quick" => o with { Steps = [0, 4, 8, 16, 24, 32, 40, 48, 56, 64], Vehicles = [0, 5, 9] },
                "--check" => o with { Check = i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? int.Parse(Next(), CultureInfo.InvariantCulture) : 1000 },
                "--steps" => o with { Steps = Range(Next(), 0, 64) },
                "--vehicles" => o with { Vehicles = Range(Next(), 0, 11) },
                "--levels" => o with { Levels = Range(Next(), 0, 10) },
                "--seeds" => o with { Seeds = Whole(Next(), 1, 1000) },
                "--jobs" => o with { Jobs = Whole(Next(), 1, 64) },
                "--out" => o with { OutDir = Next() },
                _ => throw new FormatException($"{args[i]}: unknown option; see the usage in BalanceCommand"),
            };
        }
        return o;
    }

    public List<BalanceJob> GridJobs() =>
        [.. from l in Levels from v in Vehicles from s in Steps from seed in Enumerable.Range(1, Seeds) select new BalanceJob(l, v, s, seed)];

    /// <summary>Every level and vehicle in turn, at boost steps spread over the whole table, each with its own seed.</summary>
    public static List<BalanceJob> CheckJobs(int count)
    {
        var random = new Random(20240611);
        return [.. Enumerable.Range(0, count).Select(i => new BalanceJob(i % 11, (i / 11) % 12, random.Next(0, 65), 1000 + i))];
    }

    /// <summary>"A:B:S" (from A to B by S), "A-B", or a comma list, each kept within the table.</summary>
    private static int[] Range(string text, int min, int max)
    {
        int[] values;
        if (text.Split(':') is [var a, var b, var s])
            values = [.. Stride(Whole(a, min, max), Whole(b, min, max), Whole(s, 1, max + 1))];
        else if (text.Split('-') is [var from, var to])
            values = [.. Stride(Whole(from, min, max), Whole(to, min, max), 1)];
        else
            values = [.. text.Split(',').Select(t => Whole(t, min, max))];
        return values.Length > 0 ? values : throw new FormatException($"{text}: no values");
    }

    private static IEnumerable<int> Stride(int from, int to, int step)
    {
        for (var v = from; v <= to; v += step)
            yield return v;
        if ((to - from) % step != 0)
            yield return to;
    }

    private static int Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"{text}: expected a whole number from {min} to {max}");
}
