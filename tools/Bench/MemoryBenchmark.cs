/*
 * Walks one headless game through the rooms and back, then takes the process's peak working set
 * and a settled baseline. Only after that come the further changes, so the peak leaves them out,
 * and a second settled reading gives the growth.
 */
using System.Diagnostics;
using RainbowRooms.Game.Input;

namespace RainbowRooms.Bench;

/// <summary>
/// The game's memory: the peak working set once every room has been visited, and what 100 further room changes
/// add to the live managed heap and to the working set.
/// </summary>
static class MemoryBenchmark
{
    private const double PeakGoalMb = 150;
    private const int Changes = 100;

    public static void Run()
    {
        using var game = new GameBench();
        var rooms = game.RoomNames.Count;
        // Change throws when a move is not admitted, so this walk relies on the game starting in
        // the first room; 4 rooms take 3 moves.
        for (var i = 1; i < rooms; i++)
        {
            RoomChangeBenchmark.Change(game, TouchManager.SwipeDirection.Right);
        }

        for (var i = 1; i < rooms; i++)
        {
            RoomChangeBenchmark.Change(game, TouchManager.SwipeDirection.Left);
        }

        var process = Process.GetCurrentProcess();
        process.Refresh();
        double peakMb = process.PeakWorkingSet64 / 1048576.0;
        var (heapBefore, setBefore) = Settled(process);

        var toNext = true;
        for (var i = 0; i < Changes; i++)
        {
            // Turning round at either end keeps Change from throwing: with 4 rooms, three moves
            // right, then three left.
            if (!game.Rooms.IsVaildNextRoom(toNext))
            {
                toNext = !toNext;
            }

            RoomChangeBenchmark.Change(game, toNext ? TouchManager.SwipeDirection.Right : TouchManager.SwipeDirection.Left);
        }
        var (heapAfter, setAfter) = Settled(process);
        double heapGrowthMb = heapAfter - heapBefore, setGrowthMb = setAfter - setBefore;
        FigureTable.AtMost("peak working set after every room (whole bench process)", peakMb, PeakGoalMb, "MB", "F1");
        FigureTable.Add($"growth over {Changes} room changes", "no growth",
            $"heap {FigureTable.Text(heapGrowthMb, "F2")} MB, working set {FigureTable.Text(setGrowthMb, "F1")} MB",
            $"heap {FigureTable.Text(heapBefore, "F1")} MB", FigureTable.Text(heapGrowthMb / heapBefore, "F3"), heapGrowthMb < 0.5 && setGrowthMb < 5);
    }

    private static (double HeapMb, double WorkingSetMb) Settled(Process process)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Frees objects that were kept alive until their finalizers ran.
        GC.Collect();
        // Process caches its figures, so without this the second reading would repeat the first
        // working set.
        process.Refresh();
        return (GC.GetTotalMemory(true) / 1048576.0, process.WorkingSet64 / 1048576.0);
    }
}
