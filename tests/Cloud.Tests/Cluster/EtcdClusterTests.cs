using System.Diagnostics;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.Cloud.Tests.Cluster;

/// Server nodes side by side on one three-member etcd cluster: a change made through one node reaches the
/// listeners of the other, the game plays through either, and a cluster without its quorum refuses clearly and
/// serves again by itself once a member returns.
public sealed class EtcdClusterTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task PatchThroughOneNode_ReachesAListenerOnTheOther_AndTheGameWorksThroughEither()
    {
        using var cluster = await EtcdCluster.StartAsync(3);
        var prefix = $"/test-{Guid.NewGuid():N}/";
        await using var nodeA = await StartNodeAsync(cluster, prefix, "a");
        await using var nodeB = await StartNodeAsync(cluster, prefix, "b");
        await using var clientA = CloudDatabase.ForServer(nodeA.Url, RunningServer.Secret);
        await using var clientB = CloudDatabase.ForServer(nodeB.Url, RunningServer.Secret);

        await clientA.RootReference.Child("Users/u1").SetRawJsonValueAsync(UserRecord.Json("u1", "phone-a", stars: 2));
        var heardOnB = new ChangeRecorder();
        clientB.RootReference.Child("Users/u1").ValueChanged += heardOnB.Handle;
        Assert.Equal(2, UserRecord.Stars(await heardOnB.NextJsonAsync()));

        var patch = await nodeA.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":3}""");
        Assert.Equal(200, patch.Status);
        Assert.Equal(3, UserRecord.Stars(await heardOnB.NextJsonAsync()));

        await GameRecordFlow.PlayAsync(clientA, clientB, "phone-b");
        await GameRecordFlow.PlayAsync(clientB, clientA, "phone-c");
    }

    [Fact]
    public async Task WithoutQuorum_WritesAndReadsAreRefusedClearly_AndServiceReturnsWithAMember()
    {
        using var cluster = await EtcdCluster.StartAsync(3);
        await using var node = await StartNodeAsync(cluster, $"/test-{Guid.NewGuid():N}/", "node");
        Assert.Equal(200, (await node.PutAsync("/Users/u1.json", UserRecord.Json("u1", "phone-a", stars: 1))).Status);

        cluster.Kill(1);
        cluster.Kill(2);
        var timer = Stopwatch.StartNew();
        var refused = await node.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":2}""");
        Assert.Equal(503, refused.Status);
        Assert.Contains("quorum", refused.Error);
        Assert.InRange(timer.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(8));

        // By now the node has gone unconfirmed for longer than it answers reads from its copy.
        var read = await node.GetAsync("/Users/u1.json");
        Assert.Equal(503, read.Status);
        Assert.Contains("quorum", read.Error);

        cluster.Restart(1);
        var written = await RetryUntilAsync(() => node.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":4}"""), TimeSpan.FromSeconds(30));
        Assert.Equal(200, written.Status);
        var readBack = await RetryUntilAsync(() => node.GetAsync("/Users/u1.json"), TimeSpan.FromSeconds(10));
        Assert.Equal(4, UserRecord.Stars(readBack.Body));
    }

    private Task<RunningServer> StartNodeAsync(EtcdCluster cluster, string prefix, string name) =>
        RunningServer.StartAsync(folder.File(name), DatabaseRules.Game, settings => settings with
        {
            Etcd = new EtcdSettings { Endpoints = cluster.EndpointUris, Prefix = prefix },
        });

    private static async Task<HttpAnswer> RetryUntilAsync(Func<Task<HttpAnswer>> request, TimeSpan limit)
    {
        var timer = Stopwatch.StartNew();
        while (true)
        {
            var answer = await request();
            if (answer.Status == 200 || timer.Elapsed > limit)
            {
                return answer;
            }

            await Task.Delay(200);
        }
    }
}
