using RainbowRooms.Bench;
using RainbowRooms.Bench.Cloud;

// Every benchmark in one run, ending with one table of every figure: dotnet run -c Release --project tools/Bench;
// "-- game" (the engine's and the game's) or "-- cloud" (the cloud server's) runs one part alone while working on it,
// and "-- start-up" only the window's start-up figures (part of the game's).
// The window frame rate runs this program again in a window on its own display, and the sound at the device again
// on its own sound server.
if (WindowFrameRateBenchmark.IsChildRun(args))
{
    WindowFrameRateBenchmark.RunInWindow();
    return 0;
}
if (TapSoundBenchmark.IsChildRun(args))
{
    TapSoundBenchmark.PlayInChild();
    return 0;
}
string[] parts = ["game", "cloud"];
const string StartUpAlone = "start-up";
if (args.Except(parts).Except([StartUpAlone]).Any())
{
    Console.Error.WriteLine($"usage: Bench [{string.Join(" | ", parts)} | {StartUpAlone}] (every part when none is named)");
    return 2;
}
var chosen = args.Length == 0 ? parts : args;
if (chosen.Contains("game"))
{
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
    TapSoundBenchmark.Run();
}
else if (chosen.Contains(StartUpAlone))
{
    StartUpBenchmark.Run();
}

if (chosen.Contains("cloud"))
{
    await CloudBenchmark.RunAsync();
}

FigureTable.Print();
return 0;
