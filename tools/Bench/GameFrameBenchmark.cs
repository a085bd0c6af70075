using System.Diagnostics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Bench;

/// <summary>
/// The game's frame CPU time on the headless backend: each room with the character and 20 live tweens, after a
/// warm-up, timed frame by frame; then how the time grows as a room holds more items.
/// </summary>
static class GameFrameBenchmark
{
    private const int LiveTweens = 20;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2000;
    private const double P99GoalMs = 0.5;

    public static void Run()
    {
        using var game = new GameBench();
        foreach (var room in game.RoomNames)
        {
            game.GoToRoom(room);
            var items = game.CurrentItems();
            game.KeepMoving(Enumerable.Range(0, LiveTweens).Select(i => items[i % items.Count]).Distinct());
            var (mean, p99) = TimeFrames(game);
            FigureTable.AtMost($"frame CPU p99, {room} ({items.Count} items, mean {FigureTable.Text(mean, "F3")} ms)", p99, P99GoalMs, "ms");
            foreach (var item in items)
            {
                game.Scene.Tweens.Kill(item.Transform);
            }
        }
        ItemsScaling(game);
    }

    /// <summary>
    /// Frame time against the number of items in the room: the Kitchen's items copied over again and again.
    /// </summary>
    private static void ItemsScaling(GameBench game)
    {
        game.GoToRoom(game.RoomNames[0]);
        var originals = game.CurrentItems();
        var parent = originals[0].Transform.Parent!;
        var points = new List<string>();
        int copies = 0;
        foreach (var target in new[] { originals.Count, 50, 100, 200, 400 })
        {
            while (originals.Count + copies < target)
            {
                var copy = game.Scene.Instantiate(originals[copies % originals.Count], parent);
                copy.Transform.Position += new System.Numerics.Vector3(0.01f * (copies + 1), 0, 0);
                copies++;
            }
            game.Step(60);
            var (mean, p99) = TimeFrames(game);
            points.Add($"{target} items: mean {FigureTable.Text(mean, "F3")} ms, p99 {FigureTable.Text(p99, "F3")} ms");
        }
        Console.WriteLine("frame time by items in the room: " + string.Join("; ", points));
    }

    public static (double Mean, double P99) TimeFrames(GameBench game)
    {
        game.Step(WarmUpFrames);
        var ms = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            game.Scene.RunFrame(GameBench.Frame);
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (ms.Average(), Percentile(ms, 0.99));
    }

    public static double Percentile(double[] values, double fraction)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
    }
}
