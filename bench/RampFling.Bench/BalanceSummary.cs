/*
 * Turns the list of finished jumps into the console report and into the counts that decide the
 * balance command's exit code. Print only informs: it writes the mean distances, the first
 * clearing steps and how often distance drops between steps. PrintViolations and
 * PrintUpgradeBreaks also return how many problems they listed, and BalanceCommand.Run adds these
 * up and fails on anything above zero. The results arrive in whatever order the workers finished,
 * so each method sorts or filters them itself and keeps no state between calls.
 */
using System.Globalization;

namespace RampFling.Bench;

/// <summary>The balance figures as text: distances by step, the first step that clears each level, broken rules.</summary>
internal static class BalanceSummary
{
    /// <summary>
    /// The steps, vehicles and levels are taken from the results, not from the options, so the
    /// tables have just the rows and columns that were played.
    /// </summary>
    public static void Print(TextWriter w, IReadOnlyList<BalanceResult> results)
    {
        var steps = results.Select(r => r.Job.Step).Distinct().Order().ToArray();
        var vehicles = results.Select(r => r.Job.Vehicle).Distinct().Order().ToArray();
        var levels = results.Select(r => r.Job.Level).Distinct().Order().ToArray();

        w.WriteLine();
        w.WriteLine("distance in metres by boost step (rows) and vehicle (columns), mean over levels and seeds; jumps ending in water count at their distance");
        w.WriteLine("step " + string.Concat(vehicles.Select(v => $"{"v" + v,7}")));
        foreach (var s in steps)
        {
            w.Write($"{s,4} ");
            foreach (var v in vehicles)
                w.Write(Cell(results.Where(r => r.Job.Step == s && r.Job.Vehicle == v).Select(r => r.Distance)));
            w.WriteLine();
        }

        w.WriteLine();
        w.WriteLine("first boost step that clears each level (at least half of the seeds cleared), per vehicle; '-' none in the table");
        w.WriteLine($"{"level",-14}{"target",7} " + string.Concat(vehicles.Select(v => $"{"v" + v,5}")) + "   best median  ~6k");
        foreach (var l in levels)
        {
            var firsts = vehicles.Select(v => FirstCleared(results, l, v, steps)).ToArray();
            // A vehicle that never clears the level becomes int.MaxValue and sorts last, so
            // known[0] is the best step and stays int.MaxValue only if no vehicle clears it.
            var known = firsts.Select(f => f ?? int.MaxValue).Order().ToArray();
            // Takes the lower middle value for an even count: with 12 vehicles it is index 5, so
            // the median shows '-' unless at least six of them clear the level.
            var median = known[(known.Length - 1) / 2];
            w.Write($"{l + 1,2} {LevelCatalog.All[l].Name,-11}{GlobalVariables.MeterValues[l],7} ");
            foreach (var f in firsts)
                w.Write($"{Step(f),5}");
            // The last column is a reference figure of six steps per level, capped at the table's
            // end: level 1 gives 6, and level 11 would give 66 but shows 64.
            w.WriteLine($"   {Step(known[0] == int.MaxValue ? null : known[0]),4} {Step(median == int.MaxValue ? null : median),6} {Math.Min(6 * (l + 1), 64),4}");
        }

        w.WriteLine();
        var drops = 0;
        var pairs = 0;
        foreach (var l in levels)
        {
            foreach (var v in vehicles)
            {
                // Has one slot per step in ascending order, NaN where this level and vehicle have
                // no jump; a pair with a NaN on either side is left out of the count.
                var means = steps.Select(s => Mean(results.Where(r => r.Job.Level == l && r.Job.Vehicle == v && r.Job.Step == s).Select(r => r.Distance))).ToArray();
                for (var i = 1; i < means.Length; i++)
                {
                    if (float.IsNaN(means[i]) || float.IsNaN(means[i - 1]))
                        continue;
                    pairs++;
                    // Equal means do not count as a drop.
                    if (means[i] < means[i - 1])
                        drops++;
                }
            }
        }
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monotonic: {pairs - drops} of {pairs} neighbouring step pairs fly farther at the higher step (mean over seeds, per level and vehicle); {drops} drop"));
        var first = results.Where(r => r.Job is { Level: 0, Vehicle: 0, Step: 0 }).Select(r => r.Distance).ToArray();
        if (first.Length > 0)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first jump (level 1, vehicle 0, step 0): {first.Min():0}-{first.Max():0} m over {first.Length} seed(s)"));
    }

