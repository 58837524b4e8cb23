using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace RampFling.Tests.Shared;

/// <summary>Runs the crash writer, lets it write for a while and kills it mid-write.</summary>
internal static class CrashWriterRun
{
    /// <summary>The numbers the writer reported as written, in order, up to the kill.</summary>
    public static List<int> RunAndKill(string writer, TimeSpan runFor, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        foreach (var a in args)
            start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        var reported = new List<int>();
        var firstLine = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            // Only whole lines count: the kill may land in the middle of one.
            var text = child.StandardOutput;
            var line = new System.Text.StringBuilder();
            int c;
            while ((c = text.Read()) >= 0)
            {
                if (c != '\n')
                {
                    line.Append((char)c);
                    continue;
                }
                lock (reported)
                    reported.Add(int.Parse(line.ToString(), CultureInfo.InvariantCulture));
                line.Clear();
                firstLine.Set();
            }
        });
        var errors = child.StandardError.ReadToEndAsync();

        try
        {
            if (!firstLine.Wait(TimeSpan.FromSeconds(30)))
                Assert.Fail($"the writer did not start: {(child.HasExited ? errors.Result : "no output")}");
            Thread.Sleep(runFor);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        reader.Wait();
        Assert.Equal("", errors.Result);
        lock (reported)
            return [.. reported];
    }
}
