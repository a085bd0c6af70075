using RainbowRooms.Bench;

// The engine's benchmarks, one call each; run in Release: dotnet run -c Release --project tools/Bench
FrameBenchmark.Run();
OutlineBenchmark.Run();
CastBenchmark.Run();
