using System.Globalization;

namespace RampFling.Bench;

/// <summary>
/// SIGKILL at random moments while the bot plays and shops, again and again in one data dir. After every
/// kill the settings and the mission file must read back, nothing may have been moved aside, and coins may
/// drop only by what the boost and bonus steps bought since the last kill cost.
/// </summary>
internal static class RobustnessKill
{
    private const int DefaultKills = 200;

    public static List<RobustnessResult> Run(RobustnessOptions options)
    {
        var kills = options.Count ?? DefaultKills;
        var dir = RobustnessApp.NewDir(options, "kill");
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "jumps.jsonl");
        var rng = new Random(options.Seed);
        var faults = new List<string>();
        var previous = RobustnessApp.ReadState(data);
        var first = previous;
        var purchases = 0;
        var exceptionLines = 0;

        for (var i = 1; i <= kills; i++)
        {
            // From start-up through the menu, the run, the flight and the result page.
            var delay = rng.Next(150, 6000);
            string[] args = ["--headless", "--autoplay", "--autoplay-shop", "--data-dir", data, "--seed", rng.Next().ToString(CultureInfo.InvariantCulture), "--report", report];
            List<string> lines;
            using (var game = RobustnessApp.Start(args))
            {
                var ended = game.Process.WaitForExit(delay);
                if (ended)
                    faults.Add($"kill {i}: the game ended by itself (exit {game.Process.ExitCode}) before the kill");
                else
                    game.Process.Kill();
                game.Process.WaitForExit();
                lines = game.Lines;
            }

            var exceptions = RobustnessApp.ExceptionLines(lines).ToList();
            exceptionLines += exceptions.Count;
            foreach (var line in exceptions.Take(2))
                faults.Add($"kill {i}: {line}");

            var state = RobustnessApp.ReadState(data);
            if (state.SettingsError is not null)
                faults.Add($"kill {i} after {delay} ms: settings do not read back: {state.SettingsError}");
            if (state.MissionsError is not null)
                faults.Add($"kill {i} after {delay} ms: missions do not read back: {state.MissionsError}");
            foreach (var aside in RobustnessApp.MovedAside(data))
                faults.Add($"kill {i} after {delay} ms: moved aside: {aside}");
            if (state.SettingsError is null)
            {
                var spent = Spent(previous, state, out var bought, out var problem);
                if (problem is not null)
                    faults.Add($"kill {i} after {delay} ms: {problem}");
                else if (state.Coins < previous.Coins - spent)
                    faults.Add($"kill {i} after {delay} ms: coins went from {previous.Coins} to {state.Coins} with {bought} purchases costing {spent}");
                purchases += bought;
                previous = state;
            }
            if (faults.Count > 0 && i % 10 == 0)
                Console.WriteLine($"   {i} kills, {faults.Count} faults so far");
            else if (i % 20 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   {i} kills: {previous.Coins} coins, boost step {previous.Upgrade}, {JumpCount(report)} jumps reported"));
            // Every kill leaves at most the store's and the mission file's temp files, which the next start removes or replaces.
            if (faults.Count > 20)
            {
                faults.Add("stopped after 20 faults");
                break;
            }
        }

        // The app's own reader must agree that the files read back.
        var print = RobustnessApp.RunToEnd(["--print-state", "--data-dir", data], TimeSpan.FromSeconds(60));
        if (print.ExitCode != 0)
            faults.Add($"--print-state exited {print.ExitCode}: {string.Join(" | ", print.Lines.Take(3))}");

        foreach (var f in faults)
            Console.WriteLine("   FAULT " + f);
        var jumps = JumpCount(report);
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{kills} kills, {jumps} jumps finished, coins {first.Coins} -> {previous.Coins}, boost step {first.Upgrade} -> {previous.Upgrade} ({purchases} purchases), {exceptionLines} exception lines, {faults.Count} faults");
        Console.WriteLine("   " + figures);
        RobustnessApp.Cleanup(options, dir);
        return [new RobustnessResult("SIGKILL during bot play", faults.Count == 0 && jumps > 0, figures)];
    }

    /// <summary>The most the purchases between two states can have cost; null problem when the steps only went up.</summary>
    private static int Spent(SavedState before, SavedState after, out int bought, out string? problem)
    {
        bought = 0;
        problem = null;
        if (after.Upgrade < before.Upgrade || after.BonusLevel < before.BonusLevel)
        {
            problem = $"a bought step went back: boost {before.Upgrade} -> {after.Upgrade}, bonus {before.BonusLevel} -> {after.BonusLevel}";
            return 0;
        }
        var spent = 0;
        for (var step = before.Upgrade + 1; step <= after.Upgrade && step < GlobalVariables.UpgardeCostValues.Length; step++)
        {
            spent += GlobalVariables.UpgardeCostValues[step];
            bought++;
        }
        // A bonus step costs its price, which then rises by 1000.
        for (var level = before.BonusLevel; level < after.BonusLevel; level++)
        {
            spent += before.BonusLevelPrice + 1000 * (level - before.BonusLevel);
            bought++;
        }
        return spent;
    }

    private static int JumpCount(string report) => File.Exists(report) ? File.ReadLines(report).Count(l => l.Length > 0) : 0;
}
