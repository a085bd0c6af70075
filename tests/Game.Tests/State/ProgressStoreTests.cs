/*
 * Checks how PrefsManager turns the raw entries of the preferences into typed settings, and when
 * it writes them. Most tests start a game without a device identifier, clear or fill its store
 * directly, and then ask through Prefs or the Read helper, so that the raw entry and its reading
 * can be compared. Stars and the finished flag pass through a queue that a game tick empties, so
 * tests of these writes need a step between asking and checking. The colour map is tested without
 * touching the preferences.
 */
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.State;

/// <summary>
/// The progress store on the device: the defaults of an empty store, exact readings of stored values, entries of the
/// wrong kind, the writes that land one tick later and the colour map kept in memory.
/// </summary>
public class ProgressStoreTests
{
    /// <summary>
    /// Looked up at each use, so it follows the current instance when a test restarts the game.
    /// </summary>
    private static PrefsManager Prefs => PrefsManager.instance;

    [Fact]
    public void AnEmptyStore_ReadsTheDefaults_AndWritesOnlyLanguageGenderRoomAndStars()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        var store = game.Preferences;
        // Clears whatever the start of the game has already written, so that the checks see the
        // effect of each single reading.
        store.DeleteAll();

        // Reading a missing language also stores the default at once; the character and the room
        // name below do the same. The mute setting is read without leaving an entry.
        Assert.Equal(PlayerData.Languages.English, Prefs.GetLanguage());
        Assert.True(store.HasInt("LANGUAGE"));
        Assert.Equal(1, store.GetInt("LANGUAGE"));
        Assert.False(Prefs.IsSoundMuted());
        Assert.False(store.HasKey("MUTE_SOUND"));
        Assert.True(Prefs.IsCharacterBoy());
        Assert.Equal("Boy", store.GetString("CHARACTER"));
        Assert.Equal("Kitchen", Prefs.GetCurrentRoomName());
        Assert.Equal("Kitchen", store.GetString("ROOM_NAME"));
        Assert.False(Prefs.IsRoomAlreadyFinished("Kitchen"));
        Assert.All(game.Rooms.roomsList, room => Assert.True(Prefs.IsRoomLocked(room.Name), room.Name));

        // The default for stars is returned at once but stored through the queue, so the key is
        // absent until the next tick.
        Assert.Equal(0, Prefs.GetStars());
        Assert.False(store.HasKey("STARS"));
        game.Step();
        Assert.True(store.HasInt("STARS"));
        Assert.Equal(0, store.GetInt("STARS"));

