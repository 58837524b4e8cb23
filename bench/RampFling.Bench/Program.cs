return args is ["showcase", .. var rest] ? RampFling.Bench.ShowcaseBench.Run(rest) : 0;
