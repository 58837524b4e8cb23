using RampFling.Bench;

return args is ["content", .. var rest] ? ContentBench.Run(rest) : 0;
