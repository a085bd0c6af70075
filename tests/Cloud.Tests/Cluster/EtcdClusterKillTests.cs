// Fifty clients write through two server nodes on a three-member etcd cluster while one member is killed with
// SIGKILL and started again, and then one server node is. The test run writes for 8 s; the long run of 20 s:
//   CLOUD_CLUSTER_SECONDS=20 dotnet test tests/Cloud.Tests --filter FullyQualifiedName~EtcdClusterKillTests
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using dotnet_etcd;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Cluster;

public sealed class EtcdClusterKillTests(ITestOutputHelper log) : IDisposable
{
    private const string Secret = "cluster-secret-93c2";
    private const int Clients = 50;
    private const int DefaultSeconds = 8;

    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task MemberAndNodeKilledWhileWriting_KeepEveryAnsweredWrite_AndListenersSeeEachRecordInOrder()
    {
        var asked = Environment.GetEnvironmentVariable("CLOUD_CLUSTER_SECONDS");
        var seconds = asked is null ? DefaultSeconds : int.Parse(asked, CultureInfo.InvariantCulture);
        File.WriteAllText(folder.File("secret"), Secret);
        var prefix = $"/test-{Guid.NewGuid():N}/";
        using var cluster = await EtcdCluster.StartAsync(3);

        // The nodes are the test's own processes: they go when it ends, whatever its outcome.
        var nodes = new ServerProcess?[2];
        try
        {
            nodes[0] = await ServerProcess.StartOnEtcdAsync(cluster.Endpoints, prefix, folder.File("secret"));
            nodes[1] = await ServerProcess.StartOnEtcdAsync(cluster.Endpoints, prefix, folder.File("secret"));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var urls = nodes.Select(node => node!.Url).ToArray();
            for (var client = 0; client < Clients; client++)
            {
                var created = await SendAsync(http, urls[client % 2], HttpMethod.Put, Record(client), UserRecord.Json($"w{client}", $"device-{client}"));
                Assert.Equal(200, created);
            }

            // Every record is watched through the node that the test does not kill, half of them also through the other.
            await using var steady = CloudDatabase.ForServer(urls[0], Secret);
            await using var killed = CloudDatabase.ForServer(urls[1], Secret);
            var heard = Enumerable.Range(0, Clients).Select(_ => new StarsHeard()).ToArray();
            var heardOnKilled = Enumerable.Range(0, Clients / 2).Select(_ => new StarsHeard()).ToArray();
            for (var client = 0; client < Clients; client++)
            {
                steady.RootReference.Child(Record(client)[..^".json".Length]).ValueChanged += heard[client].Handle;
                if (client < heardOnKilled.Length)
                {
                    killed.RootReference.Child(Record(client)[..^".json".Length]).ValueChanged += heardOnKilled[client].Handle;
                }
            }

            var answered = new int[Clients];
            var attempted = new int[Clients];
            var unanswered = new int[Clients];
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var writers = Enumerable.Range(0, Clients).Select(client => Task.Run(() => WriteAsync(http, urls, client, answered, attempted, unanswered, stop.Token))).ToList();

            var timer = Stopwatch.StartNew();
            // The leader: the writes handed on to it as it dies are lost without an answer, and the members elect another.
            await UntilAsync(timer, seconds * 0.15);
            var leader = await cluster.LeaderAsync();
            cluster.Kill(leader);
            await UntilAsync(timer, seconds * 0.3);
            cluster.Restart(leader);
            await UntilAsync(timer, seconds * 0.5);
            var port = urls[1].Port;
            nodes[1]!.Kill();
            await UntilAsync(timer, seconds * 0.6);
            nodes[1]!.Dispose();
            nodes[1] = null;
            nodes[1] = await ServerProcess.StartOnEtcdAsync(cluster.Endpoints, prefix, folder.File("secret"), port);
            await Task.WhenAll(writers);
            log.WriteLine($"{answered.Sum()} writes answered in {seconds} s; {unanswered.Sum()} sent while a node or member was down got no answer and were sent again");

            // Every answered write is in etcd itself, read without any server in between.
            using var etcd = new EtcdClient(cluster.Endpoints);
            for (var client = 0; client < Clients; client++)
            {
                var stored = await etcd.GetValAsync(prefix + $"Users/w{client}");
                Assert.InRange(UserRecord.Stars(stored), answered[client], attempted[client]);
                Assert.True(answered[client] > 0, $"client {client} had no write answered");
                await heard[client].UntilAsync(UserRecord.Stars(stored));
                Assert.True(heard[client].InOrder, $"record {client} was heard out of order: {heard[client]}");
                if (client < heardOnKilled.Length)
                {
                    await heardOnKilled[client].UntilAsync(UserRecord.Stars(stored));
                    Assert.True(heardOnKilled[client].InOrder, $"record {client} was heard out of order on the restarted node: {heardOnKilled[client]}");
                }
            }

            await using var onRestarted = CloudDatabase.ForServer(nodes[1]!.Url, Secret);
            await GameRecordFlow.PlayAsync(steady, onRestarted, "phone-after-a");
            await GameRecordFlow.PlayAsync(onRestarted, steady, "phone-after-b");
        }
        finally
        {
            foreach (var node in nodes)
            {
                node?.Dispose();
            }
        }
    }

