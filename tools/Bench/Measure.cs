using System.Diagnostics;

namespace RainbowRooms.Bench;

/// <summary>
/// Times one piece of work many times after a warm-up and gives the median, so a stray garbage collection or a
/// busy neighbour does not move the figure.
/// </summary>
static class Measure
{
    public static double MedianMilliseconds(int warmUpRuns, int measuredRuns, Action work)
    {
        // NOTE: the warm-up lets the JIT reach its optimised code (tiered compilation) before anything is timed.
        for (int i = 0; i < warmUpRuns; i++)
        {
            work();
        }

        var milliseconds = new double[measuredRuns];
        for (int i = 0; i < measuredRuns; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            milliseconds[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(milliseconds);
        return measuredRuns % 2 == 1
            ? milliseconds[measuredRuns / 2]
            : (milliseconds[measuredRuns / 2 - 1] + milliseconds[measuredRuns / 2]) / 2;
    }

    /// <summary>The middle of the figures of several rounds (the upper one of the two middles for an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