    /// <summary>Prints every jump that broke a rule with the command that replays it; returns how many did.</summary>
    public static int PrintViolations(TextWriter w, IReadOnlyList<BalanceResult> results)
    {
        w.WriteLine();
        // Sorted ordinally so that the line reads the same whatever order the workers finished in.
        var ends = results.GroupBy(r => r.End).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}");
        w.WriteLine($"{results.Count} jumps; ends: {string.Join(", ", ends)}");
        if (results.Any(r => r.End == "aborted"))
            w.WriteLine($"  (aborted: stopped after more than {BalanceJump.MaxViolations} broken rules; each is listed below)");
        // Max throws on an empty list of floats.
        if (results.Count > 0)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"longest from first hold to end {results.Max(r => r.RunSeconds):0.0} s (limit {BalanceJump.EndWithinSeconds:0}); fastest vehicle {results.Max(r => r.MaxVehicleSpeed):0} m/s, fastest body part {results.Max(r => r.MaxBodySpeed):0} m/s (limit {BalanceJump.MaxSpeed:0})"));
        }
        // An empty Violations string marks a jump without faults. Jumps that ended in "error"
        // carry their exception or the worker's death as text, so they are listed and counted here
        // too.
        var bad = results.Where(r => r.Violations.Length > 0).OrderBy(r => r.Job.Level).ThenBy(r => r.Job.Vehicle).ThenBy(r => r.Job.Step).ToList();
        w.WriteLine($"jumps that broke a rule: {bad.Count}");
        foreach (var r in bad)
        {
            // Level numbers here start at 0, as the replay command expects, while the table in
            // Print shows them from 1.
            w.WriteLine($"  level {r.Job.Level} vehicle {r.Job.Vehicle} step {r.Job.Step} seed {r.Job.Seed}: {r.Violations}");
            w.WriteLine($"    {r.Job.Replay}");
        }
        return bad.Count;
    }

    /// <summary>
    /// A bought boost step must never make a level worse: per level, vehicle and seed, the jump's cleared flag
    /// and its distance reward may not fall from one step of the table to the next. Prints every fall with the
    /// commands that replay both jumps; returns how many there are.
    /// </summary>
    public static int PrintUpgradeBreaks(TextWriter w, IReadOnlyList<BalanceResult> results)
    {
        // Errors are left out because a jump whose worker died carries a reward of 0 and would
        // look like a fall. The tuple key sorts by level, then vehicle, then seed.
        var series = results.Where(r => r.End != "error").GroupBy(r => (r.Job.Level, r.Job.Vehicle, r.Job.Seed)).OrderBy(g => g.Key).ToList();
        var breaks = new List<(BalanceResult Before, BalanceResult After)>();
        var pairs = 0;
        foreach (var g in series)
        {
            var byStep = g.OrderBy(r => r.Job.Step).ToArray();
            pairs++;
            for (var i = 1; i < byStep.Length; i++)
            {
                // Neighbours are the steps present in this series: if step 4 ended in error, step
                // 0 is compared with step 8.
                var (a, b) = (byStep[i - 1], byStep[i]);
                // Compares with the step just before, not with the best so far: rewards of 100,
                // 150, 120, 130 give one break, 150 to 120. A pair that loses both the clear and
                // some reward is still one break.
                if ((a.Cleared && !b.Cleared) || b.LevelReward < a.LevelReward)
                    breaks.Add((a, b));
            }
        }
        var steps = results.Select(r => r.Job.Step).Distinct().Order().ToArray();
        w.WriteLine();
        if (steps.Length < 2)
        {
            w.WriteLine("upgrade check: needs at least two boost steps in the table");
            return 0;
        }
        // Counts series, not falls: a series that falls twice adds one here but two to the
        // returned count.
        var broken = breaks.Select(b => (b.Before.Job.Level, b.Before.Job.Vehicle, b.Before.Job.Seed)).Distinct().Count();
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"upgrade check (steps {steps[0]}-{steps[^1]}, {steps.Length} in the table): cleared and distance reward never fall with the next step in {pairs - broken} of {pairs} level-vehicle-seed series; {breaks.Count} fall(s)"));
        foreach (var (a, b) in breaks)
        {
            // The name is only decoration, so a level number beyond the catalog prints "?" instead
            // of throwing.
            var level = a.Job.Level < LevelCatalog.All.Count ? LevelCatalog.All[a.Job.Level].Name : "?";
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {a.Job.Level} ({level}) vehicle {a.Job.Vehicle} seed {a.Job.Seed}: step {a.Job.Step} -> {b.Job.Step}: cleared {(a.Cleared ? 1 : 0)} -> {(b.Cleared ? 1 : 0)}, distance reward {a.LevelReward:0} -> {b.LevelReward:0}, ended {a.End} at {a.Distance:0} m -> {b.End} at {b.Distance:0} m (first contact at {b.FirstContactZ:0} m)"));
            w.WriteLine($"    {b.Job.Replay}");
        }
        return breaks.Count;
    }

    /// <summary>
    /// Expects steps in ascending order, since it returns the first match. Steps without results
    /// are passed over, and null means that no step cleared the level for at least half of its
    /// seeds. A later step may still fail; that does not change the answer.
    /// </summary>
    public static int? FirstCleared(IReadOnlyList<BalanceResult> results, int level, int vehicle, int[] steps)
    {
        foreach (var s in steps)
        {
            var at = results.Where(r => r.Job.Level == level && r.Job.Vehicle == vehicle && r.Job.Step == s).ToArray();
            if (at.Length > 0 && at.Count(r => r.Cleared) * 2 >= at.Length)
                return s;
        }
        return null;
    }

    private static string Step(int? s) => s?.ToString(CultureInfo.InvariantCulture) ?? "-";

    /// <summary>
    /// Average throws on an empty sequence, so NaN stands for "no jumps" and callers must test for
    /// it before comparing or printing.
    /// </summary>
    private static float Mean(IEnumerable<float> values)
    {
        var a = values.ToArray();
        return a.Length == 0 ? float.NaN : a.Average();
    }

    /// <summary>
    /// Pads to seven characters even when blank, so the columns stay under their headings.
    /// </summary>
    private static string Cell(IEnumerable<float> values)
    {
        var m = Mean(values);
        return float.IsNaN(m) ? $"{"",7}" : string.Create(CultureInfo.InvariantCulture, $"{m,7:0}");
    }
}
