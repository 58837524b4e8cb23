using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace RampFling.Bench;

/// <summary>The micro figures of the table, through BenchmarkDotNet in this process (a short job: a few iterations).</summary>
internal static class MeasureMicro
{
    /// <summary>The median of one benchmark method in nanoseconds, or null with BenchmarkDotNet's log written to <paramref name="logPath"/>.</summary>
    public static double? MedianNs<T>(string method, string artifacts, string logPath)
    {
        using var log = new StreamLogger(logPath, append: true);
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .AddLogger(log)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddFilter(new SimpleFilter(c => c.Descriptor.WorkloadMethod.Name == method))
            .WithArtifactsPath(artifacts)
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<T>(config);
        var report = summary.Reports.FirstOrDefault();
        return report?.ResultStatistics?.Median;
    }
}
