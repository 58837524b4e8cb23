using BenchmarkDotNet.Running;
using RampFling.Bench;

// The named commands are plain timed runs; anything else goes to BenchmarkDotNet, which finds every
// benchmark class in this assembly (list them with --list flat, pick with --filter).
return args switch
{
    ["frames", .. var rest] => FramesCommand.Run(rest),
    ["content", .. var rest] => ContentBench.Run(rest),
    ["showcase", .. var rest] => ShowcaseBench.Run(rest),
    ["measure", .. var rest] => MeasureCommand.Run(rest),
    ["portraits", .. var rest] => PortraitsBench.Run(rest),
    ["balance", .. var rest] => BalanceCommand.Run(rest),
    ["career", .. var rest] => CareerCommand.Run(rest),
    ["robustness", .. var rest] => RobustnessCommand.Run(rest),
    ["world", .. var rest] => WorldBench.Run(rest),
    ["window-jump", .. var rest] => WindowJumpBench.Run(rest),
    ["seek", .. var rest] => SeekBench.Run(rest),
    ["window-ref", .. var rest] => WindowRefBench.Run(rest),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(FramesCommand).Assembly).Run(args);
    return 0;
}
