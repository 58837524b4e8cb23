using BenchmarkDotNet.Running;
using RampFling.Bench;

// "frames" and "content" are plain timed runs; anything else goes to BenchmarkDotNet, which finds every
// benchmark class in this assembly (list them with --list flat, pick with --filter).
if (args is ["frames", .. var rest])
    return FramesCommand.Run(rest);
if (args is ["content", .. var contentArgs])
    return ContentBench.Run(contentArgs);

BenchmarkSwitcher.FromAssembly(typeof(FramesCommand).Assembly).Run(args);
return 0;
