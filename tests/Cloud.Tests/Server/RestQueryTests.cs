using RainbowRooms.Cloud.Tests.Support;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// Queries over HTTP: orderBy with equalTo, startAt, endAt, limitToFirst and limitToLast (values JSON-encoded), the
/// answer an object keyed by child key in query order, and the refusals of queries that cannot be run.
/// </summary>
public sealed class RestQueryTests : IDisposable
{
    private readonly TestFolder folder = new();

    public static IEnumerable<object?[]> QueryCases => RunningServer.OnEachStore(
        ["orderBy=\"score\"", "eve,bob,cid,dee,ann"],
        ["orderBy=\"score\"&equalTo=20", "cid,dee"],
        ["orderBy=\"score\"&startAt=20", "cid,dee,ann"],
        ["orderBy=\"score\"&endAt=20", "eve,bob,cid,dee"],
        ["orderBy=\"score\"&startAt=15&endAt=25", "cid,dee"],
        ["orderBy=\"score\"&limitToFirst=2", "eve,bob"],
        ["orderBy=\"score\"&limitToLast=2", "dee,ann"],
        ["orderBy=\"score\"&startAt=10&limitToFirst=2", "bob,cid"],
        ["orderBy=\"score\"&equalTo=null", "eve"],
        ["orderBy=\"$key\"&startAt=\"c\"&endAt=\"d~\"", "cid,dee"],
        ["orderBy=\"$key\"&limitToLast=1", "eve"]);

    public static IEnumerable<object?[]> UnrunnableQueryCases => RunningServer.OnEachStore(
        ["/Scores.json?equalTo=%2220%22", "orderBy must be defined"],
        ["/Scores.json?limitToFirst=1", "orderBy must be defined"],
        ["/Scores.json?orderBy=score", "JSON"],
        ["/Scores.json?orderBy=20", "JSON string"],
        ["/Scores.json?orderBy=%22team%22&equalTo=%22red%22", "Index not defined"],
        ["/Users.json?orderBy=%22Stars%22&equalTo=1", "Index not defined"],
        ["/Scores.json?orderBy=%22score%22&limitToFirst=0", "positive integer"],
        ["/Scores.json?orderBy=%22score%22&limitToFirst=1.5", "positive integer"],
        ["/Scores.json?orderBy=%22score%22&limitToFirst=1&limitToLast=1", "cannot both"],
        ["/Scores.json?orderBy=%22score%22&equalTo=1&startAt=1", "equalTo cannot be combined"],
        ["/Scores.json?orderBy=%22score%22&equalTo=%7B%7D", "string, number, boolean or null"],
        ["/Scores.json?orderBy=%22$key%22&startAt=1", "must be strings"],
        ["/Scores.json?orderBy=%22$priority%22", "not supported"]);

    public void Dispose() => folder.Dispose();

    /// <summary>A server holding a few scores and player records.</summary>
    private async Task<RunningServer> StartAsync(string store)
    {
        var server = await RunningServer.StartOnAsync(store, folder.Path);
        await server.PutAsync("/Scores.json", """
            {"ann":{"score":30,"team":"red"},"bob":{"score":10},"cid":{"score":20},"dee":{"score":20},"eve":{"name":"Eve"}}
            """);
        await server.PutAsync("/Users.json",
            $$"""{"u1":{{UserRecord.Json("u1", "phone-a", 1)}},"u2":{{UserRecord.Json("u2", "phone-b", 2)}},"u3":{{UserRecord.Json("u3", "phone-a", 3)}}}""");
        return server;
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task EqualTo_OnTheIndexedDeviceId_FindsTheDevicesRecords(string store)
    {
        await using var server = await StartAsync(store);
        var answer = await server.GetAsync("/Users.json?orderBy=%22DeviceId%22&equalTo=%22phone-a%22");
        Assert.Equal(200, answer.Status);
        Assert.Equal(
            """{"u1":{"DeviceId":"phone-a","RoomsStars":["","",""],"Stars":1,"UnlockedRooms":["","",""],"UserId":"u1"},"u3":{"DeviceId":"phone-a","RoomsStars":["","",""],"Stars":3,"UnlockedRooms":["","",""],"UserId":"u3"}}""",
            answer.Body);
        Assert.Equal("{}", (await server.GetAsync("/Users.json?orderBy=%22DeviceId%22&equalTo=%22phone-z%22")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task EqualTo_FollowsEveryKindOfChange_AfterTheFirstQuery(string store)
    {
        await using var server = await StartAsync(store);
        async Task<string> Found(string device) =>
            string.Join(',', (await server.GetAsync($"/Users.json?orderBy=%22DeviceId%22&equalTo=%22{device}%22")).Json.EnumerateObject().Select(child => child.Name));

        Assert.Equal("u1,u3", await Found("phone-a"));
        await server.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"DeviceId":"phone-b"}""");
        await server.SendAsync(HttpMethod.Delete, "/Users/u3.json");
        await server.PutAsync("/Users/u4.json", UserRecord.Json("u4", "phone-a"));
        await server.SendAsync(HttpMethod.Patch, "/.json", """{"Users/u2/DeviceId":"phone-c"}""");
        Assert.Equal(("u4", "u1", "u2"), (await Found("phone-a"), await Found("phone-b"), await Found("phone-c")));

        await server.PutAsync("/Users.json", $$"""{"u9":{{UserRecord.Json("u9", "phone-b")}}}""");
        Assert.Equal(("", "u9", ""), (await Found("phone-a"), await Found("phone-b"), await Found("phone-c")));
    }

    [Theory]
    [MemberData(nameof(QueryCases))]
    public async Task Query_AnswersTheMatchingChildrenInQueryOrder(string store, string query, string keys)
    {
        await using var server = await StartAsync(store);
        var answer = await server.GetAsync("/Scores.json?" + Escape(query));
        Assert.Equal(200, answer.Status);
        Assert.Equal(keys, string.Join(',', answer.Json.EnumerateObject().Select(child => child.Name)));
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task OrderByValue_UsesTheValueIndex(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores.json", """{"a":3,"b":"x","c":1,"d":true}""");
        var answer = await server.GetAsync("/Scores.json?" + Escape("orderBy=\"$value\"&startAt=1"));
        Assert.Equal("""{"c":1,"a":3,"b":"x"}""", answer.Body);
    }

    [Theory]
    [MemberData(nameof(UnrunnableQueryCases))]
    public async Task UnrunnableQuery_Is400WithAClearError(string store, string url, string message)
    {
        await using var server = await StartAsync(store);
        var answer = await server.GetAsync(url);
        Assert.Equal(400, answer.Status);
        Assert.Contains(message, answer.Error);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task QueryOnAWrite_IsRefused(string store)
    {
        await using var server = await StartAsync(store);
        var answer = await server.SendAsync(HttpMethod.Put, "/Scores.json?orderBy=%22score%22", "1");
        Assert.Equal(400, answer.Status);
        Assert.Contains("\"score\"", (await server.GetAsync("/Scores/ann.json")).Body);
    }

    private static string Escape(string query) =>
        string.Join('&', query.Split('&').Select(pair => pair.Split('=', 2)).Select(pair => pair[0] + "=" + Uri.EscapeDataString(pair[1])));
}
