using Clearway.Bench;

// Each benchmark lives in its own file; add it here under the name it is run by.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBenchmark.Run,
    ["idle"] = IdleBenchmark.Run,
    ["alloc"] = AllocationBenchmark.Run,
    ["level"] = LevelBenchmark.Run,
    ["assembly"] = AssemblyBenchmark.Run,
    ["frame"] = FrameBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Clearway.Bench -- <benchmark> [options]");
    Console.Error.WriteLine($"benchmarks: {string.Join(", ", benchmarks.Keys)}");
    return args.Length == 0 ? 0 : 2;
}

return run(args[1..]);
