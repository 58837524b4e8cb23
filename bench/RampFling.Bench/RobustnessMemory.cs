/*
 * Starts the game as a child process, polls its resident memory every quarter second and pairs
 * each reading with the number of jumps its report holds by then. Once the process has ended, the
 * median of an early stretch of samples is compared with the median of the last stretch and with
 * the highest sample after warm-up. Passing also takes the exact number of jumps, exit code 0 and
 * no exception lines. Progress is known only through the report, so the samples and the final
 * count both read it with JumpCount.
 */
using System.Globalization;

namespace RampFling.Bench;

/// <summary>
/// Many bot jumps in one process, its resident memory sampled from outside against the jumps reported so
/// far: after the warm-up the memory must stay within 10 % of where it settled, and no exception may be logged.
/// </summary>
internal static class RobustnessMemory
{
    private const int DefaultJumps = 500;
    private const double Tolerance = 0.10;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(250);

    public static List<RobustnessResult> Run(RobustnessOptions options)
    {
        var jumps = options.Jumps ?? DefaultJumps;
        var dir = RobustnessApp.NewDir(options, "memory");
        var report = Path.Combine(dir, "jumps.jsonl");
        string[] args = ["--headless", "--autoplay", "--autoplay-shop", "--jumps", jumps.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"),
            "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), "--report", report];
        var samples = new List<(int Jumps, long Rss)>();
        var started = DateTime.UtcNow;
        // The limit grows with the work: 500 jumps get 60 + 500 * 20 = 10,060 seconds.
        var limit = TimeSpan.FromSeconds(60 + (jumps * 20));
        List<string> lines;
        int exitCode;
        using (var game = RobustnessApp.Start(args))
        {
            var lastShown = 0;
            // The wait doubles as the sampling interval. It returns true only once the process has
            // ended, so after a Kill the loop still leaves through this test.
            while (!game.Process.WaitForExit(SampleEvery))
            {
                if (ResidentBytes(game.Process) is { } rss)
                {
                    var done = JumpCount(report);
                    samples.Add((done, rss));
                    if (done >= lastShown + 50)
                    {
                        // Rounded down to keep progress lines near multiples of 50: at 57 jumps
                        // this becomes 50, so the next line is due at 100, not 107.
                        lastShown = done - (done % 50);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {done} jumps, {rss / 1048576.0:0.0} MiB resident"));
                    }
                }
                if (DateTime.UtcNow - started > limit)
                {
                    Console.WriteLine($"   the run took longer than {limit.TotalSeconds:0} s; killed");
                    game.Process.Kill();
                }
            }
            game.Process.WaitForExit();
            exitCode = game.Process.ExitCode;
            lines = game.Lines;
        }

        var finished = JumpCount(report);
        var exceptions = RobustnessApp.ExceptionLines(lines).ToList();
        foreach (var line in exceptions.Take(5))
            Console.WriteLine("   FAULT " + line);

        // Warm-up: the first tenth of the jumps (at least 20), when every level piece, clip and pool has been made once.
        var warmup = Math.Max(20, jumps / 10);
        // For 500 jumps the settled window covers samples at 50 to 99 jumps; for 100 jumps it
        // covers 20 to 29.
        var window = Math.Max(10, jumps / 10);
        var settled = Median(samples.Where(s => s.Jumps >= warmup && s.Jumps < warmup + window).Select(s => s.Rss));
        var last = Median(samples.Where(s => s.Jumps >= finished - window).Select(s => s.Rss));
        var peak = samples.Where(s => s.Jumps >= warmup).Select(s => s.Rss).DefaultIfEmpty(0).Max();
        // Without samples in the settled window the median is 0. Growth is then NaN and flat is
        // false, so a run that was never measured cannot pass.
        var growth = settled > 0 ? ((double)last / settled) - 1 : double.NaN;
        var peakGrowth = settled > 0 ? ((double)peak / settled) - 1 : double.NaN;
        var flat = settled > 0 && growth <= Tolerance && peakGrowth <= Tolerance;
        var wall = (DateTime.UtcNow - started).TotalSeconds;
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{finished}/{jumps} jumps in {wall:0} s, exit {exitCode}; resident after warm-up {settled / 1048576.0:0.0} MiB, last {window} jumps {last / 1048576.0:0.0} MiB ({growth:+0.0%;-0.0%}), peak {peak / 1048576.0:0.0} MiB ({peakGrowth:+0.0%;-0.0%}); {exceptions.Count} exception lines");
        Console.WriteLine("   " + figures);
        RobustnessApp.Cleanup(options, dir);
        return [new RobustnessResult($"{jumps} jumps in one process", finished == jumps && exitCode == 0 && flat && exceptions.Count == 0, figures)];
    }

    private static long? ResidentBytes(System.Diagnostics.Process process)
    {
        try
        {
            // Process caches its figures; without Refresh each sample would repeat the first
            // reading.
            process.Refresh();
            return process.WorkingSet64;
        }
        catch (InvalidOperationException)
        {
            // Ended between the wait and the read.
            return null;
        }
    }

    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        // An even count takes the upper of the two middle values: of four, the third.
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static int JumpCount(string report)
    {
        try
        {
            return File.Exists(report) ? File.ReadLines(report).Count(l => l.Length > 0) : 0;
        }
        catch (IOException)
        {
            // A report that can't be read at this moment counts as 0 jumps, which keeps that
            // sample out of the settled window.
            return 0;
        }
    }
}
