/*
 * Plays one career and reports on it. Run turns the arguments into a CareerCommandOptions, clears
 * the data folder and passes the choices through Play to CareerRun, which calls Progress back
 * during the run and returns a CareerResult. From that result Run writes the table, has CareerPlot
 * draw the picture and prints the summary. The old save has to be removed before Play, and the
 * files are written only after it returns. Arguments that cannot be used end with exit code 2,
 * apart from the 1 of a career that ran but failed.
 */
using System.Globalization;
using RampFling.Career;

namespace RampFling.Bench;

/// <summary>
/// A whole career from a fresh save in this process: the shopping bot plays until it clears the last level,
/// and every jump is checked against the files it leaves (missions, endings, level unlocks, coins, unlock bars,
/// the saved state against the game's own). Prints the jumps and game hours it took, the boost step and
/// coins at each level's first clear and every broken rule; writes <c>career.csv</c>, <c>career.png</c> and
/// the jump report <c>jumps.jsonl</c>. Exits 1 when a rule broke or the career did not finish.
/// <c>--vehicle V</c> and <c>--set KEY=VALUE</c> start the career from another vehicle or saved values.
/// Usage: <c>career [--seed N] [--jumps N] [--levels N] [--stall N] [--vehicle V] [--set KEY=VALUE]... [--out DIR]</c>.
/// </summary>
public static class CareerCommand
{
    /// <summary>
    /// The names stand in the order in which Row joins its values, so a column is added, moved or
    /// removed in both places. The upgrade column is the step in the state after the jump;
    /// reportedUpgrade is the one in the jump's own report line.
    /// </summary>
    private const string CsvHeader = "jump,level,vehicle,ramp,upgrade,reportedUpgrade,cleared,endReason,distance,total,coinsBefore,coinsAfter,unlockedLevels,obstaclesHit,simSeconds,broken";

    public static int Run(string[] args)
    {
        CareerCommandOptions options;
        try
        {
            options = CareerCommandOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var outDir = Path.GetFullPath(options.OutDir);
        // The recursive delete below reaches only this subfolder, so other files in the output
        // folder survive, and a table or plot from an earlier run stays until it is overwritten.
        var dataDir = Path.Combine(outDir, "data");
        // Each run starts a new save; the last run's files give way.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"career from a fresh save in {dataDir}, seed {options.Seed}, levels 0-{options.Levels - 1}, at most {options.Jumps} jumps"
            + (options.Vehicle != 0 ? $", vehicle {options.Vehicle}" : "") + (options.Settings.Count > 0 ? ", starting from " + string.Join(", ", options.Settings) : ""));

        CareerResult result;
        // An ArgumentException from the run, including its subclasses, is answered like a bad
        // option. No table or plot is written then, but the old data folder is already gone.
        try
        {
            result = Play(options, outDir, dataDir);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var csv = Path.Combine(outDir, "career.csv");
        // WriteAllLines replaces an earlier table, and a career without jumps still gives the
        // header line.
        File.WriteAllLines(csv, [CsvHeader, .. result.Jumps.Select(Row)]);
        var png = Path.Combine(outDir, "career.png");
        CareerPlot.Write(png, result);

        var w = Console.Out;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Jumps.Count} jumps, {result.SimSeconds / 3600:0.00} h of game time, {result.Wall.TotalSeconds:0} s wall: {result.Ending}"));
        w.WriteLine("first clears:  level                 jump  step   coins  game h");
        foreach (var c in result.FirstClears)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"               {c.Level,2} {Name(c.Level),-17} {c.Jump,5} {c.Upgrade,5} {c.Coins,7} {c.SimSeconds / 3600,7:0.00}"));
        }
        // Levels is a count from level 0, so the range ends at Levels - 1: a start at level 3 with
        // 10 levels checks 3 to 9. Math.Max is needed because Enumerable.Range throws on a
        // negative count, as with a start level of 5 and 3 levels; the list is then empty.
        var uncleared = Enumerable.Range(result.StartLevel, Math.Max(0, options.Levels - result.StartLevel)).Where(l => result.FirstClears.All(c => c.Level != l)).ToList();
        if (uncleared.Count > 0)
            w.WriteLine($"never cleared: {string.Join(", ", uncleared.Select(l => $"{l} {Name(l)}"))}");
        // GroupBy keeps the order of the list, so g.First() is the first break of its kind as
        // recorded, and its jump number tells where to begin looking.
        w.WriteLine($"broken: {result.Breaks.Count}" + (result.Breaks.Count == 0 ? "" : " (" + string.Join(", ", result.Breaks.GroupBy(b => b.Kind).Select(g => $"{g.Key} x{g.Count()} from jump {g.First().Jump}")) + ")"));
        foreach (var b in result.Breaks)
            w.WriteLine("  " + b);
        w.WriteLine($"table: {csv}");
        w.WriteLine($"plot: {png}");
        return result.Finished && result.Breaks.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The report goes beside the data folder, not into it, so clearing the save does not delete
    /// it.
    /// </summary>
    private static CareerResult Play(CareerCommandOptions options, string outDir, string dataDir) => CareerRun.Play(new CareerOptions
    {
        DataDir = dataDir,
        ReportPath = Path.Combine(outDir, "jumps.jsonl"),
        Seed = options.Seed,
        Vehicle = options.Vehicle,
        Settings = options.Settings,
        Levels = options.Levels,
        MaxJumps = options.Jumps,
        StallJumps = options.Stall,
        OnJump = Progress,
    });

    /// <summary>
    /// Runs on each jump the career reports but prints only for numbers divisible by 50. It writes
    /// to standard error, which keeps these lines out of a redirected summary.
    /// </summary>
    private static void Progress(CareerJump jump)
    {
        if (jump.Number % 50 == 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  jump {jump.Number}: level {jump.Line.Level}, step {jump.After.Upgrade}, {jump.After.Coins} coins, {jump.SimSeconds / 3600:0.00} h"));
        }
    }

    /// <summary>
    /// Nothing is quoted, so a value holding a comma would shift the columns after it. That is why
    /// the obstacles are joined with spaces and the decimals use the invariant culture, whose
    /// separator is a point.
    /// </summary>
    private static string Row(CareerJump j) => string.Join(",",
        j.Number, j.Line.Level, j.Line.Vehicle, j.Line.Ramp, j.After.Upgrade, j.Line.Upgrade, j.Line.Cleared ? 1 : 0, j.Line.EndReason,
        j.Line.Distance.ToString("0.00", CultureInfo.InvariantCulture), j.Line.Total.ToString(CultureInfo.InvariantCulture),
        j.Line.CoinsBefore, j.After.Coins, j.After.UnlockedLevels, string.Join(' ', j.Line.ObstaclesHit),
        j.SimSeconds.ToString("0.0", CultureInfo.InvariantCulture), j.Breaks.Count);

    /// <summary>
    /// A level past the end of the catalog gets an empty name instead of an exception; the index
    /// must not be negative.
    /// </summary>
    private static string Name(int level) => level < LevelCatalog.All.Count ? LevelCatalog.All[level].Name : "";
}

