using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quiver.Bench.FrameBenchmarks).Assembly).Run(args);
