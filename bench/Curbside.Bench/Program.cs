using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Curbside.Bench -- --filter '*'
// dotnet run -c Release --project bench/Curbside.Bench -- recycler
if (args.Length > 0 && args[0] == "recycler")
{
    Curbside.Bench.RecyclerBenchmark.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Curbside.Bench.FrameBenchmarks).Assembly).Run(args);
