using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Curbside.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Curbside.Bench.FrameBenchmarks).Assembly).Run(args);
