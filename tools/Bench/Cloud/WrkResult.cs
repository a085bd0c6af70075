// The figures wrk's script prints at the end of a run: requests, seconds, failures and latency percentiles.
using System.Globalization;

namespace RainbowRooms.Bench.Cloud;

public sealed record WrkResult(double PerSecond, double P50, double P99, double P999, long Failed)
{
    /// <summary>
    /// Reads the line "figures requests=N seconds=S failed=N p50=US p99=US p999=US max=US"; null when it is missing.
    /// </summary>
    public static WrkResult? Parse(string output)
    {
        var line = output.Split('\n').LastOrDefault(text => text.StartsWith("figures ", StringComparison.Ordinal));
        if (line is null)
        {
            return null;
        }

        var values = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => double.Parse(pair[1], CultureInfo.InvariantCulture));
        return new WrkResult(values["requests"] / values["seconds"], values["p50"] / 1000, values["p99"] / 1000, values["p999"] / 1000, (long)values["failed"]);
    }

    public override string ToString() =>
        $"{PerSecond,9:0} req/s, p50 {P50:0.00} ms, p99 {P99:0.00} ms, p99.9 {P999:0.00} ms" + (Failed > 0 ? $", {Failed} failed" : "");
}
