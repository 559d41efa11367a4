using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(LongboardRun.Benchmarks.BenchConfig).Assembly).Run(args);
