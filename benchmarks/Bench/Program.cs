using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

// Every benchmark class compares against a reference marked Baseline, so the summary prints each ratio.
// They run in this process: the program's assembly name differs from its project's, which the default
// toolchain, building a copy of the project, cannot follow; and the window benchmarks need this process anyway.
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(QuartzHaven.Bench.Game.GameServer).Assembly).Run(args, config);
