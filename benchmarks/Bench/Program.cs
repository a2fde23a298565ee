using BenchmarkDotNet.Running;

// Every benchmark class compares against a reference marked Baseline, so the summary prints each ratio.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
