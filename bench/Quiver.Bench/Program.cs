/*
 * Sends the duel command to DuelAim, all other arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == Quiver.Bench.DuelAim.Command) Quiver.Bench.DuelAim.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Quiver.Bench.FrameBenchmarks).Assembly).Run(args);
