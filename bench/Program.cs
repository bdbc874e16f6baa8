using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Korvel.Bench.Match.MatchFrameBenchmarks).Assembly).Run(args);