    private static string Record(int client) => $"/Users/w{client}.json";

    /// <summary>
    /// Writes the record's next star count through the nodes in turn; a write that got no answer is sent again
    /// with the same count (writes of a count can be repeated), and only an answered one moves on.
    /// </summary>
    private static async Task WriteAsync(HttpClient http, Uri[] urls, int client, int[] answered, int[] attempted, int[] unanswered, CancellationToken stop)
    {
        var turn = client;
        while (!stop.IsCancellationRequested)
        {
            var next = answered[client] + 1;
            attempted[client] = next;
            var status = await SendAsync(http, urls[turn++ % urls.Length], HttpMethod.Patch, Record(client), $$"""{"Stars":{{next}}}""");
            if (status == 200)
            {
                answered[client] = next;
            }
            else
            {
                unanswered[client]++;
                await Task.Delay(50, CancellationToken.None);
            }
        }
    }

    private static async Task<int> SendAsync(HttpClient http, Uri node, HttpMethod method, string path, string body)
    {
        using var request = new HttpRequestMessage(method, new Uri(node, path + "?auth=" + Secret))
        {
            Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        try
        {
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }

    private static async Task UntilAsync(Stopwatch timer, double seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - timer.Elapsed;
        if (left > TimeSpan.Zero)
        {
            await Task.Delay(left);
        }
    }

    /// <summary>The star counts a listener heard for one record, in the order heard.</summary>
    private sealed class StarsHeard
    {
        private readonly List<int> counts = [];
        private readonly SemaphoreSlim changed = new(0);

        /// <summary>
        /// A reconnected listener hears the whole value again, so a count may repeat, but never go back.
        /// </summary>
        public bool InOrder
        {
            get
            {
                lock (counts)
                {
                    return counts.Zip(counts.Skip(1)).All(pair => pair.First <= pair.Second);
                }
            }
        }

        public void Handle(object? sender, ValueChangedEventArgs change)
        {
            if (change.Snapshot?.GetRawJsonValue() is { } json)
            {
                lock (counts)
                {
                    counts.Add(UserRecord.Stars(json));
                }

                changed.Release();
            }
        }

        public async Task UntilAsync(int count)
        {
            var timer = Stopwatch.StartNew();
            while (Last() != count)
            {
                Assert.True(timer.Elapsed < TimeSpan.FromSeconds(15), $"the listener stopped at {Last()}, not {count}");
                await changed.WaitAsync(TimeSpan.FromMilliseconds(200));
            }
        }

        public override string ToString()
        {
            lock (counts)
            {
                return string.Join(',', counts);
            }
        }

        private int Last()
        {
            lock (counts)
            {
                return counts.Count == 0 ? -1 : counts[^1];
            }
        }
    }
}
