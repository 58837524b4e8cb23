using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;

namespace RampFling.Bench;

/// <summary>
/// <c>seek FILE [--repeat N]</c>: times a replay's seeks as the window's player makes them, drawing nothing:
/// building the engine a seek back starts from, a seek from the start to the end of the jump, and a seek back
/// to the end from there (a fresh engine run all the way again) with and without that engine built ahead.
/// The first round is cold (content made once per process); the rest are warm.
/// </summary>
internal static class SeekBench
{
    public static int Run(string[] args)
    {
        var repeat = 5;
        string? path = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                repeat = n;
                i++;
            }
            else if (path is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                path = args[i];
            }
            else
            {
                Console.Error.WriteLine($"seek: unknown option '{args[i]}'");
                return 2;
            }
        }
        if (path is null)
        {
            Console.Error.WriteLine("seek: give a replay file (a jump's replays/recent-NNNNNN.rfreplay)");
            return 2;
        }
        Log.ConsoleWriter = null;
        if (ReplayStore.Load(path, out var error) is not { } replay)
        {
            Console.Error.WriteLine($"seek: '{path}' is not a replay: {error}");
            return 2;
        }

        var build = new List<double>();
        var forward = new List<double>();
        var backPrepared = new List<double>();
        var backCold = new List<double>();
        for (var r = 0; r <= repeat; r++)
        {
            var sw = Stopwatch.StartNew();
            using var playback = new ReplayPlayback(replay);
            var built = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            playback.PrepareSeek();
            var prepared = sw.Elapsed.TotalMilliseconds;
            // The shown engine was not prepared: this is a fresh engine built and run to the end.
            sw.Restart();
            playback.SeekTo(playback.LastStep);
            var toEnd = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            playback.SeekTo(playback.LastStep - 1);
            var back = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            playback.SeekTo(playback.LastStep - 2);
            var backUnprepared = sw.Elapsed.TotalMilliseconds;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"round {r}{(r == 0 ? " (cold)" : "")}: new {built:0} ms, prepare (to the game scene) {prepared:0} ms, fresh start->end {toEnd:0} ms ({playback.LastStep} steps), back to end {back:0} ms prepared, {backUnprepared:0} ms unprepared");
            Console.WriteLine(line);
            if (r == 0)
                continue;
            build.Add(prepared);
            forward.Add(toEnd);
            backPrepared.Add(back);
            backCold.Add(backUnprepared);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm over {repeat}: fresh start->end {Range(forward)}; back to end, prepared {Range(backPrepared)}, unprepared {Range(backCold)}; prepare {Range(build)}"));
        return 0;
    }

    private static string Range(List<double> v)
    {
        var s = v.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"median {s[s.Count / 2]:0} ms ({s[0]:0}-{s[^1]:0})");
    }
}
