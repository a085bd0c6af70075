/*
 * Runs the database operations through the public client against whichever backend the theory row
 * names, so one set of assertions holds the backends to the same behaviour. Each test opens its
 * own CloudUnderTest over the fixture's folder and works through cloud.Users or cloud.Database;
 * the cloud is disposed as the test method ends, before xUnit calls Dispose and the folder goes.
 * Refusals supplies the rows for the error test. The listener tests gather events in a
 * ChangeRecorder and await them one at a time, which keeps the asynchronous callbacks in step with
 * the writes.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;

namespace RainbowRooms.Cloud.Tests.Client;

/// <summary>
/// What the game's database service does with the client, on the server and on the embedded store alike: the
/// dependency check, push keys, one-time reads, the device query, sets, updates of children and listeners.
/// </summary>
public sealed class CloudOperationsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so rows do not share this
    /// folder object.
    /// </summary>
    private readonly TestFolder folder = new();

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task DependencyCheck_ReportsAvailable(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        Assert.Equal(DependencyStatus.Available, await cloud.Database.CheckDependenciesAsync());
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task RecordSetAtAPushKey_ReadsBackAsASnapshot(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        // Push gives the key without waiting for anything, so the key can go into the record's
        // UserId before the write; the rules refuse a record whose UserId differs from its key.
        var place = cloud.Users.Push();
        Assert.Equal(20, place.Key!.Length);
        await place.SetRawJsonValueAsync(UserRecord.Json(place.Key, "phone-a", stars: 4, roomsStars: ["Kitchen", "", ""]));

        var snapshot = await cloud.Users.Child(place.Key).GetValueAsync();
        Assert.Equal(place.Key, snapshot.Key);
        Assert.True(snapshot.Exists);
        // Sequences are compared in order: children come back sorted by name, not in the order of
        // PlayerRecordShape.Fields, which starts with UserId.
        Assert.Equal(["DeviceId", "RoomsStars", "Stars", "UnlockedRooms", "UserId"], snapshot.Children.Select(child => child.Key));
        // A child path may go down several levels, and a list's slots are children named by their
        // index. The raw JSON of a string keeps its quotes, hence the Trim.
        Assert.Equal("Kitchen", snapshot.Child("RoomsStars/0").GetRawJsonValue()?.Trim('"'));
        // Empty slots must come back as "" and the list as an array: a list that dropped them
        // would lose the positions of the rooms.
        Assert.Equal(
            $$"""{"DeviceId":"phone-a","RoomsStars":["Kitchen","",""],"Stars":4,"UnlockedRooms":["","",""],"UserId":"{{place.Key}}"}""",
            snapshot.GetRawJsonValue());
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task MissingRecord_ReadsAsAnAbsentSnapshot(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        var snapshot = await cloud.Users.Child("nobody").GetValueAsync();
        // An absent place gives a snapshot, not null or an exception; its key can only come from
        // the path asked for, since nothing is stored there.
        Assert.Equal(("nobody", false, false, null), (snapshot.Key, snapshot.Exists, snapshot.HasChildren, snapshot.GetRawJsonValue()));
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task DeviceQuery_GivesEveryRecordOfTheDevice_AndNoneOfOthers(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        var keys = new List<string>();
        foreach (var device in new[] { "phone-a", "phone-b", "phone-a" })
        {
            var place = cloud.Users.Push();
            keys.Add(place.Key!);
            await place.SetRawJsonValueAsync(UserRecord.Json(place.Key!, device));
        }

        var found = await cloud.Users.OrderByChild("DeviceId").EqualTo("phone-a").GetValueAsync();
        // Both matches have the same DeviceId, so the expected order rests on their keys: the push
        // key made first must sort first.
        Assert.Equal([keys[0], keys[2]], found.Children.Select(child => child.Key));
        Assert.All(found.Children, child => Assert.Equal("phone-a", UserRecord.Field(child.GetRawJsonValue(), "DeviceId").GetString()));

        // A query that matches nothing succeeds with an absent snapshot; callers tell it from a
        // failure by Exists, not by catching an error.
        var none = await cloud.Users.OrderByChild("DeviceId").EqualTo("phone-z").GetValueAsync();
        Assert.False(none.Exists);
        Assert.False(none.HasChildren);
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task UpdateOfStars_ChangesOnlyStars(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        var place = cloud.Users.Child("u1");
        await place.SetRawJsonValueAsync(UserRecord.Json("u1", "phone-a", stars: 3, roomsStars: ["", ""], unlockedRooms: ["Beach", ""]));
        // Only the named child is replaced. Setting {"Stars":9} on the record instead would be
        // refused, because the other four fields would be missing.
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 9 });

        Assert.Equal(
            """{"DeviceId":"phone-a","RoomsStars":["",""],"Stars":9,"UnlockedRooms":["Beach",""],"UserId":"u1"}""",
            (await place.GetValueAsync()).GetRawJsonValue());
    }

    /// <summary>
    /// Three backends times five requests make 15 rows. The request text must match an arm of the
    /// switch in Refusal_ArrivesAsTheTasksError; a label without an arm of its own, as "update with
    /// a bad value" is here, runs the update.
    /// </summary>
    public static TheoryData<string, string, DatabaseErrorKind, string> Refusals()
    {
        var data = new TheoryData<string, string, DatabaseErrorKind, string>();
        foreach (var backend in new[] { CloudUnderTest.Server, CloudUnderTest.ServerOnEtcd, CloudUnderTest.Embedded })
        {
            // The record lacks three fields as well, but the shape checks the fields present
            // first, so Stars being the text "lots" is what gets it refused.
            data.Add(backend, "malformed record", DatabaseErrorKind.InvalidRequest, "is not a valid User");
            data.Add(backend, "not JSON", DatabaseErrorKind.InvalidRequest, "couldn't parse JSON");
            data.Add(backend, "outside the rules", DatabaseErrorKind.PermissionDenied, "Permission denied");
            data.Add(backend, "query without index", DatabaseErrorKind.InvalidRequest, "Index not defined");
            // The array is not a number, so the Stars check fails; with no record at u1 to merge
            // into, the other fields would be missing too.
            data.Add(backend, "update with a bad value", DatabaseErrorKind.InvalidRequest, "is not a valid User");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refusal_ArrivesAsTheTasksError(string backend, string request, DatabaseErrorKind kind, string message)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        // The operation is started here but not awaited. An exception thrown by the call itself
        // would escape the ThrowsAsync below and fail the test, so the error has to arrive through
        // the task.
        var operation = request switch
        {
            "malformed record" => cloud.Users.Child("u1").SetRawJsonValueAsync("""{"UserId":"u1","Stars":"lots"}"""),
            "not JSON" => cloud.Users.Child("u1").SetRawJsonValueAsync("{"),
            "outside the rules" => cloud.Database.RootReference.Child("Other").SetRawJsonValueAsync("1"),
            "query without index" => cloud.Users.OrderByChild("Stars").EqualTo("3").GetValueAsync(),
            _ => cloud.Users.Child("u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = new[] { 1, 2 } }),
        };

        var refused = await Assert.ThrowsAsync<DatabaseException>(() => operation);
        Assert.Equal(kind, refused.Error.Kind);
        Assert.Contains(message, refused.Error.Message);
        // A refused request must leave nothing behind, not even the valid UserId of the malformed
        // record.
        Assert.False((await cloud.Users.Child("u1").GetValueAsync()).Exists);
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task Listener_HearsTheValueThenEachChange_UntilRemovedThroughAnyReference(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        var recorder = new ChangeRecorder();
        cloud.Users.Child("u1").ValueChanged += recorder.Handle;

        // Taking the first event before any write pins down the absent state; a write made sooner
        // could already be part of the first value heard.
        var first = await recorder.NextAsync();
        Assert.Equal("u1", first.Snapshot!.Key);
        Assert.False(first.Snapshot.Exists);

        var place = cloud.Users.Child("u1");
        await place.SetRawJsonValueAsync(UserRecord.Json("u1", "phone-a"));
        Assert.Equal(0, UserRecord.Stars(await recorder.NextJsonAsync()));

        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 6 });
        Assert.Equal(6, UserRecord.Stars(await recorder.NextJsonAsync()));

        // The same value again, and changes elsewhere, are not news.
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 6 });
        await cloud.Users.Child("u2").SetRawJsonValueAsync(UserRecord.Json("u2", "phone-b"));
        // A key of an update may be a path, so this changes one slot of the list and leaves the
        // others.
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["RoomsStars/0"] = "Farm" });
        // This also proves the silence of the two writes before it: an event from either would be
        // next in line, with an empty first slot instead of "Farm".
        Assert.Equal("Farm", UserRecord.Field(await recorder.NextJsonAsync(), "RoomsStars")[0].GetString());

        // The handler is removed through a reference fetched anew, so the subscription has to
        // belong to the place and the handler, not to the reference it was added through.
        cloud.Users.Child("u1").ValueChanged -= recorder.Handle;
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 7 });
        // Silence can only be checked for a limited time: an event for Stars 7 that came within
        // half a second would fail the test.
        Assert.True(await recorder.StaysQuietAsync(0.5));
        Assert.True(recorder.AllOnWorkerThreads);
    }

    [Theory]
    [MemberData(nameof(CloudUnderTest.Backends), MemberType = typeof(CloudUnderTest))]
    public async Task SecondHandlerOnAWatchedPlace_HearsTheCurrentValueAtOnce(string backend)
    {
        await using var cloud = await CloudUnderTest.OpenAsync(backend, folder);
        await cloud.Users.Child("u1").SetRawJsonValueAsync(UserRecord.Json("u1", "phone-a", stars: 5));
        var first = new ChangeRecorder();
        var second = new ChangeRecorder();
        cloud.Users.Child("u1").ValueChanged += first.Handle;
        // Taking the first handler's initial event here leaves its recorder empty, so the quiet
        // check at the end sees only what adding the second handler caused.
        Assert.Equal(5, UserRecord.Stars(await first.NextJsonAsync()));

        cloud.Users.Child("u1").ValueChanged += second.Handle;
        Assert.Equal(5, UserRecord.Stars(await second.NextJsonAsync()));
        // The current value goes to the newcomer alone; handlers already listening must not hear
        // it again.
        Assert.True(await first.StaysQuietAsync(0.2));
    }

    public void Dispose() => folder.Dispose();
}
