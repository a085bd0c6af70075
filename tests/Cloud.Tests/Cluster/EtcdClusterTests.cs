using System.Diagnostics;
using dotnet_etcd;
using Etcdserverpb;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Cluster;

/// <summary>
/// Server nodes side by side on one three-member etcd cluster: a change made through one node reaches the
/// listeners of the other, the game plays through either, and a cluster without its quorum refuses clearly and
/// serves again by itself once a member returns.
/// </summary>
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

        // A read waits for the cluster to confirm the node's copy, and is refused when it cannot.
        var read = await node.GetAsync("/Users/u1.json");
        Assert.Equal(503, read.Status);
        Assert.True(read.Error.Contains("quorum", StringComparison.Ordinal), read.Error);

        cluster.Restart(1);
        var written = await RetryUntilAsync(() => node.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":4}"""), TimeSpan.FromSeconds(30));
        Assert.True(written.Status == 200, written.Body);
        var readBack = await RetryUntilAsync(() => node.GetAsync("/Users/u1/Stars.json"), TimeSpan.FromSeconds(10));
        Assert.Equal((200, "4"), (readBack.Status, readBack.Body));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task NodeThatLostItsWatch_CatchesUpWithoutMissingOrRepeatingAChange(bool compacted)
    {
        using var cluster = await EtcdCluster.StartAsync(3);
        var prefix = $"/test-{Guid.NewGuid():N}/";

        // Node A talks to the first member only, so that killing it cuts A off while B goes on writing.
        await using var nodeA = await StartNodeAsync(cluster, prefix, "a", cluster.EndpointUris.Take(1).ToList());
        await using var nodeB = await StartNodeAsync(cluster, prefix, "b", cluster.EndpointUris.Skip(1).ToList());
        await using var clientA = CloudDatabase.ForServer(nodeA.Url, RunningServer.Secret);
        await nodeB.PutAsync("/Users/u1.json", UserRecord.Json("u1", "phone-a", stars: 1));

        // Another node's write reaches A through the watch, a moment after B answered it.
        Assert.Equal("1", (await RetryUntilAsync(() => nodeA.GetAsync("/Users/u1/Stars.json"), TimeSpan.FromSeconds(10), answer => answer.Body == "1")).Body);
        var heardOnA = new ChangeRecorder();
        clientA.RootReference.Child("Users/u1").ValueChanged += heardOnA.Handle;
        Assert.Equal(1, UserRecord.Stars(await heardOnA.NextJsonAsync()));

        cluster.Kill(0);
        foreach (var stars in new[] { 2, 3, 4 })
        {
            var patch = await nodeB.SendAsync(HttpMethod.Patch, "/Users/u1.json", $$"""{"Stars":{{stars}}}""");
            Assert.True(patch.Status == 200, patch.Body);
        }

        if (compacted)
        {
            using var etcd = new EtcdClient(string.Join(',', cluster.EndpointUris.Skip(1).Select(uri => uri.GetLeftPart(UriPartial.Authority))));
            var now = (await etcd.GetAsync(prefix + "Users/u1")).Header.Revision;
            await etcd.CompactAsync(new CompactionRequest { Revision = now, Physical = true });
        }

        cluster.Restart(0);

        // Resumed, A hears every change once, in order. Compacted away, the changes in between are gone and A loads
        // the record anew, hearing its last value once (unless the restarted member had not yet caught up with the
        // compaction when A came back: then A still resumes and hears every change).
        var heard = new List<int>();
        while (heard.LastOrDefault() != 4)
        {
            heard.Add(UserRecord.Stars(await heardOnA.NextJsonAsync(seconds: 20)));
        }

        Assert.True(compacted ? heard is [4] or [2, 3, 4] : heard is [2, 3, 4], string.Join(',', heard));
        Assert.True(await heardOnA.StaysQuietAsync(0.5));
        var readOnA = await RetryUntilAsync(() => nodeA.GetAsync("/Users/u1/Stars.json"), TimeSpan.FromSeconds(10), answer => answer.Body == "4");
        Assert.Equal("4", readOnA.Body);
    }

    [Fact]
    public async Task WriteOfMoreRecordsThanEtcdTakesAtOnce_IsRefusedWithItsLimit_AndChangesNothing()
    {
        await using var node = await RunningServer.StartOnAsync(RunningServer.Etcd, folder.File("node"));
        var records = string.Join(',', Enumerable.Range(0, 200).Select(index => $$"""
            "r{{index}}":{"score":{{index}}}
            """));
        var refused = await node.SendAsync(HttpMethod.Patch, "/Scores.json", "{" + records + "}");
        Assert.Equal(400, refused.Status);
        Assert.Contains("--max-txn-ops", refused.Error);
        Assert.Equal("null", (await node.GetAsync("/Scores.json")).Body);
    }

    [Fact]
    public async Task NodeStartingOnATreeOfManyPages_LoadsEveryRecord()
    {
        var etcd = await EtcdCluster.SharedAsync();
        var prefix = $"/test-{Guid.NewGuid():N}/";
        using (var client = new EtcdClient(etcd.Endpoints))
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, 4500), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (index, _) =>
                await client.PutAsync($"{prefix}Users/u{index:D4}", UserRecord.Json($"u{index:D4}", $"phone-{index % 7}", stars: index)));
        }

        await using var node = await StartNodeAsync(etcd, prefix, "node");
        var users = (await node.GetAsync("/Users.json")).Json;
        Assert.Equal(4500, users.EnumerateObject().Count());
        Assert.Equal(4499, UserRecord.Stars(users.GetProperty("u4499").GetRawText()));
        var onePhone = await node.GetAsync("/Users.json?orderBy=%22DeviceId%22&equalTo=%22phone-3%22");
        Assert.Equal(Enumerable.Range(0, 4500).Count(index => index % 7 == 3), onePhone.Json.EnumerateObject().Count());
    }

    private Task<RunningServer> StartNodeAsync(EtcdCluster cluster, string prefix, string name, IReadOnlyList<Uri>? endpoints = null) =>
        RunningServer.StartAsync(folder.File(name), GameRules.Rules, settings => settings with
        {
            Etcd = new EtcdSettings { Endpoints = endpoints ?? cluster.EndpointUris, Prefix = prefix },
        });

    /// <summary>
    /// Repeats the request until its answer is a 200 (and passes the check, when one is given) or time runs out.
    /// </summary>
    private static async Task<HttpAnswer> RetryUntilAsync(Func<Task<HttpAnswer>> request, TimeSpan limit, Func<HttpAnswer, bool>? check = null)
    {
        var timer = Stopwatch.StartNew();
        while (true)
        {
            var answer = await request();
            if ((answer.Status == 200 && (check?.Invoke(answer) ?? true)) || timer.Elapsed > limit)
            {
                return answer;
            }

            await Task.Delay(200);
        }
    }
}
