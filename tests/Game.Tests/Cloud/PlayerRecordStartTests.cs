/*
 * Starts the game against servers whose records were prepared in different ways and checks which
 * record it takes, creates or leaves alone. Most tests fill the server or a data folder first,
 * start the game, and then compare PlayerData.instance with the records read back from the server.
 * The lookup goes by device identifier, so a prepared record has to carry the one the game will
 * use. UncheckedRules and Slots also serve the other cloud tests.
 */
using System.Text.Json;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// How the game finds its player record on the real server at start-up, makes one when there is none, and leaves
/// alone records it cannot read.
/// </summary>
public class PlayerRecordStartTests
{
    /// <summary>
    /// Length expected of both slot lists in a new record, where a free slot is an empty text.
    /// </summary>
    private const int Rooms = 6;

    [Fact]
    public async Task FirstLaunch_MakesOneRecordWithNoStarsAndAFreeSlotPerRoom_AndTakesIt()
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();

        var (key, record) = Assert.Single(await cloud.RecordsAsync());
        // The record repeats its own key as UserId, and the game refuses a record where the two
        // differ, as the unreadable examples below show.
        Assert.Equal(key, record.GetProperty("UserId").GetString());
        Assert.Equal(ServerForGames.DeviceId, record.GetProperty("DeviceId").GetString());
        Assert.Equal(0, record.GetProperty("Stars").GetInt32());
        Assert.Equal(Enumerable.Repeat("", Rooms), Slots(record, "RoomsStars"));
        Assert.Equal(Enumerable.Repeat("", Rooms), Slots(record, "UnlockedRooms"));
        Assert.Equal(key, PlayerData.instance.currentUser!.UserId);
        Assert.Equal(0, PlayerData.instance.GetCurrentStars());
    }

    [Fact]
    public async Task FirstLaunch_OnADeviceThatPlayedOffline_KeepsItsProgressAndMakesTheRecordFromIt()
    {
        await using var cloud = await ServerForGames.StartAsync();
        // Writes progress into a data folder that the game below is started on, before any record
        // exists for the device.
        var folder = cloud.PlayedOffline(() =>
        {
            PrefsManager.instance.SetStars(7);
            PrefsManager.instance.SetRoomLock("Beach", false);
            PrefsManager.instance.SetRoomFinished("Kitchen");
        });

        using var game = cloud.StartGameWithRecord(folder);

        var record = Assert.Single(await cloud.RecordsAsync()).Value;
        Assert.Equal(7, record.GetProperty("Stars").GetInt32());
        // The unlocked room takes the first slot and the other five stay free.
        Assert.Equal(["Beach", "", "", "", "", ""], Slots(record, "UnlockedRooms"));
        // Having finished the Kitchen is kept locally only; it does not fill a slot here, so the
        // new record does not claim that the room's star was awarded.
        Assert.Equal(Enumerable.Repeat("", Rooms), Slots(record, "RoomsStars"));
        Assert.Equal(7, PlayerData.instance.GetCurrentStars());
        Assert.Equal("7", game.StarBarText);
        Assert.False(PrefsManager.instance.IsRoomLocked("Beach"));
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
    }

    [Fact]
    public async Task Reinstall_FindsTheDevicesRecordWith12Stars_AndTheCountBecomes12()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 12);

        // No folder is handed over, so the 12 stars can come only from the server.
        using var game = cloud.StartGameWithRecord();

        Assert.True(game.StepUntil(() => game.StarBarText == "12"));
        Assert.Equal(12, PlayerData.instance.GetCurrentStars());
        Assert.Equal(key, PlayerData.instance.currentUser!.UserId);
        // A single record under the same key shows that the game took the existing one and did not
        // add its own.
        Assert.Equal(key, Assert.Single(await cloud.RecordsAsync()).Key);
    }

    [Fact]
    public async Task TwoRecordsForTheDevice_TheLastOneFoundStaysCurrent_AndOnlyItIsWatched()
    {
        await using var cloud = await ServerForGames.StartAsync();
        await cloud.AddRecordAsync(stars: 3);
        // Push keys sort in the order they were made, and the server gives equal matches in key order.
        var last = await cloud.AddRecordAsync(stars: 8);

        using var game = cloud.StartGameWithRecord();

        // Both records match the device, so the game may hold the first for a moment; the wait is
        // for the state it settles in.
        Assert.True(game.StepUntil(() => PlayerData.instance.currentUser!.UserId == last && PlayerData.instance.GetCurrentStars() == 8));
        var watched = Assert.Single(DatabaseManager.instance.refListeners);
        Assert.Equal(DatabaseManager.instance.usersRef!.Child(last), watched);
    }

    [Fact]
    public async Task WhileTheDeviceIdentifierIsUnknown_TheLookupWaits_AndRunsOnceItArrives()
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGame(deviceSources: new FixedDeviceSources { HardwareAddressFails = true });
        // The client must be up first. Otherwise the next check would pass just because no lookup
        // was possible yet.
        Assert.True(game.StepUntil(() => DatabaseManager.instance.usersRef != null), "the client did not come up");

        // Expects the wait to run out: for half a second of real time no record may be taken, and
        // none may be made on the server.
        Assert.False(game.StepUntil(() => PlayerData.instance.currentUser != null, realSeconds: 0.5));
        Assert.Empty(await cloud.RecordsAsync());

        // Set directly, with no new request to the sources; the waiting lookup has to notice it by
        // itself.
        PlayerData.instance.deviceId = "device-known-later";
        Assert.True(game.StepUntil(() => PlayerData.instance.currentUser != null));
        Assert.Equal("device-known-later", Assert.Single(await cloud.RecordsAsync()).Value.GetProperty("DeviceId").GetString());
    }

    /// <summary>
    /// Records of the device that a server without shape checks may hold; the last passes the game's own rules too.
    /// </summary>
    public static TheoryData<string> RecordsTheGameCannotUse => new()
    {
        """{"UserId": "{key}", "DeviceId": "{device}", "Stars": "twelve"}""",
        """{"UserId": "{key}", "DeviceId": "{device}", "Stars": 2.5}""",
        """{"UserId": "{key}", "DeviceId": "{device}", "Stars": 3, "RoomsStars": 4}""",
        """{"UserId": "{key}", "DeviceId": "{device}", "Stars": 3, "UnlockedRooms": [true]}""",
        """{"UserId": "someone-else", "DeviceId": "{device}", "Stars": 3}""",
        """{"DeviceId": "{device}", "Stars": 3}""",
    };

    [Theory]
    [MemberData(nameof(RecordsTheGameCannotUse))]
    public async Task ARecordOfTheDeviceThatCannotBeRead_IsLoggedAndIgnored_AndTheGameMakesItsOwn(string template)
    {
        // The server must accept these records for the game to meet them, so it runs without shape
        // checks.
        await using var cloud = await ServerForGames.StartAsync(UncheckedRules);
        const string badKey = "-BadRecord0000000000";
        // The placeholders are filled in by Replace, which leaves the braces of the JSON alone. A
        // row without {key}, such as the one for someone-else, keeps its wrong or missing UserId.
        var bad = template.Replace("{key}", badKey).Replace("{device}", ServerForGames.DeviceId);
        await cloud.PutAsync($"/Users/{badKey}.json", bad);

        using var game = cloud.StartGameWithRecord();

        Assert.Contains(game.Log.Recent, line => line.Contains(badKey) && line.Contains("ignored"));
        var records = await cloud.RecordsAsync();
        // Two records are the bad one and the one the game made for itself.
        Assert.Equal(2, records.Count);
        // DeepEquals compares the content and not the text, so spacing or the order of properties
        // on the server does not matter.
        Assert.True(JsonElement.DeepEquals(JsonDocument.Parse(bad).RootElement, records[badKey]), $"the record was changed: {records[badKey]}");
        var own = PlayerData.instance.currentUser!;
        Assert.NotEqual(badKey, own.UserId);
        Assert.Equal(ServerForGames.DeviceId, records[own.UserId].GetProperty("DeviceId").GetString());
    }

    /// <summary>
    /// A server that stores whatever it is sent under "Users", as one run with rules of its own might.
    /// </summary>
    internal static DatabaseRules UncheckedRules { get; } = DatabaseRules.Parse("""
        { "rules": { "Users": { ".read": true, ".write": true, ".indexOn": ["DeviceId"] } } }
        """);

    /// <summary>
    /// Gives the slots in stored order, free ones as empty texts. A missing list or a slot that is
    /// neither text nor null throws, which fails the calling test at that point.
    /// </summary>
    internal static string[] Slots(JsonElement record, string list) => record.GetProperty(list).EnumerateArray().Select(slot => slot.GetString()!).ToArray();
}
