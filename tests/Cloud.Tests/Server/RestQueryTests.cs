using RainbowRooms.Cloud.Tests.Support;

namespace RainbowRooms.Cloud.Tests.Server;

/// Queries over HTTP: orderBy with equalTo, startAt, endAt, limitToFirst and limitToLast (values JSON-encoded), the
/// answer an object keyed by child key in query order, and the refusals of queries that cannot be run.
public sealed class RestQueryTests : IAsyncLifetime
{
    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    public async Task InitializeAsync()
    {
        server = await RunningServer.StartAsync(folder.Path);
        await server.PutAsync("/Scores.json", """
            {"ann":{"score":30,"team":"red"},"bob":{"score":10},"cid":{"score":20},"dee":{"score":20},"eve":{"name":"Eve"}}
            """);
        await server.PutAsync("/Users.json",
            $$"""{"u1":{{UserRecord.Json("u1", "phone-a", 1)}},"u2":{{UserRecord.Json("u2", "phone-b", 2)}},"u3":{{UserRecord.Json("u3", "phone-a", 3)}}}""");
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task EqualTo_OnTheIndexedDeviceId_FindsTheDevicesRecords()
    {
        var answer = await server.GetAsync("/Users.json?orderBy=%22DeviceId%22&equalTo=%22phone-a%22");
        Assert.Equal(200, answer.Status);
        Assert.Equal(
            """{"u1":{"DeviceId":"phone-a","RoomsStars":["","",""],"Stars":1,"UnlockedRooms":["","",""],"UserId":"u1"},"u3":{"DeviceId":"phone-a","RoomsStars":["","",""],"Stars":3,"UnlockedRooms":["","",""],"UserId":"u3"}}""",
            answer.Body);
        Assert.Equal("{}", (await server.GetAsync("/Users.json?orderBy=%22DeviceId%22&equalTo=%22phone-z%22")).Body);
    }

    [Theory]
    [InlineData("orderBy=\"score\"", "eve,bob,cid,dee,ann")]
    [InlineData("orderBy=\"score\"&equalTo=20", "cid,dee")]
    [InlineData("orderBy=\"score\"&startAt=20", "cid,dee,ann")]
    [InlineData("orderBy=\"score\"&endAt=20", "eve,bob,cid,dee")]
    [InlineData("orderBy=\"score\"&startAt=15&endAt=25", "cid,dee")]
    [InlineData("orderBy=\"score\"&limitToFirst=2", "eve,bob")]
    [InlineData("orderBy=\"score\"&limitToLast=2", "dee,ann")]
    [InlineData("orderBy=\"score\"&startAt=10&limitToFirst=2", "bob,cid")]
    [InlineData("orderBy=\"score\"&equalTo=null", "eve")]
    [InlineData("orderBy=\"$key\"&startAt=\"c\"&endAt=\"d~\"", "cid,dee")]
    [InlineData("orderBy=\"$key\"&limitToLast=1", "eve")]
    public async Task Query_AnswersTheMatchingChildrenInQueryOrder(string query, string keys)
    {
        var answer = await server.GetAsync("/Scores.json?" + Escape(query));
        Assert.Equal(200, answer.Status);
        Assert.Equal(keys, string.Join(',', answer.Json.EnumerateObject().Select(child => child.Name)));
    }

    [Fact]
    public async Task OrderByValue_UsesTheValueIndex()
    {
        await server.PutAsync("/Scores.json", """{"a":3,"b":"x","c":1,"d":true}""");
        var answer = await server.GetAsync("/Scores.json?" + Escape("orderBy=\"$value\"&startAt=1"));
        Assert.Equal("""{"c":1,"a":3,"b":"x"}""", answer.Body);
    }

    [Theory]
    [InlineData("/Scores.json?equalTo=%2220%22", "orderBy must be defined")]
    [InlineData("/Scores.json?limitToFirst=1", "orderBy must be defined")]
    [InlineData("/Scores.json?orderBy=score", "JSON")]
    [InlineData("/Scores.json?orderBy=20", "JSON string")]
    [InlineData("/Scores.json?orderBy=%22team%22&equalTo=%22red%22", "Index not defined")]
    [InlineData("/Users.json?orderBy=%22Stars%22&equalTo=1", "Index not defined")]
    [InlineData("/Scores.json?orderBy=%22score%22&limitToFirst=0", "positive integer")]
    [InlineData("/Scores.json?orderBy=%22score%22&limitToFirst=1.5", "positive integer")]
    [InlineData("/Scores.json?orderBy=%22score%22&limitToFirst=1&limitToLast=1", "cannot both")]
    [InlineData("/Scores.json?orderBy=%22score%22&equalTo=1&startAt=1", "equalTo cannot be combined")]
    [InlineData("/Scores.json?orderBy=%22score%22&equalTo=%7B%7D", "string, number, boolean or null")]
    [InlineData("/Scores.json?orderBy=%22$key%22&startAt=1", "must be strings")]
    [InlineData("/Scores.json?orderBy=%22$priority%22", "not supported")]
    public async Task UnrunnableQuery_Is400WithAClearError(string url, string message)
    {
        var answer = await server.GetAsync(url);
        Assert.Equal(400, answer.Status);
        Assert.Contains(message, answer.Error);
    }

    [Fact]
    public async Task QueryOnAWrite_IsRefused()
    {
        var answer = await server.SendAsync(HttpMethod.Put, "/Scores.json?orderBy=%22score%22", "1");
        Assert.Equal(400, answer.Status);
        Assert.Contains("\"score\"", (await server.GetAsync("/Scores/ann.json")).Body);
    }

    private static string Escape(string query) =>
        string.Join('&', query.Split('&').Select(pair => pair.Split('=', 2)).Select(pair => pair[0] + "=" + Uri.EscapeDataString(pair[1])));
}
