/*
 * Plays the purchase of the locked Beach against a server started by ServerForGames and checks the
 * lock, the star count, the sounds and the server's record. The record must be on the server
 * before StartInTheBeach runs, because that helper waits until its stars have reached the game.
 * ClickUnlock then presses the button, and StepUntil runs frames until the button is interactable
 * again, which marks the end of the attempt, whether it succeeded, was refused or timed out. Tests
 * that disturb the connection do so between these steps, so that the failure hits the intended
 * request.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;
using RainbowRooms.Game.Tests.Cloud;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Opening the locked Beach (room 5) with the unlock button, paid with the stars of the player's record on the real
/// server.
/// </summary>
public class UnlockWithStarsTests
{
    private const string Beach = "Beach";

    /// <summary>
    /// The price is five stars: with 5 the room opens and 5 - 5 = 0 are left, with 4 the player is
    /// one short, so the room stays locked and all 4 remain.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(4, false, 4)]
    public async Task TheUnlockButton_OpensTheBeachForFiveStars_AndWithFewerOnlyComesBack(int stars, bool opens, int left)
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars);
        using var game = StartInTheBeach(cloud, stars);
        Assert.True(game.Rooms.IsCurrentRoomLocked());

        ClickUnlock(game);
        Assert.True(game.StepUntil(() => Button.Interactable), "the unlock button stayed disabled");
        game.StepSeconds(0.2f);

        Assert.Equal(opens, !PrefsManager.instance.IsRoomLocked(Beach));
        Assert.Equal(opens ? 0f : 0.75f, game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.True(game.StepUntil(() => game.StarBarText == left.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(left, PlayerData.instance.GetCurrentStars());
        Assert.Equal(opens ? 1 : 0, game.CountPlayed("RoomUnlock"));
        Assert.Equal(!opens, UIManager.instance.lockedRoom.ActiveSelf);
        // The server may receive the change later than the device shows it, so the record is
        // polled until its stars match. In the row with 4 stars the condition holds from the
        // start.
        var record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == left);
        Assert.Equal(left, record.GetProperty("Stars").GetInt32());
        Assert.Equal(opens ? Beach : "", PlayerRecordStartTests.Slots(record, "UnlockedRooms")[0]);
    }

    [Fact]
    public async Task AFailedStarWrite_GivesTheStarsBack_AndTheBeachStaysLocked()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 5);
        // The record is added before the restart, while the server does not yet run under
        // ReadOnlyRules. Afterwards the game can still find the record, but its star write is
        // refused.
        await cloud.StopAsync();
        await cloud.StartAgainAsync(ReadOnlyRules);
        using var game = StartInTheBeach(cloud, 5);

        // Subscribed only after the game has shown its 5 stars, so the loading of the record adds
        // no entry to the list.
        var announced = new List<int>();
        PlayerData.instance.StarsUpdated += announced.Add;
        ClickUnlock(game);
        Assert.True(game.StepUntil(() => Button.Interactable), "the unlock button stayed disabled");

        // The stars are taken before the server has agreed: 5 - 5 = 0 is announced first, and the
        // refusal brings a second announcement with 5.
        Assert.Equal([0, 5], announced);
        Assert.True(game.StepUntil(() => game.StarBarText == "5"), $"the star bar shows {game.StarBarText}");
        Assert.Equal(5, PlayerData.instance.GetCurrentStars());
        Assert.True(PrefsManager.instance.IsRoomLocked(Beach));
        Assert.True(game.Rooms.IsCurrentRoomLocked());
        Assert.Equal(0, game.CountPlayed("RoomUnlock"));
        Assert.Equal(5, (await cloud.RecordAsync(key)).GetProperty("Stars").GetInt32());
    }

    [Fact]
    public async Task AServerThatNeverAnswers_FreesTheButtonAfterTheTimeOut_AndASecondClickMeanwhileDoesNothing()
    {
        await using var cloud = await ServerForGames.StartAsync();
        await cloud.AddRecordAsync(stars: 5);
        using var game = StartInTheBeach(cloud, 5);
        // The silence must begin after the start, which needs the server's answer to find the
        // record.
        await cloud.GoSilentAsync();

        ClickUnlock(game);
        // StepUntil returns false when its real time runs out. Half the request time-out leaves
        // the request open, so the next tap meets a disabled button.
        Assert.False(game.StepUntil(() => Button.Interactable, realSeconds: ServerForGames.RequestTimeout.TotalSeconds / 2));
        var selects = SelectSounds(game);
        // Taps directly instead of through ClickUnlock, because that helper demands a select sound
        // and here there must be none.
        game.TapUi(Button.SceneObject);
        Assert.Equal(selects, SelectSounds(game));

        Assert.True(game.StepUntil(() => Button.Interactable), "the time-out did not free the unlock button");
        Assert.True(PrefsManager.instance.IsRoomLocked(Beach));
        Assert.Equal(5, PlayerData.instance.GetCurrentStars());
    }

    [Fact]
    public async Task ASwipeToTheExteriorBeforeTheCloudAnswers_OpensTheBeach_WhereTheStarsWereSpent()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 5);
        // Only the game talks through the proxy; the test reads the record from the server itself.
        // Holding starts after the game is up, since the start needs answers too.
        using var proxy = new FreezingProxy(cloud.Url);
        using var game = StartInTheBeach(cloud, 5, through: proxy.Url);

        // The line is slow: the child taps Unlock and swipes on to the Exterior before the cloud has answered.
        proxy.Hold();
        ClickUnlock(game);
        StarItemTests.Visit(game, TouchManager.SwipeDirection.Left);
        Assert.Equal("Exterior", game.Rooms.GetCurrRoomName());
        proxy.LetGo();

        Assert.True(game.StepUntil(() => Button.Interactable), "the unlock button stayed disabled");
        // The purchase belongs to the room where the button was clicked, not to the one shown when
        // the answer arrives. For the Exterior there must be no lock entry at all, not even a
        // locked one.
        Assert.False(PrefsManager.instance.IsRoomLocked(Beach));
        Assert.False(game.Preferences.HasKey("ROOM_LOCK_NAME_Exterior"));
        Assert.Equal(1, game.CountPlayed("RoomUnlock"));
        Assert.True(game.StepUntil(() => game.StarBarText == "0"), $"the star bar shows {game.StarBarText}");
        // Waits for the room slot and then reads the stars from the same snapshot, so a record
        // with the room added but the stars not yet taken would fail.
        var record = await cloud.RecordWhenAsync(key, r => PlayerRecordStartTests.Slots(r, "UnlockedRooms")[0] != "");
        Assert.Equal([Beach, "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "UnlockedRooms"));
        Assert.Equal(0, record.GetProperty("Stars").GetInt32());

        // Back on the Beach the room is open: no dark layer, no lock options, and its items answer taps.
        StarItemTests.Visit(game, TouchManager.SwipeDirection.Right);
        game.StepSeconds(0.6f);
        Assert.Equal(Beach, game.Rooms.GetCurrRoomName());
        Assert.False(game.Rooms.IsCurrentRoomLocked());
        Assert.Equal(0f, game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.False(UIManager.instance.lockedRoom.ActiveSelf);
    }

    internal static Button Button => ButtonsManager.instance.GetButton(ButtonsManager.Buttons.PURCHASE_ROOM_WITH_STARS)!.GetComponent<Button>()!;

    /// <summary>Everyone may read the players' records, nobody may change them.</summary>
    private static DatabaseRules ReadOnlyRules { get; } = DatabaseRules.Parse("""
        { "rules": { "Users": { ".read": true, ".write": false, ".indexOn": ["DeviceId"] } } }
        """);

    /// <summary>
    /// A child who was last in the Beach comes back; the game has found the record and shows its stars.
    /// </summary>
    internal static GameHarness StartInTheBeach(ServerForGames cloud, int stars, Uri? through = null)
    {
        var folder = cloud.PlayedOffline(() => PrefsManager.instance.SetCurrentRoomName(Beach));
        var game = cloud.StartGameWithRecord(folder, through);
        Assert.Equal(5, game.Rooms.GetCurrRoomNum());
        // The stars arrive from the server some frames after the start. A count equal to the one
        // already on the device would end this wait at once.
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == stars));
        game.StepSeconds(0.6f);
        return game;
    }

    internal static void ClickUnlock(GameHarness game)
    {
        // Exactly one more select sound proves that the tap reached an enabled button; without
        // this check a missed tap would only show up later as a puzzling failure.
        var selects = SelectSounds(game);
        game.TapUi(Button.SceneObject);
        Assert.Equal(selects + 1, SelectSounds(game));
    }

    /// <summary>
    /// Matches the prefix because the select click is drawn from several clips, such as Select1.
    /// </summary>
    private static int SelectSounds(GameHarness game) => game.Played.Count(p => p.ClipName.StartsWith("Select", StringComparison.Ordinal));
}
