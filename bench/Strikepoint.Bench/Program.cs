using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. `dotnet run -c Release --project bench/Strikepoint.Bench -- --filter '*Frame*'`.
BenchmarkSwitcher.FromAssembly(typeof(Strikepoint.Bench.Core.FrameBenchmarks).Assembly).Run(args);
