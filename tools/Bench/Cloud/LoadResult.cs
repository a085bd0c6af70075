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
}
