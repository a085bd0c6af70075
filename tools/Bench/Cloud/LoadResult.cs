// The figures of one load run: requests per second and latency percentiles.
using System.Diagnostics;

namespace RainbowRooms.Bench.Cloud;

public sealed class LoadResult
{
    private readonly long[] sortedTicks;

    public LoadResult(List<long> latencyTicks, TimeSpan elapsed)
    {
        sortedTicks = [.. latencyTicks.Order()];
        PerSecond = sortedTicks.Length / elapsed.TotalSeconds;
    }

    public double PerSecond { get; }

    public double Milliseconds(double share) =>
        sortedTicks.Length == 0 ? double.NaN : sortedTicks[(int)Math.Min(sortedTicks.Length - 1, share * sortedTicks.Length)] * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The latency under which the given share of the whole time went, rather than of the count: for back-to-back
    /// flushes, what a write arriving at a random moment finds under way. One slow flush among thousands is far out
    /// in the count's tail, but every write that arrives while it runs waits for it.
    /// </summary>
    public double TimeWeightedMilliseconds(double share)
    {
        var total = sortedTicks.Sum();
        var covered = 0L;
        foreach (var ticks in sortedTicks)
        {
            covered += ticks;
            if (covered >= share * total)
            {
                return ticks * 1000.0 / Stopwatch.Frequency;
            }
        }

        return double.NaN;
    }
}
