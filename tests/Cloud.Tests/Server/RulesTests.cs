/*
 * Runs reads and writes against a server started with GameRules.Rules and checks which are
 * accepted, which are refused with 400 because a User record would end up malformed, and which get
 * 403 because they touch a place outside "Users". Each test case has its own server and folder.
 * The refusal tests store GoodUser as u1, send one request and read the tree back, so that a
 * refusal also has to leave the stored data alone. MalformedUsers replaces the whole record, while
 * WriteThatWouldBreakARecord_IsRefusedWhole goes through parts of records, several records at once
 * and deletes, where the resulting record is what counts.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The game's rules on the server, with the operator's secret: only "Users" may be read and written, and every
/// write there must leave each record a whole, well-formed User.
/// </summary>
public sealed class RulesTests : IAsyncLifetime
{
    /// <summary>
    /// Satisfies every rule at /Users/u1: UserId equals the key, and both lists are present. Empty
    /// strings are fine as list entries, though not as DeviceId or UserId. Later reads look for the
    /// 3 in Stars to see that this record is still there.
    /// </summary>
    private const string GoodUser = """{"UserId":"u1","DeviceId":"phone","Stars":3,"RoomsStars":["Kitchen",""],"UnlockedRooms":["",""]}""";

    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    public async Task InitializeAsync() => server = await RunningServer.StartAsync(folder.Path, GameRules.Rules);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    /// <summary>A whole record with one field changed (JSON values).</summary>
    private static string Whole(string userId = "\"u1\"", string deviceId = "\"phone\"", string stars = "3", string roomsStars = "[\"Kitchen\",\"\"]") =>
        $$"""{"UserId":{{userId}},"DeviceId":{{deviceId}},"Stars":{{stars}},"RoomsStars":{{roomsStars}},"UnlockedRooms":["",""]}""";

    /// <summary>
    /// Pairs a record with a fragment of the expected error. Numbers sit just past their limits:
    /// 100001 stars, 129 characters for DeviceId, 101 rooms, 65 characters for a room name.
    /// 3000000000 does not fit an int and must give the same range error. Several rows also lack
    /// required fields but expect the error about their bad value, so that error has to appear even
    /// when the record is incomplete. An empty list counts as a missing one.
    /// </summary>
    public static TheoryData<string, string> MalformedUsers => new()
    {
        { "\"just text\"", "must be an object" },
        { """{"UserId":"u1","Stars":"many"}""", "Stars must be a whole number from 0 to 100000" },
        { """{"UserId":"u1","Stars":1.5}""", "Stars must be a whole number from 0 to 100000" },
        { """{"UserId":"u1","Stars":3000000000}""", "Stars must be a whole number from 0 to 100000" },
        { Whole(stars: "-5"), "Stars must be a whole number from 0 to 100000" },
        { Whole(stars: "100001"), "Stars must be a whole number from 0 to 100000" },
        { Whole(deviceId: "\"\""), "DeviceId must not be empty" },
        { Whole(userId: "\"\""), "UserId must not be empty" },
        { Whole(roomsStars: "[1]"), "RoomsStars[0] must be a string" },
        { """{"UserId":"u1","DeviceId":"phone","Stars":3,"RoomsStars":["Kitchen"]}""", "UnlockedRooms is missing" },
        { """{"UserId":"u1","DeviceId":"phone","Stars":3,"UnlockedRooms":[""]}""", "RoomsStars is missing" },
        { """{"UserId":"u1","DeviceId":"phone","RoomsStars":[""],"UnlockedRooms":[""]}""", "Stars is missing" },
        { """{"UserId":"u1","Stars":3,"RoomsStars":[""],"UnlockedRooms":[""]}""", "DeviceId is missing" },
        { """{"DeviceId":"phone","Stars":3,"RoomsStars":[""],"UnlockedRooms":[""]}""", "UserId is missing" },
        { Whole(roomsStars: "[]"), "RoomsStars is missing" },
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
        // The status is checked here so that a GoodUser the rules no longer accept fails at this
        // line, and not as a puzzling refusal further on.
        Assert.Equal(200, (await server.PutAsync("/Users/u1.json", GoodUser)).Status);
        var answer = await server.PutAsync("/Users/u1.json", record);
        Assert.Equal(400, answer.Status);
        // The error has to name the record's path as well as the problem, so a caller can tell
        // which record was at fault.
        Assert.Contains("/Users/u1 is not a valid User", answer.Error);
        Assert.Contains(problem, answer.Error);
        Assert.Contains("\"Stars\":3", (await server.GetAsync("/Users/u1.json")).Body);
    }

    /// <summary>
    /// Each row reaches a record by another route. In the first PATCH the new Stars for u1 would be
    /// valid alone, but u2 is malformed, so neither may be applied. RoomsStars/100 lies past 0 to
    /// 99, the places that 100 names can take. The PATCH to "new" would create a record holding
    /// nothing but Stars, and the DELETE rows would take a required field away from a whole record.
    /// </summary>
    [Theory]
    [InlineData("PUT", "/Users/u1/Stars.json", "\"x\"")]
    [InlineData("PUT", "/Users/u1/RoomsStars/100.json", "\"Farm\"")]
    [InlineData("PATCH", "/Users.json", """{"u1/Stars":2,"u2":{"UserId":"u2","Coins":1}}""")]
    [InlineData("PUT", "/Users.json", """{"u1":{"UserId":"u1"},"u2":{"UserId":"u2","Stars":true}}""")]
    [InlineData("POST", "/Users.json", """{"Stars":"x"}""")]
    [InlineData("POST", "/Users.json", """{"DeviceId":"phone-b","Stars":0}""")]
    [InlineData("PUT", "/Users/u1/Stars.json", "-5")]
    [InlineData("PATCH", "/Users/u1.json", """{"Stars":100001}""")]
    [InlineData("PATCH", "/Users/new.json", """{"Stars":5}""")]
    [InlineData("DELETE", "/Users/u1/DeviceId.json", null)]
    [InlineData("DELETE", "/Users/u1/RoomsStars.json", null)]
    [InlineData("PUT", "/Users/u1/UserId.json", "\"u2\"")]
    [InlineData("PATCH", "/Users/u1.json", """{"DeviceId":""}""")]
    public async Task WriteThatWouldBreakARecord_IsRefusedWhole(string method, string url, string? body)
    {
        await server.PutAsync("/Users/u1.json", GoodUser);
        var answer = await server.SendAsync(new HttpMethod(method), url, body);
        Assert.Equal(400, answer.Status);
        Assert.Contains("is not a valid User", answer.Error);
        // Comparing all of "Users" also catches a stray u2, "new" or posted record, which a read
        // of u1 alone would miss. The server returns properties in alphabetical order, not in the
        // order GoodUser sends them.
        Assert.Equal("""{"u1":{"DeviceId":"phone","RoomsStars":["Kitchen",""],"Stars":3,"UnlockedRooms":["",""],"UserId":"u1"}}""",
            (await server.GetAsync("/Users.json")).Body);
    }

    [Fact]
    public async Task WellFormedWrites_AreAccepted_AsTheGameMakesThem()
    {
        // Each write builds on the one before, and the final read shows the sum: Stars goes from 3
        // to 9 to 100000, the highest value allowed, and "Farm" replaces the empty second room.
        Assert.Equal(200, (await server.PutAsync("/Users/u1.json", GoodUser)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":9}""")).Status);
        Assert.Equal(200, (await server.PutAsync("/Users/u1/RoomsStars/1.json", "\"Farm\"")).Status);
        Assert.Equal(200, (await server.PutAsync("/Users/u1/Stars.json", "100000")).Status);
        // Zero is the lowest number of stars allowed. Deleting the record as a whole is accepted,
        // unlike deleting one of its required fields, since no broken record stays behind.
        Assert.Equal(200, (await server.PutAsync("/Users/u2.json", Whole(userId: "\"u2\"", stars: "0"))).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/Users/u2.json")).Status);
        Assert.Equal("""{"DeviceId":"phone","RoomsStars":["Kitchen","Farm"],"Stars":100000,"UnlockedRooms":["",""],"UserId":"u1"}""",
            (await server.GetAsync("/Users/u1.json")).Body);
        Assert.Equal("null", (await server.GetAsync("/Users/u2.json")).Body);
    }

    /// <summary>
    /// The last row mixes a place inside the rules with one outside, and the whole PATCH must be
    /// refused. Its u9 also lacks required fields, yet the answer expected is 403 and not 400, so
    /// the denied place decides.
    /// </summary>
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
        // Shows that the permitted half of the mixed PATCH was not applied either.
        Assert.Equal("null", (await server.GetAsync("/Users/u9.json")).Body);
    }
}
