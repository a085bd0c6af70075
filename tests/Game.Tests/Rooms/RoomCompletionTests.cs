/*
 * Swaps the harness's rooms for very small ones and follows a room from its first coloured item to
 * its completion and beyond. Items are coloured by TapItem, which runs frames itself, or by
 * RoomManager.ColorItem, which does not, and the difference matters because completion is noticed
 * at a tick after the last item. The results are read from the played sounds, the white screen and
 * PrefsManager. A count of "RoomComplete" taken at the end of a test covers everything that
 * happened before it.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Finishing a room: on small rooms of three items, the last grey item finishes the room once, with its sound and
/// the white flash; a finished room comes back coloured and quiet; the star item counts; a reset greys the room.
/// </summary>
public class RoomCompletionTests
{
    /// <summary>
    /// The room contents most tests here share; AssertAllColoured also takes its expected count
    /// from this list.
    /// </summary>
    private static readonly string[] ThreeItems = { "Apple", "Cup", "Plate" };

    [Fact]
    public void ColouringTheLastGreyItem_FinishesTheRoomOnce()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", ThreeItems));

        // Apple and Plate go first and leave the middle item, so completion has to depend on how
        // many items are coloured and not on reaching the last one in the list.
        game.TapItem("Apple");
        game.TapItem("Plate");
        game.StepSeconds(0.5f);
        Assert.Equal(0, game.CountPlayed("RoomComplete"));
        Assert.False(UIManager.instance.whiteScreen.ActiveSelf);
        Assert.False(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));

        game.TapItem("Cup");
        Assert.True(UIManager.instance.whiteScreen.ActiveSelf);
        // Assert.Single both requires exactly one such sound and returns it, so the volume is
        // checked on that one.
        Assert.Equal(1f, Assert.Single(game.Played, p => p.ClipName == "RoomComplete").Volume);
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));

        // Tapping again repeats the burst, the name and the pulse, and nothing else.
        game.StepSeconds(1f);
        game.TapItem("Cup");
        game.TapItem("Apple");
        // Longer than the flash, so a second celebration would have had time to start, and the
        // white screen must be gone by the end.
        game.StepSeconds(0.7f);
        Assert.Equal(1, game.CountPlayed("RoomComplete"));
        // One play from the first tap and one from the repeat: a coloured item still says its
        // name.
        Assert.Equal(2, game.CountPlayed("Cup"));
        Assert.Equal(2, game.CountPlayed("Apple"));
        Assert.False(UIManager.instance.whiteScreen.ActiveSelf);
    }

    [Fact]
    public void DuringTheWhiteFlash_TapsStillColourItems()
    {
        using var game = new GameHarness();
        UIManager.instance.ShowWhiteScreen(true);
        // A few frames put the flash on screen without ending it. The flash is checked before and
        // after the tap, so the tap certainly fell inside it.
        game.Step(3);
        Assert.True(UIManager.instance.whiteScreen.ActiveSelf);

        game.TapItem("Apple");

        Assert.True(UIManager.instance.whiteScreen.ActiveSelf);
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
    }

    /// <summary>
    /// ColorItem is called without any frame in between, which makes the gap visible: the items are
    /// coloured, but the finished flag appears only after the next step.
    /// </summary>
    [Fact]
    public void TheFinishedFlag_IsStoredAtTheNextTick()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", ThreeItems));
        var rooms = game.Rooms;

        foreach (var name in ThreeItems)
        {
            rooms.ColorItem(rooms.currentRoomHolder, game.Item(name), true);
        }

        Assert.False(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
        // Reads the store beneath PrefsManager as well, where the flag is kept as the text "True"
        // under a key that ends in the room's name.
        Assert.False(game.Preferences.HasKey("FINISHED_ROOM_Kitchen"));

        game.Step();
        Assert.Equal("True", game.Preferences.GetString("FINISHED_ROOM_Kitchen"));
        Assert.Equal(1, game.CountPlayed("RoomComplete"));
    }

    [Fact]
    public void AFinishedRoom_ComesBackColoured_AndDoesNotCelebrateAgain()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", ThreeItems), ("Garden", new[] { "Dog", "Bush" }));
        foreach (var name in ThreeItems)
        {
            game.TapItem(name);
        }

        // Lets the celebration run out before the room changes, so the white screen found at the
        // end could only come from a second one.
        game.StepSeconds(0.7f);

        game.Rooms.ChangeRoom(TouchManager.SwipeDirection.Right);
        game.StepSeconds(0.5f);
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        // After moving right, the Kitchen is the previous room; its items must still be coloured
        // there, before it is the current room again.
        AssertAllColoured(game, game.Rooms.previousRoomHolder);

        game.Rooms.ChangeRoom(TouchManager.SwipeDirection.Left);
        game.StepSeconds(0.5f);
        Assert.Equal("Kitchen", game.Rooms.GetCurrRoomName());
        AssertAllColoured(game, game.Rooms.currentRoomHolder);
        Assert.Equal(1, game.CountPlayed("RoomComplete"));
        Assert.False(UIManager.instance.whiteScreen.ActiveSelf);
    }

    /// <summary>
    /// Completion concerns the current room, here the Kitchen. Both rooms have three items, so a
    /// count taken from the wrong record would reach the total as well and show up as a false
    /// celebration.
    /// </summary>
    [Fact]
    public void ColouringANeighboursItems_NeverFinishesARoom()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", ThreeItems), ("Garden", new[] { "Dog", "Bush", "Bird" }));
        var rooms = game.Rooms;
        // The Kitchen's record holds every item, as in the tick its last item was coloured.
        foreach (var name in ThreeItems)
        {
            PrefsManager.instance.SaveColorItem("Kitchen", name);
        }

        // Colours the Garden through the next room's holder while the Kitchen stays current, then
        // two steps give a completion check time to run.
        rooms.ForEveryRoomItem(rooms.nextRoomHolder, item => rooms.ColorItem(rooms.nextRoomHolder, item, true));
        game.Step(2);

        // Confirms that the neighbour's items really were recorded, so the missing celebration is
        // not due to nothing having been coloured.
        Assert.Equal(3, PrefsManager.instance.HowManyColorItemsInRoom("Garden"));
        Assert.Equal(0, game.CountPlayed("RoomComplete"));
        Assert.False(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
        Assert.False(PrefsManager.instance.IsRoomAlreadyFinished("Garden"));
    }

    /// <summary>
    /// The Clock takes the third place here. Two ordinary items must leave the room unfinished,
    /// which shows that the Clock is part of the total, and tapping it completes the room.
    /// </summary>
    [Fact]
    public void TheStarItem_CountsTowardTheRoomBeingFinished()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", new[] { "Apple", "Cup", "Clock" }));

        game.TapItem("Apple");
        game.TapItem("Cup");
        game.Step();
        Assert.Equal(0, game.CountPlayed("RoomComplete"));
        Assert.False(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));

        game.TapItem("Clock");
        game.Step();
        Assert.Equal(1, game.CountPlayed("RoomComplete"));
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
    }

    [Fact]
    public void RemoveAllRoomPrefs_GreysEveryItem_AndTheRoomStaysFinished()
    {
        using var game = new GameHarness();
        game.UseRooms(("Kitchen", ThreeItems));
        foreach (var name in ThreeItems)
        {
            game.TapItem(name);
        }

        game.StepSeconds(0.7f);

        // Clears the record of coloured items but not the finished flag; the step lets the
        // renderers and any completion check catch up.
        game.Rooms.RemoveAllRoomPrefs();
        game.Step();

        foreach (var name in ThreeItems)
        {
            var renderer = game.Item(name).GetComponent<SpriteRenderer>()!;
            Assert.Equal(RoomManager.GreyTint, renderer.Color);
            // Grey means both the grey tint and the sprite from the Grey folder, so each is
            // checked.
            Assert.Same(game.Scene.Resources.LoadSprite("Rooms/Kitchen/Grey/" + name), renderer.Sprite);
            Assert.False(PrefsManager.instance.IsItemColored("Kitchen", name));
        }
        Assert.Equal(0, PrefsManager.instance.HowManyColorItemsInRoom("Kitchen"));
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
        // Still the one sound from before the reset: emptying the room must not celebrate again.
        Assert.Equal(1, game.CountPlayed("RoomComplete"));
    }

    /// <summary>
    /// Works for the Kitchen with ThreeItems alone, since the sprite path and the expected count
    /// are fixed. The holder is passed in because the room may be the current or the previous one.
    /// </summary>
    private static void AssertAllColoured(GameHarness game, Engine.Core.SceneObject holder)
    {
        var seen = 0;
        game.Rooms.ForEveryRoomItem(holder, item =>
        {
            seen++;
            var renderer = item.GetComponent<SpriteRenderer>()!;
            Assert.Equal(Color4.White, renderer.Color);
            Assert.Same(game.Scene.Resources.LoadSprite("Rooms/Kitchen/Color/" + item.Name), renderer.Sprite);
        });
        // Without this count a holder with no items would pass, because the checks inside the
        // callback would never run.
        Assert.Equal(ThreeItems.Length, seen);
    }
}
