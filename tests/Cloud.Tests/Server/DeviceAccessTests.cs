/*
 * Sends REST and event-stream requests with one device's token to a running server and judges them
 * by status and by what the operator sees in "Users". StartAsync prepares the same three records
 * for each case: a1 belongs to the asking device, b1 and b2 to another. The request table is
 * crossed with the stores, and the test reads "Users" as the operator before and after the request
 * to tell whether anything changed. The watch test follows one stream until the operator gives the
 * record away. Each test must dispose of the server it gets before the folder is deleted.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The game's rules with a device's credential: a device finds its records only by a query on its own identifier,
/// reads, makes and changes only records that carry its identifier, deletes nothing and reaches nothing outside
/// "Users"; whatever it is refused changes nothing. The same on either store.
/// </summary>
public sealed class DeviceAccessTests : IDisposable
{
    private const string Own = "phone-a";
    private const string Other = "phone-b";

    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees records left by another.
    /// </summary>
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The server with the game's rules, the records of two devices, and the first device's token.</summary>
    private async Task<(RunningServer Server, string Token)> StartAsync(string store)
    {
        var server = await RunningServer.StartOnAsync(store, folder.Path, GameRules.Rules);
        // Only this token is handed back; the other device is registered too, but the tests never
        // speak for it.
        var token = await server.RegisterAsync(Own);
        await server.RegisterAsync(Other);
        // Calls without a token speak as the operator, which is needed here: phone-a may not
        // create records that carry phone-b.
        Assert.Equal(200, (await server.PutAsync("/Users/a1.json", UserRecord.Json("a1", Own, 3))).Status);
        Assert.Equal(200, (await server.PutAsync("/Users/b1.json", UserRecord.Json("b1", Other, 4))).Status);
        Assert.Equal(200, (await server.PutAsync("/Users/b2.json", UserRecord.Json("b2", Other, 5))).Status);
        return (server, token);
    }

    /// <summary>
    /// Puts a store name in front of each row, which is why the test takes the store as its first
    /// parameter.
    /// </summary>
    public static IEnumerable<object?[]> RequestsOnEachStore => RunningServer.OnEachStore([.. Requests]);

    /// <summary>
    /// A row that expects 200 for a write must really alter "Users", since the test compares it
    /// before and after. A write that names several places stands or falls as a whole: the patch of
    /// a1/Stars and b1/Stars is 403, and a1 must keep its 3 stars too. Taking over b1 by writing
    /// one's own identifier into it is refused, because the record before the write counts as well.
    /// </summary>
    public static TheoryData<string, string, string?, int> Requests => new()
    {
        // method, place, body, the status a device is answered with
        { "GET", "/Users/a1.json", null, 200 },
        { "GET", "/Users/a1/Stars.json", null, 200 },
        { "GET", "/Users/b1.json", null, 403 },
        { "GET", "/Users/b1/Stars.json", null, 403 },
        { "GET", "/Users/nobody.json", null, 403 },
        { "GET", $"/Users.json?orderBy=%22DeviceId%22&equalTo=%22{Own}%22", null, 200 },
        { "GET", $"/Users.json?orderBy=%22DeviceId%22&equalTo=%22{Own}%22&limitToFirst=1", null, 200 },
        { "GET", $"/Users.json?orderBy=%22DeviceId%22&equalTo=%22{Other}%22", null, 403 },
        { "GET", "/Users.json?orderBy=%22DeviceId%22&startAt=%22a%22", null, 403 },
        { "GET", "/Users.json?orderBy=%22DeviceId%22", null, 403 },
        { "GET", $"/Users.json?orderBy=%22$key%22&equalTo=%22{Own}%22", null, 403 },
        { "GET", "/Users.json", null, 403 },
        { "GET", "/.json", null, 403 },
        { "GET", "/Other.json", null, 403 },
        { "GET", "/.devices.json", null, 403 },
        { "PUT", "/Users/a1.json", UserRecord.Json("a1", Own, 9), 200 },
        { "PUT", "/Users/a1/Stars.json", "9", 200 },
        { "PUT", "/Users/new1.json", UserRecord.Json("new1", Own), 200 },
        { "PUT", "/Users/new2.json", UserRecord.Json("new2", Other), 403 },
        { "PUT", "/Users/b1.json", UserRecord.Json("b1", Own, 99), 403 },
        { "PUT", "/Users/b1.json", UserRecord.Json("b1", Other, 99), 403 },
        { "PUT", "/Users/a1/DeviceId.json", $"\"{Other}\"", 403 },
        { "PUT", "/Users.json", $$"""{"a1":{{UserRecord.Json("a1", Own)}}}""", 403 },
        { "PUT", "/Other.json", "1", 403 },
        { "PUT", "/.json", "{}", 403 },
        { "PATCH", "/Users/a1.json", """{"Stars":7}""", 200 },
        { "PATCH", "/Users.json", """{"a1/Stars":7}""", 200 },
        { "PATCH", "/Users.json", """{"a1/Stars":7,"b1/Stars":7}""", 403 },
        { "PATCH", "/Users/a1.json", $$"""{"DeviceId":"{{Other}}"}""", 403 },
        { "PATCH", "/Users/b1.json", """{"Stars":7}""", 403 },
        { "PATCH", "/Users/b1.json", $$"""{"DeviceId":"{{Own}}"}""", 403 },
        { "PATCH", "/.json", """{"Other":1}""", 403 },
        { "POST", "/Users.json", UserRecord.Json("x", Other), 403 },
        { "DELETE", "/Users/a1.json", null, 403 },
        { "DELETE", "/Users/b1.json", null, 403 },
        { "DELETE", "/Users.json", null, 403 },
        { "DELETE", "/Users/a1/Stars.json", null, 400 },
        { "DELETE", "/.devices/anything.json", null, 403 },
    };

    [Theory]
    [MemberData(nameof(RequestsOnEachStore))]
    public async Task DeviceRequest_IsAllowedOnlyOnItsOwnRecords_AndARefusedOneChangesNothing(string store, string method, string place, string? body, int status)
    {
        var (server, token) = await StartAsync(store);
        // Disposed at the end of the method, before xUnit calls Dispose and the folder goes.
        await using var _ = server;
        var before = (await server.GetAsync("/Users.json")).Body;

        var answer = await server.SendAsync(new HttpMethod(method), place, body, token);

        Assert.Equal(status, answer.Status);
        var after = (await server.GetAsync("/Users.json")).Body;
        if (status != 200)
        {
            // The whole collection is compared, so a refused write that leaked into a neighbouring
            // record would show as well.
            Assert.Equal(before, after);
            // A refusal must not tell the client where the server keeps its data.
            Assert.DoesNotContain(folder.Path, answer.Body);
            return;
        }

        // A question mark in the place marks the rows that are queries; they are checked by
        // content, since the operator's answer to a plain read is no measure for them.
        if (method == "GET" && place.Contains('?'))
        {
            // The device's query finds its own records and no other.
            Assert.Contains("\"a1\"", answer.Body);
            Assert.DoesNotContain(Other, answer.Body);
        }
        else if (method == "GET")
        {
            // A granted read gives the device exactly what the operator gets from the same place,
            // with nothing filtered out.
            Assert.Equal((await server.GetAsync(place)).Body, answer.Body);
        }
        else
        {
            // Guards against a write that is answered with 200 but not stored.
            Assert.NotEqual(before, after);
        }
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task DeviceWatch_OfItsOwnRecord_Streams_AndEndsWhenTheRecordIsNoLongerItsOwn(string store)
    {
        var (server, token) = await StartAsync(store);
        await using var _ = server;
        var (refused, _) = await RawEventStream.OpenAsync(server, "/Users/b1.json", token);
        Assert.Equal(403, refused);
        // The collection is refused even though it holds a record of the device's own: a watch is
        // not narrowed to the readable part.
        Assert.Equal(403, (await RawEventStream.OpenAsync(server, "/Users.json", token)).Status);

        var (status, opened) = await RawEventStream.OpenAsync(server, "/Users/a1.json", token);
        Assert.Equal(200, status);
        using var stream = opened!;
        // A stream opens with the current value, which has to be taken off before the changes can
        // be read.
        Assert.Contains($"\"DeviceId\":\"{Own}\"", (await stream.NextChangeAsync()).Data);
        await server.SendAsync(HttpMethod.Patch, "/Users/a1.json", """{"Stars":8}""");
        // The path in an event is relative to the watched place, so a patch of the record itself
        // arrives as "/".
        Assert.Equal(("patch", """{"path":"/","data":{"Stars":8}}"""), await stream.NextChangeAsync());

        // The operator gives the record to another device: the watch hears no more of it.
        await server.SendAsync(HttpMethod.Patch, "/Users/a1.json", $$"""{"DeviceId":"{{Other}}","Stars":9}""");
        // Owner and stars change in one write, so a server that sent the change before checking
        // the rules again would give away the 9 here instead of the cancel.
        Assert.Equal(("cancel", "null"), await stream.NextChangeAsync());
        Assert.True(await stream.EndsAsync());
    }
}
