// The cloud server against its goals: reads and durable writes against json-server holding the same records,
// latency at 100 clients, the same under wrk beside a bare Kestrel endpoint and the disk's flush latency, fan-out to
// 1,000 listeners, throughput by connections, and a device's own credential against the operator's secret on the same
// requests. The servers run as child processes on 127.0.0.1 (the bare endpoint in this one); every load is bounded in
// time and count. Prints its detail; its figures go into the run's table.
using System.Text;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Bench.Cloud;

public static class CloudBenchmark
{
    private const string Secret = "bench-secret";
    private const int PeerConnections = 50;
    private const int LatencyClients = 100;
    private const double LatencyClientRate = 100;
    private const int LatencyRounds = 5;
    private const int Listeners = 1000;
    private const int FanOutPatches = 300;
    private const int StoreWriters = 50;
    private const int StoreWritesPerWriter = 200;
    private const int CredentialRounds = 4;
    private static readonly int[] ScalingConnections = [1, 4, 16, 64, 256];
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan ScalingTime = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan RoundWarmUp = TimeSpan.FromSeconds(0.2);
    private static readonly TimeSpan RoundTime = TimeSpan.FromSeconds(1);

    public static async Task RunAsync()
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rainbow-cloud-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            // The store alone: how many concurrent durable writes one flush to disk carries (group commit).
            var store = JournalTreeStore.Open(Path.Combine(scratch, "store"));
            await using (var database = await TreeDatabase.OpenAsync(store, GameRules.Rules))
            {
                // The records first, whole, as the rules want them; only the writes after them are counted.
                await database.WriteAsync(Auth.Operator, TreeWrite.Set(TreePath.Parse("/Users"), TreeJson.Parse(PlayerRecords.CloudUsers())));
                var seedFlushes = store.FlushCount;
                await Task.WhenAll(Enumerable.Range(0, StoreWriters).Select(writer => Task.Run(async () =>
                {
                    for (var index = 0; index < StoreWritesPerWriter; index++)
                    {
                        var place = TreePath.Parse("/Users/" + PlayerRecords.Key(writer) + "/Stars");
                        await database.WriteAsync(Auth.Operator, TreeWrite.Set(place, TreeJson.Parse(index.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                    }
                })));
                FigureTable.AtLeast($"group commit: writes per flush, {StoreWriters} writers", (double)StoreWriters * StoreWritesPerWriter / (store.FlushCount - seedFlushes), 2, "writes");
            }

            var secretFile = Path.Combine(scratch, "secret.txt");
            await File.WriteAllTextAsync(secretFile, Secret);

            using var cloud = await ChildServer.StartAsync("dotnet",
                port => [Path.Combine(AppContext.BaseDirectory, "RainbowRooms.CloudServer.dll"), "--data", Path.Combine(scratch, "cloud"), "--secret-file", secretFile, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--request-log", "off",
                    "--registrations-per-minute", "1000"],
                $".info/connected.json?auth={Secret}");
            using var peer = await PeerServer.StartAsync(scratch);
            await SeedCloudAsync(cloud.Url);
            Console.WriteLine($"{Environment.ProcessorCount} processors; load average at the start {LoadAverage()}");
            Console.WriteLine($"cloud server pid {cloud.ProcessId} at {cloud.Url}, json-server pid {peer.ProcessId} at {peer.Url}, {PlayerRecords.Count} records each");

            LoadRequest CloudGet(int connection, int count) => new("GET", $"Users/{PlayerRecords.Key(connection * 37 + count)}.json");
            LoadRequest CloudPatch(int connection, int count) => new("PATCH", $"Users/{PlayerRecords.Key(connection)}.json", PlayerRecords.StarsJson(count));

            // Both servers (and this program) first get their code compiled to its final tier under the same load.
            foreach (var (server, secret, read, write) in new[] { (cloud.Url, Secret, (LoadRun.RequestMaker)CloudGet, (LoadRun.RequestMaker)CloudPatch), (peer.Url, null, PeerServer.Get, PeerServer.Patch) })
            {
                await LoadRun.RunAsync(server, secret, PeerConnections, TimeSpan.Zero, WarmUp * 2, read);
                await LoadRun.RunAsync(server, secret, PeerConnections, TimeSpan.Zero, WarmUp * 2, write);
            }

            var cloudReads = await LoadRun.RunAsync(cloud.Url, Secret, PeerConnections, WarmUp, Measured, CloudGet);
            var peerReads = await LoadRun.RunAsync(peer.Url, null, PeerConnections, WarmUp, Measured, PeerServer.Get);
            FigureTable.TimesPeer($"cloud reads: GET of a record, {PeerConnections} connections", cloudReads.PerSecond, peerReads.PerSecond, 10, "req/s");

            var cloudWrites = await LoadRun.RunAsync(cloud.Url, Secret, PeerConnections, WarmUp, Measured, CloudPatch);
            var peerWrites = await LoadRun.RunAsync(peer.Url, null, PeerConnections, WarmUp, Measured, PeerServer.Patch);
            FigureTable.TimesPeer($"durable writes: PATCH of Stars, {PeerConnections} connections", cloudWrites.PerSecond, peerWrites.PerSecond, 10, "req/s");

            // The goals hold for 100 clients sending as fast as they are answered; the paced run shows a lighter load.
            // The p99 is the median of short rounds, so that a burst of another program on the machine does not
            // decide the figure; every round is printed.
            var getSaturated = await LoadRun.RunAsync(cloud.Url, Secret, LatencyClients, WarmUp, Measured, CloudGet);
            FigureTable.AtMost($"latency: GET p99, {LatencyClients} clients (median of {LatencyRounds} rounds)", await MedianRoundP99Async(cloud.Url, "GET", CloudGet), 2, "ms", "F2");
            var patchSaturated = await LoadRun.RunAsync(cloud.Url, Secret, LatencyClients, WarmUp, Measured, CloudPatch);
            FigureTable.AtMost($"latency: durable PATCH p99, {LatencyClients} clients (median of {LatencyRounds} rounds)", await MedianRoundP99Async(cloud.Url, "PATCH", CloudPatch), 5, "ms", "F2");
            var getLatency = await LoadRun.RunAsync(cloud.Url, Secret, LatencyClients, WarmUp, Measured, CloudGet, LatencyClientRate);
            var patchLatency = await LoadRun.RunAsync(cloud.Url, Secret, LatencyClients, WarmUp, Measured, CloudPatch, LatencyClientRate);

            // The same server under wrk, beside the bare Kestrel endpoint and the disk's flush latency.
            await WrkComparison.RunAsync(cloud.Url, Secret, scratch);

            // A device's credential on the requests of its own record against the operator's secret on the same ones,
            // in alternating rounds, so that both meet the same machine.
            var devices = await RegisterDevicesAsync(cloud.Url, PeerConnections);
            LoadRequest OwnGet(int connection, int count) => new("GET", $"Users/{PlayerRecords.Key(connection)}.json");
            foreach (var (name, make) in new[] { ("GET of its own record", (LoadRun.RequestMaker)OwnGet), ("durable PATCH of its own Stars", CloudPatch) })
            {
                var (operatorRate, deviceRate) = (0.0, 0.0);
                for (var round = 0; round < 2 * CredentialRounds; round++)
                {
                    // Each goes first in every other round, so that neither always meets the other's leftovers.
                    var asDevice = round % 2 == 1 ^ round / 2 % 2 == 1;
                    var rate = (await LoadRun.RunWithCredentialsAsync(cloud.Url, connection => asDevice ? devices[connection] : Secret, PeerConnections, RoundWarmUp, RoundTime, make)).PerSecond;
                    (operatorRate, deviceRate) = asDevice ? (operatorRate, deviceRate + rate) : (operatorRate + rate, deviceRate);
                }

                FigureTable.TimesPeer($"device credential: {name}, {PeerConnections} conn. (peer: secret)", deviceRate / CredentialRounds, operatorRate / CredentialRounds, 0.9, "req/s");
            }

            var fanOut = await new FanOutProbe(cloud.Url, Secret, $"Users/{PlayerRecords.Key(PlayerRecords.Count - 1)}.json").RunAsync(Listeners, FanOutPatches);
            FigureTable.AtMost($"fan-out: PATCH to last of {Listeners} listeners, p99", fanOut.Milliseconds(0.99), 50, "ms", "F2");

            Console.WriteLine();
            Console.WriteLine("Cloud server throughput by connections (closed loop, req/s; latency median / p99 in ms):");
            Console.WriteLine($"{"connections",12} {"GET",10} {"GET ms",14} {"PATCH",10} {"PATCH ms",14}");
            foreach (var connections in ScalingConnections)
            {
                var reads = await LoadRun.RunAsync(cloud.Url, Secret, connections, TimeSpan.FromSeconds(0.5), ScalingTime, CloudGet);
                var writes = await LoadRun.RunAsync(cloud.Url, Secret, connections, TimeSpan.FromSeconds(0.5), ScalingTime, CloudPatch);
                Console.WriteLine($"{connections,12} {reads.PerSecond,10:0} {$"{reads.Milliseconds(0.5):0.00} / {reads.Milliseconds(0.99):0.00}",14} {writes.PerSecond,10:0} {$"{writes.Milliseconds(0.5):0.00} / {writes.Milliseconds(0.99):0.00}",14}");
            }

            Console.WriteLine();
            Console.WriteLine($"fan-out detail: median {fanOut.Milliseconds(0.5):0.00} ms, max {fanOut.Milliseconds(1):0.00} ms over {FanOutPatches} patches");
            foreach (var (name, result) in new[] { ($"GET, paced at {LatencyClientRate:0}/s each", getLatency), ($"PATCH, paced at {LatencyClientRate:0}/s each", patchLatency), ("GET, closed loop", getSaturated), ("PATCH, closed loop", patchSaturated) })
            {
                Console.WriteLine($"latency detail, {LatencyClients} clients, {name}: {result.PerSecond:0} req/s, median {result.Milliseconds(0.5):0.00} ms, p99 {result.Milliseconds(0.99):0.00} ms, p99.9 {result.Milliseconds(0.999):0.00} ms");
            }
            Console.WriteLine($"load average at the end {LoadAverage()} (other programs on the machine lengthen the latency tails)");

            Console.WriteLine();
            await EtcdBenchmark.RunAsync(scratch, Secret, secretFile, peerReads.PerSecond, peerWrites.PerSecond);
        }
        finally
        {
            // Unload: the children are killed by their using blocks; the scratch folder goes with the run.
            Directory.Delete(scratch, recursive: true);
        }
    }

    // Runs the 100 clients in short rounds and prints each round; the figure is the median of the rounds' p99.
    private static async Task<double> MedianRoundP99Async(Uri server, string name, LoadRun.RequestMaker makeRequest)
    {
        var rounds = new List<LoadResult>();
        for (var round = 0; round < LatencyRounds; round++)
        {
            rounds.Add(await LoadRun.RunAsync(server, Secret, LatencyClients, RoundWarmUp, RoundTime, makeRequest));
        }

        Console.WriteLine($"latency rounds, {LatencyClients} clients, {name}: " + string.Join(", ", rounds.Select(result => $"p99 {result.Milliseconds(0.99):0.00} ms at {result.PerSecond:0} req/s")));
        return Measure.Median(rounds.Select(result => result.Milliseconds(0.99)));
    }

    // The machine's load over the last minute, where the system tells it.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    // Registers the devices of the first records, as their games would, and gives their tokens by record.
    private static async Task<string[]> RegisterDevicesAsync(Uri server, int count)
    {
        using var client = new HttpClient { BaseAddress = server };
        var tokens = new string[count];
        for (var index = 0; index < count; index++)
        {
            using var answer = await client.PostAsync(".devices.json", new StringContent($$"""{"DeviceId":"{{PlayerRecords.DeviceId(index)}}"}""", Encoding.UTF8, "application/json"));
            answer.EnsureSuccessStatusCode();
            using var body = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            tokens[index] = body.RootElement.GetProperty("token").GetString()!;
        }

        return tokens;
    }

    // Puts the same 1,000 records into the cloud server in one write.
    private static async Task SeedCloudAsync(Uri server)
    {
        using var client = new HttpClient { BaseAddress = server };
        using var request = new HttpRequestMessage(HttpMethod.Put, $"Users.json?auth={Secret}")
        {
            Content = new StringContent(PlayerRecords.CloudUsers(), Encoding.UTF8, "application/json"),
        };
        using var answer = await client.SendAsync(request);
        answer.EnsureSuccessStatusCode();
    }
}
