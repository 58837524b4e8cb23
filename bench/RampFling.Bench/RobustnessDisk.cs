/*
 * Plays the game once to get real saved progress, then plays it again on copies of that progress
 * held in storage made unwritable. Run chooses the way to make that storage by privilege and hands
 * it to Play as a function, which returns an undo action, or null when it failed. The saved folder
 * is the baseline: once Run has put its own missions there, it is only copied from and compared
 * against. Play runs the undo in a finally block, so the folders are unmounted or writable again
 * before Run asks for the cleanup.
 */
using System.Diagnostics;
using System.Globalization;

namespace RampFling.Bench;

/// <summary>
/// A data dir the game cannot write: read-only, then full. The bot must still play its jumps, each file that
/// cannot be written must be reported once (never a line per write), and what was saved before must be there
/// byte for byte afterwards. Read-only is a read-only tmpfs mount as root (root writes through chmod) or chmod
/// otherwise; full is a small tmpfs filled to the last page, which needs root.
/// </summary>
internal static class RobustnessDisk
{
    /// <summary>
    /// Serves both as the --jumps argument and as the number of report lines Play expects.
    /// </summary>
    private const int Jumps = 2;
    /// <summary>
    /// Both files must exist after the first run and match byte for byte after each later one.
    /// </summary>
    private static readonly string[] SavedFiles = ["settings.json", "DailyMission.dat"];

    public static List<RobustnessResult> Run(RobustnessOptions options)
    {
        var dir = RobustnessApp.NewDir(options, "disk");
        var saved = Path.Combine(dir, "saved");
        var results = new List<RobustnessResult>();
        // RunToEnd gives exit code -1 when the time runs out, so the test below also catches a
        // first run that was killed.
        var first = RobustnessApp.RunToEnd(Args(saved, Path.Combine(dir, "first.jsonl"), options.Seed), TimeSpan.FromMinutes(3));
        if (first.ExitCode != 0 || !SavedFiles.All(f => File.Exists(Path.Combine(saved, f))))
        {
            Console.WriteLine($"   the first run did not save (exit {first.ExitCode})");
            return [new RobustnessResult("read-only data dir", false, "no saved progress to start from")];
        }
        // Missions every jump counts, so the run is sure to try saving them.
        global::MissionFile.Save(Path.Combine(saved, global::MissionFile.FileName),
            [new("Jump", 50, 300), new("Distance", 5000, 400), new("TrafficCone", 90, 200), new("Trash", 90, 150)]);
        var root = Environment.IsPrivilegedProcess;
        Console.WriteLine(root ? "   running as root: tmpfs mounts" : "   not root: chmod for read-only; a full disk cannot be made");

        results.Add(Play(options, dir, saved, "read-only", root ? MountReadOnly : ChmodReadOnly));
        // Without root this check is recorded as failed, not left out, so the suite then ends with
        // exit code 1.
        if (root)
            results.Add(Play(options, dir, saved, "full", MountFull));
        else
            results.Add(new RobustnessResult("full data dir", false, "not run: making a full file system needs root (a tmpfs mount)"));
        RobustnessApp.Cleanup(options, dir);
        return results;
    }

    private static string[] Args(string data, string report, int seed) =>
        ["--headless", "--autoplay", "--autoplay-shop", "--jumps", Jumps.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
            "--report", report, "--seed", seed.ToString(CultureInfo.InvariantCulture)];