/// <summary>The career command's choices.</summary>
internal sealed record CareerCommandOptions
{
    public int Seed { get; init; } = 1;

    public int Jumps { get; init; } = 2000;

    /// <summary>
    /// A number of levels, not the index of the last one: 10 means levels 0 to 9.
    /// </summary>
    public int Levels { get; init; } = GlobalVariables.LevelCount;

    public int Stall { get; init; } = 100;

    public int Vehicle { get; init; }

    /// <summary>
    /// Kept in the order given, with repeated keys left in; only the KEY=VALUE shape is checked
    /// here.
    /// </summary>
    public IReadOnlyList<string> Settings { get; init; } = [];

    public string OutDir { get; init; } = "career-out";

    /// <summary>
    /// Reads left to right from the defaults. A repeated option replaces its earlier value, except
    /// --set, which adds to the list. An unknown name, a missing value or one out of range throws
    /// FormatException, which Run turns into a message and exit code 2.
    /// </summary>
    public static CareerCommandOptions Parse(string[] args)
    {
        var o = new CareerCommandOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as an option. When
            // nothing follows, the index has not moved and the message still names the option. The
            // next argument is taken whatever it looks like, which lets --seed -5 work.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]}: needs a value");
            o = args[i] switch
            {
                "--seed" => o with { Seed = Whole(Next(), int.MinValue, int.MaxValue) },
                "--jumps" => o with { Jumps = Whole(Next(), 1, 100_000) },
                "--levels" => o with { Levels = Whole(Next(), 1, GlobalVariables.LevelCount) },
                "--stall" => o with { Stall = Whole(Next(), 1, 100_000) },
                "--vehicle" => o with { Vehicle = Whole(Next(), 0, GlobalVariables.VehicleCount - 1) },
                "--set" => o with { Settings = [.. o.Settings, Assignment(Next())] },
                "--out" => o with { OutDir = Next() },
                _ => throw new FormatException($"{args[i]}: unknown option; usage: career [--seed N] [--jumps N] [--levels 1-{GlobalVariables.LevelCount}] [--stall N] [--vehicle V] [--set KEY=VALUE] [--out DIR]"),
            };
        }
        return o;
    }

    /// <summary>
    /// The equals sign must come after at least one character: "=5" is refused, while "a=" and
    /// "a=b=c" pass.
    /// </summary>
    private static string Assignment(string text) =>
        text.IndexOf('=', StringComparison.Ordinal) > 0 ? text : throw new FormatException($"--set {text}: expected KEY=VALUE");

    /// <summary>
    /// Both limits are inclusive. A number too large for an int fails in TryParse and gives the
    /// same message as one outside the range.
    /// </summary>
    private static int Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"{text}: expected a whole number from {min} to {max}");
}
