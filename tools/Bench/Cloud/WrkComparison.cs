// The cloud server measured by wrk beside its two ceilings in the same run: the bare Kestrel endpoint (what HTTP
// alone costs) and the disk's own flush latency (what durability alone costs). Every load gets a warm-up first; then
// rounds alternate the servers and the disk, so that a burst of another program on the machine falls on all of them.
namespace RainbowRooms.Bench.Cloud;

/// <summary>
/// Drives four wrk loads, a GET and a PATCH on each server, and times the disk just before each
/// cloud PATCH. RunAsync gathers the wrk results by load name and the disk results in a list,
/// prints every round, then takes medians across the rounds. Three of those comparisons become rows
/// in FigureTable, which shows them when its Print is called. A wrk run that fails throws, so no
/// row is added unless all rounds finish.
/// </summary>
public static class WrkComparison
{
    private const int Connections = 50;
    private const int Rounds = 3;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Keep wrk's times whole: WrkRun rounds up to full seconds, so 1.2 s would be printed as 1 s
    /// and run for 2 s.
    /// </summary>
    private static readonly TimeSpan RoundTime = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan FsyncTime = TimeSpan.FromSeconds(1);

    public static async Task RunAsync(Uri cloud, string secret, string dataFolder)
    {
        WrkRun.Install();
        await using var bare = await BareEndpoint.StartAsync();
        (string Name, Uri Server, string Method, string? Secret)[] loads =
        [
            ("cloud GET", cloud, "GET", secret),
            ("bare GET", bare.Url, "GET", null),
            ("cloud durable PATCH", cloud, "PATCH", secret),
            ("bare PATCH", bare.Url, "PATCH", null),
        ];
        // The warm-up figures are dropped; four loads of 3 s take about 12 s.
        foreach (var load in loads)
        {
            await WrkRun.RunAsync(load.Server, load.Method, load.Secret, Connections, WarmUp);
        }

        var results = loads.ToDictionary(load => load.Name, _ => new List<WrkResult>());
        var disk = new List<LoadResult>();
        Console.WriteLine();
        Console.WriteLine($"wrk, {Connections} connections, {Rounds} rounds of {RoundTime.TotalSeconds:0} s after a {WarmUp.TotalSeconds:0} s warm-up of each:");
        for (var round = 1; round <= Rounds; round++)
        {
            foreach (var load in loads)
            {
                // One load matches, so disk gets one entry a round, taken next to the PATCH it is
                // compared with. The probe returns before wrk starts, so the two do not compete
                // for the disk.
                if (load.Method == "PATCH" && load.Server == cloud)
                {
                    disk.Add(FsyncProbe.Run(dataFolder, FsyncTime));
                    // A share of 1 gives the longest flush. By count and by time can differ
                    // widely: with 999 flushes of 1 ms and one of 1001 ms, p99 is 1 ms by count
                    // but 1001 ms by time.
                    Console.WriteLine($"  round {round} {"disk write + fsync",-20} {disk[^1].PerSecond,9:0} flushes/s, p50 {disk[^1].Milliseconds(0.5):0.000} ms, p99 {disk[^1].Milliseconds(0.99):0.000} ms, p99.9 {disk[^1].Milliseconds(0.999):0.000} ms, longest {disk[^1].Milliseconds(1):0.000} ms; by time p99 {disk[^1].TimeWeightedMilliseconds(0.99):0.000} ms, p99.9 {disk[^1].TimeWeightedMilliseconds(0.999):0.000} ms");
                }

                var result = await WrkRun.RunAsync(load.Server, load.Method, load.Secret, Connections, RoundTime);
                results[load.Name].Add(result);
                Console.WriteLine($"  round {round} {load.Name,-20} {result}");
            }
        }

        // Each column has its own median, so one printed line may join values from different
        // rounds.
        foreach (var (name, runs) in results)
        {
            Console.WriteLine($"  median {name,-20} {Measure.Median(runs.Select(run => run.PerSecond)),9:0} req/s, p50 {Measure.Median(runs.Select(run => run.P50)):0.00} ms, p99 {Measure.Median(runs.Select(run => run.P99)):0.00} ms, p99.9 {Measure.Median(runs.Select(run => run.P999)):0.00} ms");
        }

        // The goals below use these percentiles by count; those by time are only printed.
        var fsyncP99 = Measure.Median(disk.Select(run => run.Milliseconds(0.99)));
        var fsyncP999 = Measure.Median(disk.Select(run => run.Milliseconds(0.999)));
        Console.WriteLine($"  median {"disk write + fsync",-20} {Measure.Median(disk.Select(run => run.PerSecond)),9:0} flushes/s, p50 {Measure.Median(disk.Select(run => run.Milliseconds(0.5))):0.000} ms, p99 {fsyncP99:0.000} ms, p99.9 {fsyncP999:0.000} ms; by time p99 {Measure.Median(disk.Select(run => run.TimeWeightedMilliseconds(0.99))):0.000} ms, p99.9 {Measure.Median(disk.Select(run => run.TimeWeightedMilliseconds(0.999))):0.000} ms");

        var patchP99 = Measure.Median(results["cloud durable PATCH"].Select(run => run.P99));
        var patchP999 = Measure.Median(results["cloud durable PATCH"].Select(run => run.P999));
        var getP99 = Measure.Median(results["cloud GET"].Select(run => run.P99));
        var bareGetP99 = Measure.Median(results["bare GET"].Select(run => run.P99));
        var rounded = $"median of {Rounds} rounds";
        // Both limits must hold, though the ratio shows only the first: an fsync p99 of 0.2 ms
        // allows 2 ms, while one of 0.5 ms would allow 5 ms and the 3 ms cap decides.
        FigureTable.Add($"wrk: durable PATCH p99, {Connections} connections ({rounded})", "<= 10x disk fsync p99, <= 3 ms",
            $"{FigureTable.Text(patchP99, "F2")} ms", $"fsync p99 {FigureTable.Text(fsyncP99, "F3")} ms", FigureTable.Text(patchP99 / fsyncP99, "F1") + "x",
            patchP99 <= 10 * fsyncP99 && patchP99 <= 3);
        FigureTable.Add($"wrk: durable PATCH p99.9, {Connections} connections ({rounded})", "<= 20x disk fsync p99.9",
            $"{FigureTable.Text(patchP999, "F2")} ms", $"fsync p99.9 {FigureTable.Text(fsyncP999, "F3")} ms", FigureTable.Text(patchP999 / fsyncP999, "F1") + "x",
            patchP999 <= 20 * fsyncP999);
        // Verdicts use unrounded values: a ratio of 1.504 is shown as 1.50x and still falls short.
        FigureTable.Add($"wrk: GET p99, {Connections} connections ({rounded})", "<= 1.5x bare Kestrel p99",
            $"{FigureTable.Text(getP99, "F2")} ms", $"bare p99 {FigureTable.Text(bareGetP99, "F2")} ms", FigureTable.Text(getP99 / bareGetP99, "F2") + "x",
            getP99 <= 1.5 * bareGetP99);
    }
}
