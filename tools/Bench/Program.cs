using RainbowRooms.Bench;

// The engine's and the game's benchmarks, one call each; run in Release: dotnet run -c Release --project tools/Bench
FrameBenchmark.Run();
OutlineBenchmark.Run();
CastBenchmark.Run();
MemoryBenchmark.Run();
GameFrameBenchmark.Run();
SteadyPlayBenchmark.Run();
RoomChangeBenchmark.Run();
TapFeedbackBenchmark.Run();
StartUpBenchmark.Run();
FigureTable.Print();
