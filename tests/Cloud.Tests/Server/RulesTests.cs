using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.Cloud.Tests.Server;

/// The game's rules on the server: only "Users" may be read and written, and every write there must leave each
/// record a well-formed User.
public sealed class RulesTests : IAsyncLifetime
{
    private const string GoodUser = """{"UserId":"u1","DeviceId":"phone","Stars":3,"RoomsStars":["Kitchen",""],"UnlockedRooms":["",""]}""";

    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    public async Task InitializeAsync() => server = await RunningServer.StartAsync(folder.Path, DatabaseRules.Game);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    public static TheoryData<string, string> MalformedUsers => new()
    {
        { "\"just text\"", "must be an object" },
        { """{"UserId":"u1","Stars":"many"}""", "Stars must be a 32-bit integer" },
        { """{"UserId":"u1","Stars":1.5}""", "Stars must be a 32-bit integer" },
        { """{"UserId":"u1","Stars":3000000000}""", "Stars must be a 32-bit integer" },
        { """{"UserId":"u1","DeviceId":7}""", "DeviceId must be a string" },
        { $$"""{"UserId":"u1","DeviceId":"{{new string('d', 129)}}"}""", "longer than 128" },
        { """{"UserId":"someone-else"}""", "must equal the record's key" },
        { """{"UserId":"u1","RoomsStars":"Kitchen"}""", "must be a list" },
        { """{"UserId":"u1","RoomsStars":{"kitchen":"Kitchen"}}""", "at most 100 room names" },
        { $$"""{"UserId":"u1","RoomsStars":[{{string.Join(',', Enumerable.Repeat("\"R\"", 101))}}]}""", "at most 100 room names" },
        { $$"""{"UserId":"u1","UnlockedRooms":["{{new string('r', 65)}}"]}""", "longer than 64" },
        { """{"UserId":"u1","UnlockedRooms":[["Kitchen"]]}""", "must be a string" },
        { """{"UserId":"u1","Coins":5}""", "unknown field \"Coins\"" },
    };

    [Theory]
    [MemberData(nameof(MalformedUsers))]
    public async Task MalformedUser_IsRefused_AndTheStoredRecordStays(string record, string problem)
    {
        Assert.Equal(200, (await server.PutAsync("/Users/u1.json", GoodUser)).Status);
        var answer = await server.PutAsync("/Users/u1.json", record);
        Assert.Equal(400, answer.Status);
        Assert.Contains("/Users/u1 is not a valid User", answer.Error);
        Assert.Contains(problem, answer.Error);
        Assert.Contains("\"Stars\":3", (await server.GetAsync("/Users/u1.json")).Body);
    }

    [Theory]
    [InlineData("PUT", "/Users/u1/Stars.json", "\"x\"")]
    [InlineData("PUT", "/Users/u1/RoomsStars/100.json", "\"Farm\"")]
    [InlineData("PATCH", "/Users.json", """{"u1/Stars":2,"u2":{"UserId":"u2","Coins":1}}""")]
    [InlineData("PUT", "/Users.json", """{"u1":{"UserId":"u1"},"u2":{"UserId":"u2","Stars":true}}""")]
    [InlineData("POST", "/Users.json", """{"Stars":"x"}""")]
    public async Task WriteThatWouldBreakARecord_IsRefusedWhole(string method, string url, string body)
    {
        await server.PutAsync("/Users/u1.json", GoodUser);
        var answer = await server.SendAsync(new HttpMethod(method), url, body);
        Assert.Equal(400, answer.Status);
        Assert.Contains("is not a valid User", answer.Error);
        Assert.Equal("""{"u1":{"DeviceId":"phone","RoomsStars":["Kitchen",""],"Stars":3,"UnlockedRooms":["",""],"UserId":"u1"}}""",
            (await server.GetAsync("/Users.json")).Body);
    }

    [Fact]
    public async Task WellFormedWrites_AreAccepted_AsTheGameMakesThem()
    {
        var posted = await server.SendAsync(HttpMethod.Post, "/Users.json", """{"DeviceId":"phone-b","Stars":0}""");
        Assert.Equal(200, posted.Status);
        Assert.Equal(200, (await server.PutAsync("/Users/u1.json", GoodUser)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":9}""")).Status);
        Assert.Equal(200, (await server.PutAsync("/Users/u1/RoomsStars/1.json", "\"Farm\"")).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/Users/u1/DeviceId.json")).Status);
        Assert.Equal("""{"RoomsStars":["Kitchen","Farm"],"Stars":9,"UnlockedRooms":["",""],"UserId":"u1"}""",
            (await server.GetAsync("/Users/u1.json")).Body);
    }

    [Theory]
    [InlineData("GET", "/.json", null)]
    [InlineData("GET", "/Other.json", null)]
    [InlineData("PUT", "/Other.json", "1")]
    [InlineData("PUT", "/.json", """{"Users":{}}""")]
    [InlineData("DELETE", "/.json", null)]
    [InlineData("PATCH", "/.json", """{"Users/u9":{"UserId":"u9"},"Other":1}""")]
    public async Task PlacesOutsideTheRules_AreRefused(string method, string url, string? body)
    {
        await server.PutAsync("/Users/u1.json", GoodUser);
        var answer = await server.SendAsync(new HttpMethod(method), url, body);
        Assert.Equal(403, answer.Status);
        Assert.StartsWith("Permission denied", answer.Error);
        Assert.Contains("\"Stars\":3", (await server.GetAsync("/Users/u1.json")).Body);
        Assert.Equal("null", (await server.GetAsync("/Users/u9.json")).Body);
    }
}
