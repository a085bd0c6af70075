using RainbowRooms.Bench;
using RainbowRooms.Bench.Cloud;

// The engine's, the game's and the cloud server's benchmarks, one call each; run in Release: dotnet run -c Release --project tools/Bench
// (the window frame rate runs this program again in a window on its own display).
if (WindowFrameRateBenchmark.IsChildRun(args))
{
    WindowFrameRateBenchmark.RunInWindow();
    return;
}
FrameBenchmark.Run();
OutlineBenchmark.Run();
CastBenchmark.Run();
MemoryBenchmark.Run();
GameFrameBenchmark.Run();
SteadyPlayBenchmark.Run();
RoomChangeBenchmark.Run();
TapFeedbackBenchmark.Run();
StartUpBenchmark.Run();
WindowFrameRateBenchmark.Run();
FigureTable.Print();
await CloudBenchmark.RunAsync();
