using BenchmarkDotNet.Running;
using RampFling.Bench;

// "frames" is a plain timed run of whole engine frames; anything else goes to BenchmarkDotNet, which finds
// every benchmark class in this assembly (list them with --list flat, pick with --filter).
if (args is ["frames", .. var rest])
    return FramesCommand.Run(rest);

BenchmarkSwitcher.FromAssembly(typeof(FramesCommand).Assembly).Run(args);
return 0;
