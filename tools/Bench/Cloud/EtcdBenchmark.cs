// The cloud server on a three-member etcd cluster (tools/etcd/cluster.sh, on loopback ports of its own): the raw
// ceiling of puts of a player record through the etcd client, durable PATCHes through one, two and three server
// nodes, GETs of one node, and a change through node A heard by the last of 1,000 listeners on node B. Prints its
// detail; its figures go into the run's table beside the journal store's.
using System.Diagnostics;
using System.Globalization;
using dotnet_etcd;

namespace RainbowRooms.Bench.Cloud;

public static class EtcdBenchmark
{
    private const int Connections = 50;
    private const int Nodes = 3;
    private const int Listeners = 1000;
    private const int FanOutPatches = 200;
    private const string Prefix = "/rainbow-rooms-bench/";
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Each PATCH row is measured in rounds, each right after a round of the raw ceiling: the ceiling moves by a
    /// third with the machine's load from one minute to the next, and a ratio to a ceiling measured well before
    /// the row would carry that move.
    /// </summary>
    private const int Rounds = 5;
    private static readonly TimeSpan RoundWarmUp = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan RoundMeasured = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The etcd rows alone, beside json-server's figures measured just before them, while working on the etcd store.
    /// </summary>
    public static async Task RunAloneAsync()
    {
        const string secret = "bench-secret";
        var scratch = Path.Combine(Path.GetTempPath(), "rainbow-etcd-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var secretFile = Path.Combine(scratch, "secret.txt");
            await File.WriteAllTextAsync(secretFile, secret);
            double peerReads, peerWrites;
            using (var peer = await PeerServer.StartAsync(scratch))
            {
                await LoadRun.RunAsync(peer.Url, null, Connections, TimeSpan.Zero, WarmUp * 2, PeerServer.Get);
                await LoadRun.RunAsync(peer.Url, null, Connections, TimeSpan.Zero, WarmUp * 2, PeerServer.Patch);
                peerReads = (await LoadRun.RunAsync(peer.Url, null, Connections, WarmUp, Measured, PeerServer.Get)).PerSecond;
                peerWrites = (await LoadRun.RunAsync(peer.Url, null, Connections, WarmUp, Measured, PeerServer.Patch)).PerSecond;
            }

            Console.WriteLine($"json-server: {peerReads:0} GETs and {peerWrites:0} PATCHes a second at {Connections} connections; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            await RunAsync(scratch, secret, secretFile, peerReads, peerWrites);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// peerReads and peerWrites: json-server's figures at the same number of connections, from the same run.
    /// </summary>
    public static async Task RunAsync(string scratch, string secret, string secretFile, double peerReads, double peerWrites)
    {
        var script = Path.Combine(Path.GetDirectoryName(PeerFolder.Find())!, "..", "etcd", "cluster.sh");
        using var cluster = await ChildServer.StartAsync("env",
            port => [$"ETCD_CLUSTER_PORT={port - 1}", $"ETCD_CLUSTER_DATA={Path.Combine(scratch, "etcd")}", "bash", script],
            "health");
        var basePort = cluster.Url.Port - 1;
        var endpoints = string.Join(',', Enumerable.Range(1, 3).Select(member => $"http://127.0.0.1:{basePort + member}"));
        Console.WriteLine($"etcd cluster of three members at {endpoints}");

        // The ceiling's client warms up as the nodes do, so that no round measures it on its first code.
        using var etcd = new EtcdClient(endpoints);
        await RawPutsAsync(etcd, WarmUp * 2, TimeSpan.Zero);
        var nodes = new List<ChildServer>();
        try
        {
            for (var node = 0; node < Nodes; node++)
            {
                nodes.Add(await ChildServer.StartAsync("dotnet",
                    port => [Path.Combine(AppContext.BaseDirectory, "RainbowRooms.CloudServer.dll"), "--store", "etcd", "--etcd", endpoints,
                        "--etcd-prefix", Prefix, "--secret-file", secretFile, "--port", port.ToString(CultureInfo.InvariantCulture), "--request-log", "off"],
                    $".info/connected.json?auth={secret}"));
            }

            await SeedAsync(nodes[0].Url, secret);
            LoadRequest Get(int connection, int count) => new("GET", $"Users/{PlayerRecords.Key(connection * 37 + count)}.json");
            LoadRequest Patch(int connection, int count) => new("PATCH", $"Users/{PlayerRecords.Key(connection)}.json", PlayerRecords.StarsJson(count));

            // Every node serves writes for a while before any row is measured. A server just started runs its
            // request path on the runtime's first, unoptimised code until the runtime has compiled it again, which
            // under load takes seconds; the rows are of servers that have been running, as a cluster's are.
            foreach (var node in nodes)
            {
                await LoadRun.RunAsync(node.Url, secret, Connections, TimeSpan.Zero, WarmUp * 2, Patch);
            }

            var ceilings = new List<double>();
            var rows = new List<(double Writes, double Ceiling, double OfCeiling)>();
            for (var used = 1; used <= Nodes; used++)
            {
                var rounds = new List<(double Raw, double Writes)>();
                for (var round = 0; round < Rounds; round++)
                {
                    var raw = await RawPutsAsync(etcd, RoundWarmUp, RoundMeasured);
                    rounds.Add((raw.PerSecond, await SpreadAsync(nodes.Take(used).Select(node => node.Url).ToList(), secret, Patch)));
                }

                Console.WriteLine($"etcd through {used} node(s), rounds of raw puts then PATCHes: " + string.Join(", ", rounds.Select(round => $"{round.Raw:0} / {round.Writes:0}")));
                ceilings.AddRange(rounds.Select(round => round.Raw));
                rows.Add((Measure.Median(rounds.Select(round => round.Writes)), Measure.Median(rounds.Select(round => round.Raw)),
                    Measure.Median(rounds.Select(round => round.Writes / round.Raw))));
            }

            FigureTable.Add($"etcd raw ceiling: put of a player record, {Connections} requests (median of {ceilings.Count} rounds)", "ceiling",
                $"{FigureTable.Text(Measure.Median(ceilings), "F0")} req/s", "-", "-", true);
            for (var used = 1; used <= Nodes; used++)
            {
                var (writes, ceiling, ofCeiling) = rows[used - 1];
                FigureTable.Add($"etcd: durable PATCH through {used} node{(used == 1 ? "" : "s")}, {Connections} connections (median of {Rounds} rounds, each after the ceiling's)",
                    ">= 0.7x ceiling, >= 10x peer", $"{FigureTable.Text(writes, "F0")} req/s",
                    $"{FigureTable.Text(ceiling, "F0")} / {FigureTable.Text(peerWrites, "F0")} req/s",
                    $"{FigureTable.Text(ofCeiling, "F2")} / {FigureTable.Text(writes / peerWrites, "F1")}x", ofCeiling >= 0.7 && writes >= 10 * peerWrites);
            }

            await LoadRun.RunAsync(nodes[0].Url, secret, Connections, TimeSpan.Zero, WarmUp, Get);
            var reads = await LoadRun.RunAsync(nodes[0].Url, secret, Connections, WarmUp, Measured, Get);
            FigureTable.TimesPeer($"etcd: GET of a record on one node, {Connections} connections", reads.PerSecond, peerReads, 10, "req/s");
            Console.WriteLine($"etcd GET detail: median {reads.Milliseconds(0.5):0.00} ms, p99 {reads.Milliseconds(0.99):0.00} ms");

            var fanOut = await new FanOutProbe(nodes[1].Url, secret, $"Users/{PlayerRecords.Key(PlayerRecords.Count - 1)}.json", nodes[0].Url).RunAsync(Listeners, FanOutPatches);
            FigureTable.AtMost($"etcd: PATCH on node A to last of {Listeners} listeners on node B, p99", fanOut.Milliseconds(0.99), 100, "ms", "F2");
            Console.WriteLine($"etcd fan-out detail: median {fanOut.Milliseconds(0.5):0.00} ms, max {fanOut.Milliseconds(1):0.00} ms over {FanOutPatches} patches");
        }
        finally
        {
            nodes.ForEach(node => node.Dispose());
        }
    }

    /// <summary>
    /// Puts of one player record's JSON by as many concurrent requests as the servers get connections.
    /// </summary>
    private static async Task<LoadResult> RawPutsAsync(EtcdClient etcd, TimeSpan warmUp, TimeSpan measured)
    {
        var record = PlayerRecords.Json(0, withId: false);
        async Task<List<long>> PutForAsync(int worker, TimeSpan duration)
        {
            var latencies = new List<long>();
            var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < end)
            {
                var started = Stopwatch.GetTimestamp();
                await etcd.PutAsync($"/rainbow-rooms-raw/Users/{PlayerRecords.Key(worker)}", record);
                latencies.Add(Stopwatch.GetTimestamp() - started);
            }

            return latencies;
        }

        await Task.WhenAll(Enumerable.Range(0, Connections).Select(worker => PutForAsync(worker, warmUp)));
        var clock = Stopwatch.StartNew();
        var all = await Task.WhenAll(Enumerable.Range(0, Connections).Select(worker => PutForAsync(worker, measured)));
        return new LoadResult([.. all.SelectMany(latencies => latencies)], clock.Elapsed);
    }

    /// <summary>
    /// The connections shared out among the nodes, all loaded at once; the sum of their answers a second.
    /// </summary>
    private static async Task<double> SpreadAsync(IReadOnlyList<Uri> nodes, string secret, LoadRun.RequestMaker makeRequest)
    {
        var results = await Task.WhenAll(nodes.Select((node, index) =>
        {
            var share = Connections / nodes.Count + (index < Connections % nodes.Count ? 1 : 0);
            var offset = index * (Connections / nodes.Count + 1);
            return LoadRun.RunAsync(node, secret, share, RoundWarmUp, RoundMeasured, (connection, count) => makeRequest(offset + connection, count));
        }));
        return results.Sum(result => result.PerSecond);
    }

    /// <summary>
    /// The same 1,000 records as the other servers hold, one PUT each (etcd takes at most 128 records a write).
    /// </summary>
    private static async Task SeedAsync(Uri node, string secret)
    {
        using var client = new HttpClient { BaseAddress = node };
        await Parallel.ForEachAsync(Enumerable.Range(0, PlayerRecords.Count), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (index, stop) =>
        {
            using var content = new StringContent(PlayerRecords.Json(index, withId: false), System.Text.Encoding.UTF8, "application/json");
            using var answer = await client.PutAsync($"Users/{PlayerRecords.Key(index)}.json?auth={secret}", content, stop);
            answer.EnsureSuccessStatusCode();
        });
    }
}
