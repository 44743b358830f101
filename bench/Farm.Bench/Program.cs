using Farm.Bench;

// Usage: dotnet run -c Release --project bench/Farm.Bench [-- name-filter]
Harness.Filter = args.Length > 0 ? args[0] : "";
Console.WriteLine($"Farm Colony benchmarks  ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
CoreBench.Run();
TweenBench.Run();
PhysicsBench.Run();
NavBench.Run();
LogisticsBench.Run();
ColonyBench.Run();
