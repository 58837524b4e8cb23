using System.Globalization;

namespace RampFling.Bench;

/// <summary>
/// The robustness suite: SIGKILL during bot play, memory over a long run, every outside input fuzzed, and
/// a read-only or full data dir. Minutes, not part of the tests.
/// Usage: <c>robustness [--only kill|memory|fuzz|disk] [--count N] [--jumps N] [--seed N] [--keep]</c>.
/// <c>--count</c> is the number of kills and of fuzz cases per input; <c>--jumps</c> the long run's jumps.
/// </summary>
public static class RobustnessCommand
{
    private static readonly string[] Parts = ["kill", "memory", "fuzz", "disk"];

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: robustness [--only kill|memory|fuzz|disk] [--count N] [--jumps N] [--seed N] [--keep]");
            return 2;
        }

        Console.WriteLine($"robustness suite, seed {options.Seed} (repeat with --seed {options.Seed})");
        var results = new List<RobustnessResult>();
        foreach (var part in Parts)
        {
            if (options.Only is not null && options.Only != part)
                continue;
            Console.WriteLine();
            Console.WriteLine($"== {part}");
            var started = DateTime.UtcNow;
            var partResults = part switch
            {
                "kill" => RobustnessKill.Run(options),
                "memory" => RobustnessMemory.Run(options),
                "fuzz" => RobustnessFuzz.Run(options),
                _ => RobustnessDisk.Run(options),
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   ({(DateTime.UtcNow - started).TotalSeconds:0} s)"));
            results.AddRange(partResults);
        }

        Console.WriteLine();
        Console.WriteLine("check                                      result  figures");
        foreach (var r in results)
            Console.WriteLine($"{r.Check,-42} {(r.Passed ? "pass" : "FAIL"),-7} {r.Figures}");
        return results.All(r => r.Passed) ? 0 : 1;
    }

    private static bool TryParse(string[] args, out RobustnessOptions options, out string error)
    {
        options = new RobustnessOptions { Seed = Random.Shared.Next(1, int.MaxValue) };
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--keep")
            {
                options = options with { Keep = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name}: needs a value.";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--only" when Parts.Contains(value):
                    options = options with { Only = value };
                    break;
                case "--only":
                    error = $"--only: '{value}' is not one of {string.Join(", ", Parts)}.";
                    return false;
                case "--count" or "--jumps" or "--seed":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"{name}: '{value}' is not a whole number above 0.";
                        return false;
                    }
                    options = name switch
                    {
                        "--count" => options with { Count = n },
                        "--jumps" => options with { Jumps = n },
                        _ => options with { Seed = n },
                    };
                    break;
                default:
                    error = $"unknown option '{name}'.";
                    return false;
            }
        }
        return true;
    }
}

/// <summary>What the suite was asked to do.</summary>
public sealed record RobustnessOptions
{
    /// <summary>One part only, or all when null.</summary>
    public string? Only { get; init; }

    /// <summary>Kills, and fuzz cases per input; null means each part's own default (200 kills, 10,000 cases).</summary>
    public int? Count { get; init; }

    /// <summary>Jumps of the long run; null means 500.</summary>
    public int? Jumps { get; init; }

    public int Seed { get; init; }

    /// <summary>Keep the data dirs made for the run, to look at afterwards.</summary>
    public bool Keep { get; init; }
}

/// <summary>One line of the suite's table.</summary>
public sealed record RobustnessResult(string Check, bool Passed, string Figures);
