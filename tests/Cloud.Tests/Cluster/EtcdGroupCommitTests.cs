using System.Text.Json;
using dotnet_etcd;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudServer.Etcd;

namespace RainbowRooms.Cloud.Tests.Cluster;

/// <summary>
/// Writes that reach a node together go to etcd as one transaction: they must still be made each as it was sent,
/// be heard on every node as the writes they were, and lose nothing when another node changes one of their records
/// at the same moment.
/// </summary>
public sealed class EtcdGroupCommitTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task RecordsCreatedAndPatchedTogether_ShareTransactions_AndTheOtherNodeHearsEveryWrite()
    {
        var etcd = await EtcdCluster.SharedAsync();
        var prefix = $"/test-{Guid.NewGuid():N}/";
        await using var nodeA = await StartNodeAsync(etcd, prefix, "a");
        await using var nodeB = await StartNodeAsync(etcd, prefix, "b");
        for (var index = 0; index <= 11; index++)
        {
            Assert.Equal(200, (await nodeA.PutAsync($"/Users/e{index}.json", UserRecord.Json($"e{index}", $"phone-e{index}", stars: 1))).Status);
        }

        var (status, stream) = await RawEventStream.OpenAsync(nodeB, "/Users.json", RunningServer.Secret);
        Assert.Equal(200, status);
        using var heardOnB = stream!;
        Assert.Equal("put", (await heardOnB.NextChangeAsync()).Name);

        // Every request gets a connection of its own first, so that the writes below reach the node together.
        await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => nodeA.GetAsync("/.info/connected.json")));
        var creates = Enumerable.Range(0, 10).Select(index => nodeA.PutAsync($"/Users/c{index}.json", UserRecord.Json($"c{index}", $"phone-c{index}", stars: index)));
        var patches = Enumerable.Range(0, 10).Select(index => nodeA.SendAsync(HttpMethod.Patch, $"/Users/e{index}.json", """{"Stars":5}"""));
        var createAndPatch = nodeA.SendAsync(HttpMethod.Patch, "/Users.json", $$"""{"c10":{{UserRecord.Json("c10", "phone-c10", stars: 10)}},"e10/Stars":7}""");
        var refused = nodeA.SendAsync(HttpMethod.Patch, "/Users/e11.json", """{"Stars":"lots"}""");
        var answers = await Task.WhenAll([.. creates, .. patches, createAndPatch]);
        Assert.All(answers, answer => Assert.True(answer.Status == 200, answer.Body));
        Assert.Equal(400, (await refused).Status);

        // Each transaction is one revision of etcd's, which every key it wrote carries: the 21 writes took fewer.
        using var client = new EtcdClient(etcd.Endpoints);
        var written = (await client.GetRangeAsync(prefix + "Users/")).Kvs.Where(kv => !kv.Key.ToStringUtf8().EndsWith("e11", StringComparison.Ordinal));
        Assert.InRange(written.Select(kv => kv.ModRevision).Distinct().Count(), 1, answers.Length - 1);

        var users = (await nodeB.GetAsync("/Users.json")).Json;
        Assert.Equal((await nodeA.GetAsync("/Users.json")).Compact, JsonSerializer.Serialize(users));
        Assert.All(Enumerable.Range(0, 11), index => Assert.Equal(index, UserRecord.Stars(users.GetProperty($"c{index}").GetRawText())));
        Assert.All(Enumerable.Range(0, 10), index => Assert.Equal(5, UserRecord.Stars(users.GetProperty($"e{index}").GetRawText())));
        Assert.Equal(7, UserRecord.Stars(users.GetProperty("e10").GetRawText()));
        Assert.Equal(1, UserRecord.Stars(users.GetProperty("e11").GetRawText()));

        // Node B tells its listener each write as it was sent, not the transactions they went in.
        var heard = new List<(string Name, string Path)>();
        while (heard.Count < answers.Length)
        {
            var (name, data) = await heardOnB.NextChangeAsync();
            heard.Add((name, JsonDocument.Parse(data).RootElement.GetProperty("path").GetString()!));
        }

        List<(string, string)> expected = [.. Enumerable.Range(0, 10).Select(index => ("put", $"/c{index}")), .. Enumerable.Range(0, 10).Select(index => ("patch", $"/e{index}")), ("patch", "/")];
        Assert.Equal(expected.Order(), heard.Order());
    }

    [Fact]
    public async Task BatchMeetingAnotherNodesWritesOfOneOfItsRecords_LosesNoUpdate()
    {
        var etcd = await EtcdCluster.SharedAsync();
        var prefix = $"/test-{Guid.NewGuid():N}/";
        await using var nodeA = await StartNodeAsync(etcd, prefix, "a");
        await using var nodeB = await StartNodeAsync(etcd, prefix, "b");
        const int records = 20;
        const int rounds = 25;
        const int otherWrites = 150;
        var scores = string.Join(',', Enumerable.Range(0, records).Select(index => $$"""
            "s{{index}}":{"a":0,"b":0,"c":0}
            """));
        Assert.Equal(200, (await nodeA.PutAsync("/Scores.json", "{" + scores + "}")).Status);

        // Node B keeps changing two other children of s0 while node A patches one child of every record in bursts,
        // so that node A's transactions keep meeting a revision of s0 its copy has not heard of yet.
        var otherNode = new[] { "b", "c" }.Select(child => Task.Run(async () =>
        {
            for (var write = 1; write <= otherWrites; write++)
            {
                var answer = await nodeB.SendAsync(HttpMethod.Patch, "/Scores/s0.json", $$"""{"{{child}}":{{write}}}""");
                Assert.True(answer.Status == 200, answer.Body);
            }
        })).ToList();
        for (var round = 1; round <= rounds; round++)
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, records).Select(index => nodeA.SendAsync(HttpMethod.Patch, $"/Scores/s{index}.json", $$"""{"a":{{round}}}""")));
            Assert.All(answers, answer => Assert.True(answer.Status == 200, answer.Body));
        }

        await Task.WhenAll(otherNode);
        foreach (var node in new[] { nodeA, nodeB })
        {
            var stored = (await node.GetAsync("/Scores.json")).Json;
            Assert.Equal($$"""{"a":{{rounds}},"b":{{otherWrites}},"c":{{otherWrites}}}""", JsonSerializer.Serialize(stored.GetProperty("s0")));
            Assert.All(Enumerable.Range(1, records - 1), index => Assert.Equal($$"""{"a":{{rounds}},"b":0,"c":0}""", JsonSerializer.Serialize(stored.GetProperty($"s{index}"))));
        }
    }

    /// <summary>
    /// A node takes its own transactions into its copy as etcd answers them, and with several on their way they come
    /// back in any order, some after another node's change it has not heard of yet: its own listener must still hear
    /// every write once, in etcd's order, and its copy end as the other node's.
    /// </summary>
    [Fact]
    public async Task TransactionsAnsweredOutOfOrder_ReachTheNodesOwnListenerInOrder_AndItsCopyMatchesTheOthers()
    {
        var etcd = await EtcdCluster.SharedAsync();
        var prefix = $"/test-{Guid.NewGuid():N}/";
        await using var nodeA = await StartNodeAsync(etcd, prefix, "a");
        await using var nodeB = await StartNodeAsync(etcd, prefix, "b");
        const int records = 40;
        const int rounds = 25;
        const int otherWrites = 200;
        var scores = string.Join(',', Enumerable.Range(0, records).Select(index => $$"""
            "s{{index}}":{"n":0}
            """));
        Assert.Equal(200, (await nodeA.PutAsync("/Scores.json", "{" + scores + ""","b":{"n":0}}""")).Status);
        var (status, stream) = await RawEventStream.OpenAsync(nodeA, "/Scores.json", RunningServer.Secret);
        Assert.Equal(200, status);
        using var heardOnA = stream!;
        Assert.Equal("put", (await heardOnA.NextChangeAsync()).Name);

        var otherNode = Task.Run(async () =>
        {
            for (var write = 1; write <= otherWrites; write++)
            {
                var answer = await nodeB.SendAsync(HttpMethod.Patch, "/Scores/b.json", $$"""{"n":{{write}}}""");
                Assert.True(answer.Status == 200, answer.Body);
            }
        });
        await Task.WhenAll(Enumerable.Range(0, records).Select(index => Task.Run(async () =>
        {
            for (var round = 1; round <= rounds; round++)
            {
                var answer = await nodeA.SendAsync(HttpMethod.Patch, $"/Scores/s{index}.json", $$"""{"n":{{round}}}""");
                Assert.True(answer.Status == 200, answer.Body);
            }
        })));
        await otherNode;

        var heard = new Dictionary<string, List<int>>();
        for (var change = 0; change < records * rounds + otherWrites; change++)
        {
            var (name, data) = await heardOnA.NextChangeAsync();
            Assert.Equal("patch", name);
            var write = JsonDocument.Parse(data).RootElement;
            var record = write.GetProperty("path").GetString()!;
            heard.TryAdd(record, []);
            heard[record].Add(write.GetProperty("data").GetProperty("n").GetInt32());
        }

        Assert.Equal(Enumerable.Range(1, otherWrites), heard["/b"]);
        Assert.All(Enumerable.Range(0, records), index => Assert.Equal(Enumerable.Range(1, rounds), heard[$"/s{index}"]));
        var onA = (await nodeA.GetAsync("/Scores.json")).Compact;
        Assert.Equal(onA, (await nodeB.GetAsync("/Scores.json")).Compact);
        Assert.Equal($$"""{"n":{{otherWrites}}}""", JsonSerializer.Serialize(JsonDocument.Parse(onA).RootElement.GetProperty("b")));
    }

    /// <summary>
    /// A node of the version before group commit writes its write alone under the write key, not in a list; a
    /// node heard beside it on the same cluster (while the nodes are replaced one by one) tells its listeners the
    /// same event either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WriteKeyHoldingOneWriteOrAList_GivesListenersTheWriteAsSent(bool listed)
    {
        var etcd = await EtcdCluster.SharedAsync();
        var prefix = $"/test-{Guid.NewGuid():N}/";
        await using var node = await StartNodeAsync(etcd, prefix, "node");
        Assert.Equal(200, (await node.PutAsync("/Users/u1.json", UserRecord.Json("u1", "phone-a", stars: 1))).Status);
        var (status, stream) = await RawEventStream.OpenAsync(node, "/Users/u1.json", RunningServer.Secret);
        Assert.Equal(200, status);
        using var heard = stream!;
        Assert.Equal("put", (await heard.NextChangeAsync()).Name);

        const string write = """{"kind":"update","path":"/Users/u1","value":{"Stars":4}}""";
        var transaction = new Etcdserverpb.TxnRequest();
        foreach (var (key, value) in new[] { ("Users/u1", UserRecord.Json("u1", "phone-a", stars: 4)), (".write", listed ? $"[{write}]" : write) })
        {
            transaction.Success.Add(new Etcdserverpb.RequestOp
            {
                RequestPut = new Etcdserverpb.PutRequest { Key = Google.Protobuf.ByteString.CopyFromUtf8(prefix + key), Value = Google.Protobuf.ByteString.CopyFromUtf8(value) },
            });
        }

        using var client = new EtcdClient(etcd.Endpoints);
        await client.TransactionAsync(transaction);
        var (name, data) = await heard.NextChangeAsync();
        Assert.Equal(("patch", """{"path":"/","data":{"Stars":4}}"""), (name, JsonSerializer.Serialize(JsonDocument.Parse(data).RootElement)));
        Assert.Equal("4", (await node.GetAsync("/Users/u1/Stars.json")).Body);
    }

    private Task<RunningServer> StartNodeAsync(EtcdCluster cluster, string prefix, string name) =>
        RunningServer.StartAsync(folder.File(name), TestRules.Open, settings => settings with
        {
            Etcd = new EtcdSettings { Endpoints = cluster.EndpointUris, Prefix = prefix },
        });
}
