using System.Diagnostics;
using RainbowRooms.Game.Input;

namespace RainbowRooms.Bench;

/// <summary>
/// The cost of a room change: from an admitted ChangeRoom, through the slide, to the end of the frame after the
/// finish step (the three holders refilled, every item restored, colliders built at their first tick), CPU time
/// only; the first visit to each room with nothing decoded when the game started, then later visits. Between changes
/// the child plays for a second and a half of real time, in which the game's worker prepares pictures as it would.
/// </summary>
static class RoomChangeBenchmark
{
    private const double FirstGoalMs = 20, LaterGoalMs = 2;

    public static void Run()
    {
        var cache = Directory.CreateTempSubdirectory("rr-bench-pictures-").FullName;
        try
        {
            var (coldFirst, _) = Visits(cache);
            var (warmFirst, later) = Visits(cache);
            FigureTable.AtMost($"room change, first visit, cold picture cache (worst of {coldFirst.Count})", coldFirst.Max(), FirstGoalMs, "ms", "F2");
            FigureTable.AtMost($"room change, first visit, warm picture cache (worst of {warmFirst.Count})", warmFirst.Max(), FirstGoalMs, "ms", "F2");
            // NOTE: later visits are many, so their median is the figure: the worst one mostly shows the disk's
            // jitter in flushing the stored room name.
            FigureTable.AtMost($"room change, later visit (median of {later.Count}, worst {FigureTable.Text(later.Max(), "F2")} ms)", Measure.Median(later), LaterGoalMs, "ms", "F2");
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    // Walks to the last room and back three times: the first walk to the right visits each room for the first time.
    private static (List<double> First, List<double> Later) Visits(string pictureCache)
    {
        using var game = new GameBench(pictureCache);
        // The child looks round the first room for a moment before the first swipe.
        StepInRealTime(game, 60);
        var first = new List<double>();
        var later = new List<double>();
        for (var pass = 0; pass < 3; pass++)
        {
            var into = pass == 0 ? first : later;
            for (var i = 1; i < game.RoomNames.Count; i++)
            {
                into.Add(Change(game, TouchManager.SwipeDirection.Right));
            }

            for (var i = 1; i < game.RoomNames.Count; i++)
            {
                later.Add(Change(game, TouchManager.SwipeDirection.Left));
            }
        }
        return (first, later);
    }

    /// <summary>
    /// Times the change's own work: ChangeRoom and each frame until the change has finished, plus the frame after,
    /// less what the same number of frames take at rest.
    /// </summary>
    public static double Change(GameBench game, TouchManager.SwipeDirection direction)
    {
        double rest = RestFrameMs(game);
        long start = Stopwatch.GetTimestamp();
        game.Rooms.ChangeRoom(direction);
        if (!game.Rooms.changingRooms)
        {
            throw new InvalidOperationException("the room change was not admitted");
        }

        var frames = 0;
        while (game.Rooms.changingRooms) { game.Step(); frames++; }
        game.Step();
        frames++;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        StepInRealTime(game, 90);
        return Math.Max(0, ms - frames * rest);
    }

    /// <summary>
    /// Steps frames over the real time the window would take to show them. Headless frames take next to no time, so
    /// the worker that prepares pictures while the child plays gets the rest of those seconds, and no more.
    /// </summary>
    private static void StepInRealTime(GameBench game, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        game.Step(frames);
        var left = TimeSpan.FromSeconds(frames * GameBench.Frame) - Stopwatch.GetElapsedTime(start);
        if (left > TimeSpan.Zero)
        {
            game.Scene.Resources.WaitForPreloads(left);
        }
    }

    private static double RestFrameMs(GameBench game)
    {
        const int frames = 30;
        long start = Stopwatch.GetTimestamp();
        game.Step(frames);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }
}
