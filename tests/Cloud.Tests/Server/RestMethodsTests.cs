using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Keys;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>The REST methods of the server on ".json" URLs: GET, PUT, PATCH, POST, DELETE and print=silent.</summary>
public sealed class RestMethodsTests : IDisposable
{
    private readonly TestFolder folder = new();

    public static IEnumerable<object?[]> GetCases => RunningServer.OnEachStore(
        ["/Nothing.json"],
        ["/Nothing/below/here.json"],
        ["/.json"]);

    public static IEnumerable<object?[]> PrintSilentCases => RunningServer.OnEachStore(
        ["GET", null],
        ["PUT", "1"],
        ["PATCH", """{"a":1}"""],
        ["POST", "1"],
        ["DELETE", null]);

    private Task<RunningServer> StartAsync(string store) => RunningServer.StartOnAsync(store, folder.Path);

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(GetCases))]
    public async Task Get_OfAMissingPlace_Is200AndNull(string store, string url)
    {
        await using var server = await StartAsync(store);
        var answer = await server.GetAsync(url);
        Assert.Equal((200, "null"), (answer.Status, answer.Body));
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Put_EchoesTheValue_AndGetReadsItBackAtEveryLevel(string store)
    {
        await using var server = await StartAsync(store);
        var put = await server.PutAsync("/Scores/ann.json", """{ "score": 3, "rooms": ["Kitchen", "", ""] }""");
        Assert.Equal((200, """{"score":3,"rooms":["Kitchen","",""]}"""), (put.Status, put.Compact));

        Assert.Equal("""{"rooms":["Kitchen","",""],"score":3}""", (await server.GetAsync("/Scores/ann.json")).Body);
        Assert.Equal("\"Kitchen\"", (await server.GetAsync("/Scores/ann/rooms/0.json")).Body);
        Assert.Equal("""{"Scores":{"ann":{"rooms":["Kitchen","",""],"score":3}}}""", (await server.GetAsync("/.json")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Put_ReplacesTheWholePlace(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores/ann.json", """{"score":3,"name":"Ann"}""");
        await server.PutAsync("/Scores/ann.json", """{"score":4}""");
        Assert.Equal("""{"score":4}""", (await server.GetAsync("/Scores/ann.json")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Patch_WritesOnlyTheNamedChildren_SlashPathsIncluded_AndEchoesThem(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores.json", """{"ann":{"score":1,"name":"Ann"},"bob":{"score":2},"cid":{"score":3}}""");
        var patch = await server.SendAsync(HttpMethod.Patch, "/Scores.json", """{"ann/score":10,"bob":null,"dee":{"score":4}}""");
        Assert.Equal((200, """{"ann/score":10,"bob":null,"dee":{"score":4}}"""), (patch.Status, patch.Compact));
        Assert.Equal("""{"ann":{"name":"Ann","score":10},"cid":{"score":3},"dee":{"score":4}}""", (await server.GetAsync("/Scores.json")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Patch_WithPlacesInsideEachOther_IsRefusedWhole(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores/ann.json", """{"score":1}""");
        var patch = await server.SendAsync(HttpMethod.Patch, "/Scores.json", """{"ann":{"score":5},"ann/score":6,"bob":{"score":1}}""");
        Assert.Equal(400, patch.Status);
        Assert.Contains("contains", patch.Error);
        Assert.Equal("""{"ann":{"score":1}}""", (await server.GetAsync("/Scores.json")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Post_StoresUnderANewPushKey_AndAnswersItsName(string store)
    {
        await using var server = await StartAsync(store);
        var first = await server.SendAsync(HttpMethod.Post, "/Scores.json", """{"score":1}""");
        var second = await server.SendAsync(HttpMethod.Post, "/Scores.json", """{"score":2}""");
        var firstKey = first.Json.GetProperty("name").GetString()!;
        var secondKey = second.Json.GetProperty("name").GetString()!;

        Assert.Equal(200, first.Status);
        Assert.Equal(PushKeyGenerator.Length, firstKey.Length);
        Assert.True(string.CompareOrdinal(firstKey, secondKey) < 0);
        Assert.Equal("""{"score":2}""", (await server.GetAsync($"/Scores/{secondKey}.json")).Body);
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Delete_AnswersNull_AndRemovesBranchesLeftEmpty(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores/ann/score.json", "1");
        var delete = await server.SendAsync(HttpMethod.Delete, "/Scores/ann/score.json");
        Assert.Equal((200, "null"), (delete.Status, delete.Body));
        Assert.Equal("null", (await server.GetAsync("/Scores.json")).Body);
    }

    [Theory]
    [MemberData(nameof(PrintSilentCases))]
    public async Task PrintSilent_Answers204WithNoBody_AndStillWrites(string store, string method, string? body)
    {
        await using var server = await StartAsync(store);
        var answer = await server.SendAsync(new HttpMethod(method), "/Scores/silent.json?print=silent", body);
        Assert.Equal((204, ""), (answer.Status, answer.Body));
        var stored = (await server.GetAsync("/Scores/silent.json")).Body;
        Assert.Equal(method is "PUT" or "PATCH" or "POST", stored != "null");
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task KeysNeedingPercentEncoding_RoundTrip(string store)
    {
        await using var server = await StartAsync(store);
        var key = Uri.EscapeDataString("Café au lait 房间 %20");
        await server.PutAsync($"/Scores/{key}.json", "1");
        Assert.Equal("""{"Café au lait 房间 %20":1}""", (await server.GetAsync("/Scores.json")).Body);
    }
}