        // These entries were read above as well, yet a step later they still do not exist: asking
        // about a finished room or a lock writes nothing.
        Assert.False(store.HasKey("FINISHED_ROOM_Kitchen"));
        Assert.All(game.Rooms.roomsList, room => Assert.False(store.HasKey("ROOM_LOCK_NAME_" + room.Name)));
    }

    /// <summary>
    /// Case matters and only one text counts for each setting. For the lock this makes a
    /// difference: "locked" in small letters reads as open, while a missing entry reads as locked.
    /// Likewise any text other than "Boy" reads as not a boy.
    /// </summary>
    [Theory]
    [InlineData("MUTE_SOUND", "True", "muted", true)]
    [InlineData("MUTE_SOUND", "true", "muted", false)]
    [InlineData("MUTE_SOUND", "yes", "muted", false)]
    [InlineData("MUTE_SOUND", null, "muted", false)]
    [InlineData("CHARACTER", "Boy", "boy", true)]
    [InlineData("CHARACTER", "boy", "boy", false)]
    [InlineData("CHARACTER", "Girl", "boy", false)]
    [InlineData("FINISHED_ROOM_Kitchen", "True", "finished", true)]
    [InlineData("FINISHED_ROOM_Kitchen", "true", "finished", false)]
    [InlineData("FINISHED_ROOM_Kitchen", null, "finished", false)]
    [InlineData("ROOM_LOCK_NAME_Beach", "LOCKED", "locked", true)]
    [InlineData("ROOM_LOCK_NAME_Beach", "locked", "locked", false)]
    [InlineData("ROOM_LOCK_NAME_Beach", "UNLOCKED", "locked", false)]
    [InlineData("ROOM_LOCK_NAME_Beach", null, "locked", true)]
    public void StoredTexts_AreReadExactly_AndAMissingEntryReadsAsItsDefault(string key, string? stored, string reading, bool expected)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        game.Preferences.DeleteAll();
        if (stored != null)
        {
            game.Preferences.SetString(key, stored);
        }

        // The rows used here all ask yes-or-no questions, for which Read returns the text "True"
        // or "False".
        Assert.Equal(expected, Read(reading) == "True");
    }

    [Theory]
    [InlineData("LANGUAGE", "language", "English")]
    [InlineData("STARS", "stars", "0")]
    [InlineData("MUTE_SOUND", "muted", "False")]
    [InlineData("CHARACTER", "boy", "True")]
    [InlineData("ROOM_NAME", "room", "Kitchen")]
    [InlineData("FINISHED_ROOM_Kitchen", "finished", "False")]
    [InlineData("ROOM_LOCK_NAME_Beach", "locked", "True")]
    public void AnEntryOfTheWrongKind_ReadsAsAbsent_WithALogLine(string key, string reading, string expected)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        var store = game.Preferences;
        store.DeleteAll();
        // The integer entries get a text, the text entries an integer.
        if (key is "LANGUAGE" or "STARS")
        {
            // The text looks like a valid number on purpose: it must not be converted, so the
            // language reads as English and not as number 3, and the stars as 0.
            store.SetString(key, "3");
        }
        else
        {
            // In the same way the integer 1 must not pass for a yes: the mute setting still reads
            // as False.
            store.SetInt(key, 1);
        }

        Assert.Equal(expected, Read(reading));
        // The log line names the key, which lets a maintainer tell a damaged entry from a missing
        // one, as both give the same value.
        Assert.Contains(game.Log.Recent, line => line.Contains($"preference {key} holds", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameWhoseStoreHoldsTextsForNumbers_StartsWithTheDefaults()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        // Written after the first game has started, so only the restarted game meets these texts
        // during its start.
        game.Preferences.SetString("LANGUAGE", "Spanish");
        game.Preferences.SetString("STARS", "lots");

        using var again = game.Restart(deviceSources: FixedDeviceSources.WithoutIdentifier);
        // The default star count is stored on a later tick, so the new game needs a few steps
        // before its store is checked.
        again.Step(3);

        // The texts are not just ignored: after the start the store holds proper integers in their
        // place, 1 for the language and 0 for the stars.
        Assert.Equal(1, again.Preferences.GetInt("LANGUAGE"));
        Assert.Equal(0, again.Preferences.GetInt("STARS"));
        Assert.Same(again.Scene.Resources.LoadSprite("Other/Languages/English"), SpriteOf(Game.Presentation.UIManager.instance.langImage));
        Assert.Equal("0", Game.Presentation.UIManager.instance.GetStarText()!.GetComponent<Engine.Ui.Label>()!.Text);
    }

    [Fact]
    public void StarsAndTheFinishedFlag_LandOneTickAfterTheyAreAsked()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        // Puts a known count in the store first, so that the old value 2 can be told from the
        // queued 7.
        game.StoreStars(2);

        Prefs.SetStars(7);
        Prefs.SetRoomFinished("Garden");
        // No tick has run yet, so both readings must still give the old state. Code that reads
        // right after writing has to allow for this.
        Assert.Equal(2, Prefs.GetStars());
        Assert.False(Prefs.IsRoomAlreadyFinished("Garden"));

        game.Step();
        Assert.Equal(7, Prefs.GetStars());
        Assert.True(Prefs.IsRoomAlreadyFinished("Garden"));
        Assert.Equal("True", game.Preferences.GetString("FINISHED_ROOM_Garden"));
    }

    [Fact]
    public async Task QueuedStarWrites_FromAnyThread_LandInTheOrderAsked()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });

        // Each worker call is awaited before the next one is made, so the order 3, -4, 9 is
        // certain. A single tick then writes all three, and the last one asked, 9, must remain.
        await Task.Run(() => Prefs.SetStars(3));
        Prefs.SetStars(-4);
        await Task.Run(() => Prefs.SetStars(9));
        game.Step();

        Assert.Equal(9, Prefs.GetStars());
    }

    [Fact]
    public void TheColourMap_KeepsEachItemApart_AndCountsOnlyWhatIsColouredNow()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });

        Prefs.SaveColorItem("Attic", "Cat1");
        Prefs.SaveColorItem("Attic", "Cat2");
        // Removing a colour keeps the item's entry and sets it to false, as the checks on Cat1
        // show. The count must therefore look at the values: two entries, but only one coloured
        // item.
        Prefs.RemoveColorItem("Attic", "Cat1");

        Assert.False(Prefs.IsItemColored("Attic", "Cat1"));
        Assert.True(Prefs.IsItemColored("Attic", "Cat2"));
        Assert.False(Prefs.GetRoomDict("Attic")!["Cat1"]);
        Assert.Equal(1, Prefs.HowManyColorItemsInRoom("Attic"));
        // A room without any entry gives a count of 0, a null map and false for its items, so
        // callers of GetRoomDict must expect null.
        Assert.Equal(0, Prefs.HowManyColorItemsInRoom("Cellar"));
        Assert.Null(Prefs.GetRoomDict("Cellar"));
        Assert.False(Prefs.IsItemColored("Cellar", "Cat2"));
        Assert.False(Prefs.IsItemColored("Attic", "Dog"));
    }

    /// <summary>
    /// Gives every setting as text, so that one theory can cover enum, number, yes-or-no and name.
    /// The rooms are fixed, which means that rows about finished rooms must use the Kitchen's key
    /// and rows about locks the Beach's. An unknown reading throws, so a mistyped row fails instead
    /// of passing by chance.
    /// </summary>
    private static string Read(string reading) => reading switch
    {
        "language" => Prefs.GetLanguage().ToString(),
        "stars" => Prefs.GetStars().ToString(System.Globalization.CultureInfo.InvariantCulture),
        "muted" => Prefs.IsSoundMuted().ToString(),
        "boy" => Prefs.IsCharacterBoy().ToString(),
        "room" => Prefs.GetCurrentRoomName(),
        "finished" => Prefs.IsRoomAlreadyFinished("Kitchen").ToString(),
        "locked" => Prefs.IsRoomLocked("Beach").ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(reading)),
    };

    /// <summary>
    /// The object must carry a UiImage, otherwise this throws; the sprite itself may be null, which
    /// then fails the comparison in the caller.
    /// </summary>
    private static Engine.Rendering.Sprite? SpriteOf(Engine.Core.SceneObject obj) => obj.GetComponent<Engine.Ui.UiImage>()!.Sprite;
}
