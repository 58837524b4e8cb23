using System.Diagnostics;
using RampFling.Engine;

namespace RampFling.App.Tests;

/// <summary>A fresh data dir that does not exist yet, and the app run in this process against it.</summary>
public abstract class AppTest : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "rampfling-app-" + Guid.NewGuid().ToString("N"));

    protected AppTest()
    {
        Directory.CreateDirectory(root);
        DataDir = Path.Combine(root, "data");
    }

    protected string DataDir { get; }

    protected string Scratch(string name) => Path.Combine(root, name);

    protected static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = RampFling.RampFlingApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    protected (int Code, string Out, string Err) RunOn(params string[] args) => Run(["--data-dir", DataDir, .. args]);

    /// <summary>
    /// The data dir's files, relative and in order, but for the push-topic file: the game's subscription lands from
    /// an SDK worker whenever it completes, which in this process can be after a run returns.
    /// </summary>
    protected string[] GameFiles() =>
        [.. Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataDir, f))
            .Where(f => f != Path.Combine("sdk", "push-topics.json"))
            .Order()];

    /// <summary>Runs the built app as its own process, as a user or a script would.</summary>
    protected static (int Code, string Out, string Err) RunProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RampFling.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            Assert.Fail("the app did not exit");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