    /// <summary>Copies the saved data dir into a place made unwritable by <paramref name="make"/>, plays, and checks.</summary>
    private static RobustnessResult Play(RobustnessOptions options, string dir, string saved, string kind, Func<string, string, Action?> make)
    {
        // The kind names the folder, the report and the check: "read-only" gives read-only,
        // read-only.jsonl and "read-only data dir".
        var target = Path.Combine(dir, kind);
        Directory.CreateDirectory(target);
        var undo = make(saved, target);
        if (undo is null)
            return new RobustnessResult($"{kind} data dir", false, "could not be made");
        var faults = new List<string>();
        string figures;
        try
        {
            // Proves the set-up before the game is judged by it; if the folder still took writes,
            // unchanged files would prove nothing.
            if (CanWrite(target))
                faults.Add($"the {kind} data dir still takes writes");
            // The report goes beside the target, not into it, so it can be written while the data
            // dir cannot. Its non-empty lines are counted as finished jumps.
            var report = Path.Combine(dir, kind + ".jsonl");
            var run = RobustnessApp.RunToEnd(Args(target, report, options.Seed + 1), TimeSpan.FromMinutes(3));
            var jumps = File.Exists(report) ? File.ReadLines(report).Count(l => l.Length > 0) : 0;
            if (run.TimedOut)
                faults.Add("the game did not finish its jumps in time");
            if (run.ExitCode != 0)
                faults.Add($"exit code {run.ExitCode}");
            if (jumps != Jumps)
                faults.Add($"{jumps} of {Jumps} jumps finished");
            foreach (var line in RobustnessApp.ExceptionLines(run.Lines).Take(3))
                faults.Add(line);

            // Every line about the data dir, with its time stamp cut off so repeats show.
            var aboutDir = run.Lines.Where(l => (l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[warning]", StringComparison.Ordinal))
                    && l.Contains(target, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf('[', StringComparison.Ordinal))..]).ToList();
            // With the time stamps gone, the same message logged twice forms a group of 2 and
            // becomes a fault, while two different messages are fine.
            foreach (var repeated in aboutDir.GroupBy(l => l).Where(g => g.Count() > 1))
                faults.Add($"{repeated.Count()} times: {repeated.Key}");
            foreach (var line in aboutDir.Distinct())
                Console.WriteLine("   line: " + line);
            // Compared before the undo in the finally block, because unmounting a tmpfs takes the
            // copied files away with it.
            foreach (var file in SavedFiles)
            {
                if (!File.ReadAllBytes(Path.Combine(saved, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(target, file))))
                    faults.Add($"{file} changed");
            }
            var state = RobustnessApp.ReadState(target);
            if (state.SettingsError is not null || state.MissionsError is not null)
                faults.Add($"the saved files do not read back: {state.SettingsError} {state.MissionsError}");
            // The saved-files verdict is read from the faults gathered above, so this must come
            // after the comparison and relies on its message ending in "changed".
            figures = string.Create(CultureInfo.InvariantCulture,
                $"{jumps}/{Jumps} jumps, exit {run.ExitCode}, {aboutDir.Distinct().Count()} distinct lines about the data dir ({aboutDir.Count} in all), saved files {(faults.Any(f => f.EndsWith("changed", StringComparison.Ordinal)) ? "changed" : "unchanged")}");
        }
        finally
        {
            undo();
        }
        foreach (var f in faults)
            Console.WriteLine("   FAULT " + f);
        Console.WriteLine($"   {kind}: {figures}");
        return new RobustnessResult($"{kind} data dir", faults.Count == 0, figures);
    }

    /// <summary>
    /// Mounts writable, copies, then remounts read-only: the copy has to land inside the mount, and
    /// it could not once the mount is read-only. If the remount fails, the mount is taken down
    /// here, since a null result leaves Play nothing to undo.
    /// </summary>
    private static Action? MountReadOnly(string saved, string target)
    {
        if (!Sh($"mount -t tmpfs -o size=16m rampfling-ro '{target}'"))
            return null;
        Copy(saved, target);
        if (!Sh($"mount -o remount,ro '{target}'"))
        {
            Sh($"umount '{target}'");
            return null;
        }
        return () => Sh($"umount '{target}'");
    }

    /// <summary>
    /// The chmod covers folders as well as files, because creating or replacing a file needs write
    /// permission on its folder. The undo gives that back to the owner, without which the cleanup
    /// could not delete the contents.
    /// </summary>
    private static Action? ChmodReadOnly(string saved, string target)
    {
        Copy(saved, target);
        return Sh($"chmod -R a-w '{target}'") ? () => Sh($"chmod -R u+w '{target}'") : null;
    }

    /// <summary>
    /// The saved files are copied before the filling starts, while there is still room for them.
    /// The buffer size of 0 turns off FileStream's own buffering, so running out of space shows at
    /// the write itself and not later at the dispose.
    /// </summary>
    private static Action? MountFull(string saved, string target)
    {
        if (!Sh($"mount -t tmpfs -o size=2m rampfling-full '{target}'"))
            return null;
        Copy(saved, target);
        // Fill every page that is left; tmpfs hands out whole pages, so nothing else fits afterwards.
        using (var filler = new FileStream(Path.Combine(target, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            var page = new byte[4096];
            try
            {
                while (true)
                    filler.Write(page);
            }
            catch (IOException)
            {
                // Full.
            }
            // A whole page has just failed to fit, so ever smaller pieces are tried, 2048, 1024
            // and so on down to 1 byte, to use up any remainder.
            for (var size = 2048; size >= 1; size /= 2)
            {
                try
                {
                    filler.Write(page.AsSpan(0, size));
                }
                catch (IOException)
                {
                    // This much no longer fits; try less.
                }
            }
        }
        return () => Sh($"umount '{target}'");
    }

    /// <summary>
    /// Writes real bytes and not just an empty file, so that a full file system fails the probe as
    /// a read-only one does.
    /// </summary>
    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllBytes(probe, new byte[8192]);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Folders are made first because File.Copy does not create them. It also refuses to overwrite,
    /// so the destination must not hold these files yet.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var sub in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, sub)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static bool Sh(string command)
    {
        // Standard error is read to its end before the wait; the other way round, a command that
        // filled the pipe would block and never exit.
        using var process = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            Console.WriteLine($"   '{command}' failed: {error.Trim()}");
        return process.ExitCode == 0;
    }
}
