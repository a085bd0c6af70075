/*
 * Checks the player's language, mute setting and stars through the events PlayerData raises and
 * the values left in the preferences. The two can differ in time: language and mute are stored by
 * the time the call returns, while star changes are announced first and stored on a later tick, so
 * the star tests step the game before they read the store. Handlers are subscribed after the
 * starting values are in place, which keeps the set-up out of the recorded events.
 */
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.State;

/// <summary>
/// The player's live state: the checked language and its cycle, the mute toggle, the star count and its events, and
/// the reconciliation of the device's stars with the cloud record.
/// </summary>
public class PlayerStateTests
{
    private static PlayerData Player => PlayerData.instance;

    /// <summary>
    /// Only 1 to 4 are known languages. Values on both sides of that range, 0, -3 and 5, are stored
    /// and announced as 1, English.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 1)]
    [InlineData(-3, 1)]
    public void SetLanguage_StoresAndAnnouncesAKnownLanguage_AndEnglishForAnyOther(int asked, int expected)
    {
        // Without a device identifier no cloud record takes part, so the language and its events
        // change only through the test's own call.
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        var announced = new List<PlayerData.Languages>();
        Player.LanguageUpdated += announced.Add;

        Player.SetLanguage(asked);

        Assert.Equal(expected, game.Preferences.GetInt("LANGUAGE"));
        Assert.Equal(new[] { (PlayerData.Languages)expected }, announced);
    }

    /// <summary>
    /// The cycle wraps from 4 to 1. An unknown stored value such as 9 or 0 also leads to 1; it is
    /// not first read as English and then moved on to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(9, 1)]
    [InlineData(0, 1)]
    public void MoveToNextLanguage_ClicksAndMovesAlongTheCycle(int stored, int expected)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        // Written straight to the store, because SetLanguage would replace 9 and 0 with 1 before
        // the cycle is tried.
        game.Preferences.SetInt("LANGUAGE", stored);
        var announced = new List<PlayerData.Languages>();
        Player.LanguageUpdated += announced.Add;

        Player.MoveToNextLanguage();
        game.Step();

        Assert.Equal(expected, game.Preferences.GetInt("LANGUAGE"));
        Assert.Equal(new[] { (PlayerData.Languages)expected }, announced);
        Assert.Single(game.SelectClicksPlayed());
    }

    [Fact]
    public void UpdateSound_TogglesTheStoredSetting_AndAnnouncesEachWrite()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        // With no entry the sound counts as on, so the first toggle must store True. The values
        // are read back without a step, as this setting does not wait for a tick.
        game.Preferences.DeleteAll();
        var announced = new List<bool>();
        Player.SoundUpdated += announced.Add;

        Player.UpdateSound();
        Assert.Equal("True", game.Preferences.GetString("MUTE_SOUND"));
        Player.UpdateSound();
        Assert.Equal("False", game.Preferences.GetString("MUTE_SOUND"));

        Assert.Equal(new[] { true, false }, announced);
    }

    [Fact]
    public void AddingAStar_AnnouncesTheNewCount_BeforeTheStoreHoldsIt()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        game.StoreStars(4);
        var announced = new List<(int NewStars, int StoredThen)>();
        // Reads the stored stars inside the handler, which is the only moment that shows the
        // order: the event says 5 while the store still holds 4.
        Player.StarsUpdated += n => announced.Add((n, Player.GetCurrentStars()));

        Player.UpdateStars(true);
        game.Step(4);

        Assert.Equal(new[] { (5, 4) }, announced);
        Assert.Equal(5, game.Preferences.GetInt("STARS"));
    }

    /// <summary>
    /// Each change must build on the one before, although the store has not caught up yet. From 4,
    /// two additions give 5 and 6; counting from the store each time would give 5 twice.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { true, true }, new[] { 5, 6 })]
    [InlineData(4, new[] { true, false }, new[] { 5, 4 })]
    [InlineData(0, new[] { true, true, true }, new[] { 1, 2, 3 })]
    public void StarChangesInOneFrame_AllCount(int stored, bool[] adds, int[] announcedCounts)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        game.StoreStars(stored);
        var announced = new List<int>();
        Player.StarsUpdated += announced.Add;

        foreach (var add in adds)
        {
            Player.UpdateStars(add);
        }

        game.Step(4);

        Assert.Equal(announcedCounts, announced);
        Assert.Equal(announcedCounts[^1], Player.GetCurrentStars());
        Assert.Equal(announcedCounts[^1], game.Preferences.GetInt("STARS"));
        // The bar on the screen may lag behind the stored count, so it is awaited instead of read
        // at once.
        Assert.True(game.StepUntil(() => game.StarBarText == announcedCounts[^1].ToString(System.Globalization.CultureInfo.InvariantCulture)),
            $"the star bar shows {game.StarBarText}");
    }

    [Fact]
    public void TakingAStar_WithoutACloudRecord_StillStoresAndAnnounces()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        game.StoreStars(0);
        var announced = new List<int>();
        Player.StarsUpdated += announced.Add;

        // There is no floor at zero: 0 - 1 is stored and announced as -1.
        Player.UpdateStars(false);
        game.Step(4);

        Assert.Null(Player.currentUser);
        Assert.Equal(new[] { -1 }, announced);
        Assert.Equal(-1, game.Preferences.GetInt("STARS"));
    }

    /// <summary>
    /// The higher count wins on the device only. With 5 local and 8 in the cloud the device goes to
    /// 8; with 5 and 3 the device keeps 5 and the record keeps its 3. An event comes only when the
    /// device's count changes.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 8, 8, true)]
    [InlineData(5, 3, 5, 3, false)]
    [InlineData(5, 5, 5, 5, false)]
    [InlineData(0, 1, 1, 1, true)]
    public async Task ACloudRecord_RaisesTheDeviceStars_NeverLowersThem(int local, int cloud, int localAfter, int recordAfter, bool announced)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        game.StoreStars(local);
        var user = new User("player-1", "device-1", game.Rooms.roomsList.Count) { Stars = cloud };
        // The same object serves as current user and as argument, so the later check of its stars
        // shows whether the reconciliation wrote to the record.
        Player.currentUser = user;
        var events = new List<int>();
        Player.StarsUpdated += events.Add;

        // The cloud client answers on a worker thread; the work waits for the main thread's next ticks.
        await Task.Run(() => Player.UpdateDataFromUser(user));
        Assert.Equal(local, Player.GetCurrentStars());
        game.Step(4);

        Assert.Equal(localAfter, Player.GetCurrentStars());
        Assert.Equal(recordAfter, Player.currentUser!.Stars);
        Assert.Equal(announced ? new[] { localAfter } : Array.Empty<int>(), events);
    }
}
