using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace RampFling.Bench;

/// <summary>The built app run as its own process, headless or under a virtual display, with its output kept.</summary>
internal sealed partial class MeasureApp
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    private readonly string executable;
    private readonly string[] prefix;

    private MeasureApp(string executable, string[] prefix)
    {
        this.executable = executable;
        this.prefix = prefix;
    }

    /// <summary>
    /// The Release app of this checkout: by default the player's build for this machine (self-contained, one file,
    /// ReadyToRun, as the README makes it) published into <c>bin/Release/net10.0/measure-player</c>; with
    /// <paramref name="readyToRun"/> false the plain build, whose start-up is mostly JIT. Built first unless
    /// <paramref name="build"/> is false.
    /// </summary>
    public static MeasureApp Locate(string? explicitPath, bool build, bool readyToRun = true)
    {
        if (explicitPath is not null)
            return FromPath(Path.GetFullPath(explicitPath));
        var root = RepositoryRoot() ?? throw new InvalidOperationException("measure: cannot find RampFling.sln above " + AppContext.BaseDirectory + "; give the app with --app PATH");
        var project = Path.Combine(root, "src", "RampFling", "RampFling.csproj");
        var bin = Path.Combine(root, "src", "RampFling", "bin", "Release", "net10.0");
        var rid = RuntimeInformation.RuntimeIdentifier;
        if (readyToRun)
            bin = Path.Combine(bin, "measure-player");
        if (build)
        {
            Console.Error.WriteLine(readyToRun ? "measure: publishing the player's build (self-contained, one file, ReadyToRun)..." : "measure: building the app (Release)...");
            // A build that compiled every assembly into one image leaves its pieces under obj, and a later
            // per-assembly publish would take them for its own and not start: each publish compiles afresh.
            var images = Path.Combine(root, "src", "RampFling", "obj", "Release", "net10.0", rid, "R2R");
            if (readyToRun)
                TryDelete(images);
            List<string> args = readyToRun
                ? ["publish", project, "-p:PublishProfile=Player", "-r", rid, "-p:PublishDir=" + bin + Path.DirectorySeparatorChar, "-nologo", "-v", "q"]
                : ["build", project, "-c", "Release", "-nologo", "-v", "q"];
            var (code, output, _, _) = RunTool("dotnet", args, TimeSpan.FromMinutes(5));
            if (readyToRun)
                TryDelete(images);
            if (code != 0)
                throw new InvalidOperationException("measure: the app does not build:\n" + output);
        }
        var host = Path.Combine(bin, OperatingSystem.IsWindows() ? "RampFling.exe" : "RampFling");
        return FromPath(File.Exists(host) ? host : Path.Combine(bin, "RampFling.dll"));
    }

    /// <summary>Removes a directory and what is in it, if it is there; what cannot be removed is only reported.</summary>
    public static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"measure: could not remove {dir}: {e.Message}");
        }
    }

    /// <summary>This bench itself, to run one of its window commands under a display.</summary>
    public static MeasureApp Bench()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("measure: cannot tell this process's executable");
        return Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? new MeasureApp(host, ["exec", typeof(MeasureApp).Assembly.Location])
            : new MeasureApp(host, []);
    }

    private static MeasureApp FromPath(string path)
    {
        if (!File.Exists(path))
            throw new InvalidOperationException($"measure: no app at {path}");
        return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new MeasureApp("dotnet", ["exec", path])
            : new MeasureApp(path, []);
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RampFling.sln")))
                return dir.FullName;
        }
        return null;
    }

    /// <summary>How a window run gets a display: the one there is, or a virtual one; null with the reason when neither.</summary>
    public static (string[]? Wrapper, string Reason) WindowWrapper()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return ([], "DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY"));
        if (FindOnPath("xvfb-run") is { } xvfb)
            return ([xvfb, "-a", "-s", "-screen 0 1920x1080x24"], "xvfb-run");
        return (null, "no DISPLAY and no xvfb-run on PATH");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Runs the app with <paramref name="args"/>, through <paramref name="wrapper"/> when given.</summary>
    public AppRun Run(IReadOnlyList<string> args, string[]? wrapper = null)
    {
        var command = new List<string>();
        if (wrapper is { Length: > 0 })
            command.AddRange(wrapper);
        command.Add(executable);
        command.AddRange(prefix);
        command.AddRange(args);
        var sw = Stopwatch.StartNew();
        // Under a wrapper, the app's own memory: a virtual display's server is not the game's.
        var only = wrapper is { Length: > 0 } ? Path.GetFileName(executable) : null;
        var (code, stdout, readyAt, rss) = RunTool(command[0], command.Skip(1), Timeout, "Menu ready for input", only);
        return new AppRun(code, stdout, sw.Elapsed, readyAt, rss);
    }

    /// <summary>Runs a process; the time from its start to the first output line holding <paramref name="watch"/>, if any.</summary>
    private static (int Code, string Output, TimeSpan? SeenAt, double PeakRssMiB) RunTool(string file, IEnumerable<string> args, TimeSpan timeout, string? watch = null, string? onlyProcess = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        TimeSpan? seenAt = null;
        var sw = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        DataReceivedEventHandler onLine = (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (output)
            {
                if (watch is not null && seenAt is null && e.Data.Contains(watch, StringComparison.Ordinal))
                    seenAt = sw.Elapsed;
                output.AppendLine(e.Data);
            }
        };
        process.OutputDataReceived += onLine;
        process.ErrorDataReceived += onLine;
        process.Start();
        sw.Restart();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The tree's resident memory (a wrapper's children too), sampled until the run ends: its peak. A
        // wrapper outlives the app, so the last sample may be the wrapper alone.
        var peakRss = 0.0;
        var until = Stopwatch.StartNew();
        while (!process.WaitForExit(100) && until.Elapsed < timeout)
        {
            peakRss = Math.Max(peakRss, TreeRssMiB(process.Id, onlyProcess));
        }
        if (!process.WaitForExit(0))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output)
                output.AppendLine($"measure: stopped after {timeout.TotalSeconds:0} s");
            return (-1, output.ToString(), seenAt, peakRss);
        }
        process.WaitForExit();
        lock (output)
            return (process.ExitCode, output.ToString(), seenAt, peakRss);
    }

    /// <summary>VmRSS of a process and its descendants in MiB (only those named <paramref name="only"/> when given), from /proc; 0 where /proc is not there.</summary>
    private static double TreeRssMiB(int pid, string? only = null)
    {
        double kib = 0;
        var todo = new Stack<int>([pid]);
        while (todo.Count > 0)
        {
            var p = todo.Pop();
            try
            {
                // The kernel keeps the first 15 bytes of a process's name.
                var counted = only is null || File.ReadAllText($"/proc/{p}/comm").Trim() == (only.Length > 15 ? only[..15] : only);
                foreach (var line in File.ReadLines($"/proc/{p}/status"))
                {
                    if (counted && line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        kib += double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
                foreach (var task in Directory.EnumerateDirectories($"/proc/{p}/task"))
                {
                    foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        todo.Push(int.Parse(child, CultureInfo.InvariantCulture));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // The process ended between two reads.
            }
        }
        return kib / 1024;
    }

    /// <summary>What one run of the app printed and took.</summary>
    internal sealed partial record AppRun(int ExitCode, string Output, TimeSpan Wall, TimeSpan? ReadySeenAt, double PeakRssMiB)
    {
        /// <summary>The app's own figure: milliseconds from its process start to the first interactive menu frame.</summary>
        public double? ReadyMs
        {
            get
            {
                var m = ReadyLine().Match(Output);
                return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            }
        }

        public string Tail(int lines = 15) => string.Join('\n', Output.Split('\n').TakeLast(lines));

        [GeneratedRegex(@"Menu ready for input: frame \d+, (\d+) ms after the process started")]
        private static partial Regex ReadyLine();
    }
}
