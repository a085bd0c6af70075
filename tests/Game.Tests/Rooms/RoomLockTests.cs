/*
 * Checks when a room counts as locked and how the game presents it. RoomManager answers by room
 * number and PrefsManager by name; the answer combines the fixed number of open rooms, the stored
 * lock and the unlock list of PlayerData's current user. The tests change one of these, enter the
 * room, and step the game far enough for the overlay and panel animations to end before reading
 * them.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Room locks: the first five rooms are always open, the Beach (room 5) starts locked, a locked room is covered by
/// the dark overlay with its lock options and its items do not answer; the cloud's unlock list opens a room.
/// </summary>
public class RoomLockTests
{
    [Fact]
    public void TheBeach_OnAFreshInstall_IsLocked_AndShowsItsLockPresentation()
    {
        using var game = new GameHarness();
        // The Kitchen's own lock presentation (hiding the panel) ends first.
        game.StepSeconds(0.3f);

        game.GoToRoom("Beach");
        game.StepSeconds(0.3f);

        Assert.True(game.Rooms.IsRoomLocked(5));
        Assert.True(game.Rooms.IsCurrentRoomLocked());
        // Assert.Single also requires that the sound was played exactly once.
        Assert.Equal(0.1f, Assert.Single(game.Played, p => p.ClipName == "LockRoom").Volume, 3);
        Assert.Equal(0.75f, game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.True(UIManager.instance.lockedRoom.ActiveSelf);
        Assert.Equal(1f, UIManager.instance.lockedRoom.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheFirstFiveRooms_AreOpen_WhateverTheStoreSays()
    {
        using var game = new GameHarness();
        // A lock is stored for all six rooms, so the open ones below are open because of their
        // number and not because of a missing entry.
        foreach (var room in game.Rooms.roomsList)
        {
            PrefsManager.instance.SetRoomLock(room.Name, true);
        }

        for (var n = 0; n < RoomManager.AlwaysOpenRooms; n++)
        {
            Assert.False(game.Rooms.IsRoomLocked(n), game.Rooms.GetRoomNameByNum(n));
        }

        // Number 5 is the first one past the limit, so here the lock applies.
        Assert.True(game.Rooms.IsRoomLocked(5));

        game.GoToRoom("Exterior");
        Assert.False(game.Rooms.IsCurrentRoomLocked());
        Assert.Equal(0, game.CountPlayed("LockRoom"));
    }

    [Fact]
    public void TheItemsOfALockedRoom_DoNotAnswerTaps_UntilItIsOpened()
    {
        using var game = new GameHarness();
        game.GoToRoom("Beach");
        game.StepSeconds(0.3f);

        // An ignored tap leaves no trace: no colour stored, no item sound and no select click.
        game.TapItem("Ball");
        game.StepSeconds(0.2f);
        Assert.False(PrefsManager.instance.IsItemColored("Beach", "Ball"));
        Assert.Equal(0, game.CountPlayed("Ball"));
        Assert.Empty(game.SelectClicksPlayed());

        PrefsManager.instance.SetRoomLock("Beach", false);
        // The room is entered again after the unlock, so the second tap meets a room that was set
        // up while open.
        game.GoToRoom("Beach");
        game.StepSeconds(0.3f);
        game.TapItem("Ball");
        Assert.True(PrefsManager.instance.IsItemColored("Beach", "Ball"));
        Assert.Equal(1, game.CountPlayed("Ball"));
    }

    [Fact]
    public void TheOverlay_StaysOverALockedRoom_AndFadesOnceTheRoomIsOpen()
    {
        using var game = new GameHarness();
        game.GoToRoom("Beach");
        game.StepSeconds(0.3f);
        var overlay = game.Rooms.darkScreen.GetComponent<SpriteRenderer>()!;

        // Asking to lift the lock presentation is not enough: LockRoom(false) leaves the overlay
        // at 0.75 while the room still counts as locked. The same call below clears it once the
        // stored lock is gone.
        game.Rooms.LockRoom(false);
        game.StepSeconds(0.3f);
        Assert.Equal(0.75f, overlay.Color.A, 3);

        PrefsManager.instance.SetRoomLock("Beach", false);
        game.Rooms.LockRoom(false);
        game.StepSeconds(0.25f);
        Assert.Equal(0f, overlay.Color.A, 3);
        Assert.False(UIManager.instance.lockedRoom.ActiveSelf);
    }

    [Fact]
    public void ARoomInTheCloudsUnlockList_IsOpen_EvenWhenStoredLocked()
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        PrefsManager.instance.SetRoomLock("Beach", true);
        Assert.True(game.Rooms.IsRoomLocked(5));

        var user = new User("player-1", "device-1", game.Rooms.roomsList.Count);
        user.UnlockedRooms[0] = "Beach";
        PlayerData.instance.currentUser = user;

        // The unlock list wins over the stored lock, through RoomManager and PrefsManager alike.
        Assert.False(game.Rooms.IsRoomLocked(5));
        Assert.False(PrefsManager.instance.IsRoomLocked("Beach"));
        // List entries match by exact name, so "beach" gains nothing from the entry "Beach" and
        // still reads as locked.
        Assert.True(PrefsManager.instance.IsRoomLocked("beach"));
    }
}
