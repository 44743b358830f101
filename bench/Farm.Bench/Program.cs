/*
 * Hands the command-line filter to Harness before any group is queried, then runs each benchmark
 * class whose group Harness accepts.
 */
using Farm.Bench;

// Usage: dotnet run -c Release --project bench/Farm.Bench [-- name-filter [game-minutes]]
Harness.Filter = args.Length > 0 ? args[0] : "";
// A missing, non-numeric, zero or negative second argument leaves Harness.Minutes as it was.
if (args.Length > 1 && int.TryParse(args[1], out int minutes) && minutes > 0) Harness.Minutes = minutes;
Console.WriteLine($"Farm Colony benchmarks  ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
if (Harness.Group("core")) CoreBench.Run();
if (Harness.Group("tweens")) TweenBench.Run();
if (Harness.Group("physics")) PhysicsBench.Run();
if (Harness.Group("nav")) NavBench.Run();
if (Harness.Group("logistics")) LogisticsBench.Run();
if (Harness.Group("colony") || Harness.Group("alloc")) ColonyBench.Run();
if (Harness.Group("saveload")) SaveLoadBench.Run();
