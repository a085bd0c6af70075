/*
 * Checks how RoomManager spreads the room catalogue over its previous, current and next holders.
 * The tests build a GameHarness, move with GoToRoom or refill with InstantiateAllRooms, and then
 * read the holders through GetRoom and GetRoomNameByParent. Catalogue order decides both the room
 * numbers and the neighbours, so a holder stays empty where the catalogue has no room on that
 * side. Rooms are looked up by stored name, and a name that is not found leads to room number 0.
 */
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// The room catalogue and the three holders: which rooms are placed where at start and after a refill, where the
/// neighbours wait, and how room names and numbers are read.
/// </summary>
public class RoomHoldersTests
{
    [Fact]
    public void AFirstRun_ShowsTheFirstRoom_WithTheSecondWaitingAtTheLeftEdge()
    {
        // 1280 x 576 shows the 1024 x 576 reference area with bands 128 pixels wide.
        using var game = new GameHarness(new() { Width = 1280 });
        var rooms = game.Rooms;
        var camera = game.Scene.MainCamera!;

        // This order is also the numbering: the Kitchen is 0 and the Beach is 5. Reordering the
        // catalogue changes the neighbours expected below.
        Assert.Equal(new[] { "Kitchen", "Garden", "Farm", "Savannah", "Exterior", "Beach" }, rooms.roomsList.Select(r => r.Name));
        Assert.Equal("Kitchen", rooms.GetRoomNameByParent(rooms.currentRoomHolder));
        // The first room has nothing before it. The holder itself still exists and is placed like
        // the other one.
        Assert.Null(rooms.GetRoom(rooms.previousRoomHolder));
        Assert.Equal("Garden", rooms.GetRoomNameByParent(rooms.nextRoomHolder));

        Assert.Equal(RoomManager.CurrentRoomRest, rooms.currentRoomHolder.Transform.Position);
        Assert.Equal(SceneDepths.NeighbourRoom, rooms.previousRoomHolder.Transform.Position.Z);
        Assert.Equal(SceneDepths.NeighbourRoom, rooms.nextRoomHolder.Transform.Position.Z);
        // The previous room waits at the right edge of the reference area, 1280 - 128 = 1152, and
        // the next one at the left edge, 128. Both are compared to two decimals because the
        // projection works in floats.
        Assert.Equal(1280 - 128, camera.WorldToScreenPoint(rooms.previousRoomHolder.Transform.Position).X, 2);
        Assert.Equal(128, camera.WorldToScreenPoint(rooms.nextRoomHolder.Transform.Position).X, 2);

        // Colliders are enabled just for the room on show, so a waiting neighbour cannot catch a
        // tap.
        Assert.All(ItemColliders(rooms, rooms.currentRoomHolder), c => Assert.True(c.Enabled));
        Assert.All(ItemColliders(rooms, rooms.nextRoomHolder), c => Assert.False(c.Enabled));
        // Assert.All passes on an empty list, so this proves that the check on the neighbour
        // looked at real colliders.
        Assert.NotEmpty(ItemColliders(rooms, rooms.nextRoomHolder));
    }

    [Fact]
    public void TheLastRoom_HasNoNextNeighbour_AndAMiddleRoomHasBoth()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;

        game.GoToRoom("Beach");
        Assert.Equal("Exterior", rooms.GetRoomNameByParent(rooms.previousRoomHolder));
        Assert.Null(rooms.GetRoom(rooms.nextRoomHolder));

        game.GoToRoom("Farm");
        Assert.Equal("Garden", rooms.GetRoomNameByParent(rooms.previousRoomHolder));
        Assert.Equal("Farm", rooms.GetRoomNameByParent(rooms.currentRoomHolder));
        Assert.Equal("Savannah", rooms.GetRoomNameByParent(rooms.nextRoomHolder));
        Assert.All(ItemColliders(rooms, rooms.previousRoomHolder), c => Assert.False(c.Enabled));
        // Numbers count from zero: Kitchen 0, Garden 1, Farm 2.
        Assert.Equal(2, rooms.GetCurrRoomNum());
    }

    [Fact]
    public void ARefill_ReplacesEveryRoom_ButKeepsAChildNamedAsACharacter_AndResetsTheStarTaps()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        // The old room is kept by reference because its replacement is also called Garden; by name
        // the two could not be told apart.
        var oldNext = rooms.GetRoom(rooms.nextRoomHolder)!;
        var standIn = game.Scene.CreateObject("CharacterStandIn", rooms.nextRoomHolder.Transform);
        // A count other than zero makes the reset by the refill visible.
        rooms.starItemClicks = 3;

        rooms.InstantiateAllRooms();
        // A frame passes before the checks, so they do not require the old room to be gone within
        // the call itself.
        game.Step();

        Assert.True(oldNext.IsDestroyed);
        Assert.False(standIn.IsDestroyed);
        Assert.Same(rooms.nextRoomHolder.Transform, standIn.Transform.Parent);
        Assert.Equal("Garden", rooms.GetRoomNameByParent(rooms.nextRoomHolder));
        Assert.Equal(0, rooms.starItemClicks);
    }

    [Fact]
    public void ACatalogueOfOneRoom_LeavesBothNeighboursEmpty()
    {
        using var game = new GameHarness();

        game.UseRooms(("Kitchen", new[] { "Apple" }));

        Assert.Null(game.Rooms.GetRoom(game.Rooms.previousRoomHolder));
        Assert.Null(game.Rooms.GetRoom(game.Rooms.nextRoomHolder));
        Assert.Equal(1, game.Rooms.GetRoomItemsNum());
    }

    /// <summary>
    /// The name ends at the first bracket: "Garden(1)(2)" gives "Garden", where a cut at the last
    /// bracket would leave "Garden(1)".
    /// </summary>
    [Theory]
    [InlineData("Garden(Clone)", "Garden")]
    [InlineData("Garden", "Garden")]
    [InlineData("Garden(1)(2)", "Garden")]
    public void TheRoomName_OfAHolder_StopsBeforeAnyCopySuffix(string copyName, string expected)
    {
        using var game = new GameHarness();
        // Renaming the copy in the holder shows that the name is read from that object and not
        // from the catalogue.
        game.Rooms.GetRoom(game.Rooms.nextRoomHolder)!.Name = copyName;

        Assert.Equal(expected, game.Rooms.GetRoomNameByParent(game.Rooms.nextRoomHolder));
    }

    /// <summary>
    /// The comparison is case-sensitive and a miss returns 0, so "garden" and "Attic" give the same
    /// number as the Kitchen. A caller cannot tell a miss from the first room by the number.
    /// </summary>
    [Theory]
    [InlineData("Kitchen", 0)]
    [InlineData("Garden", 1)]
    [InlineData("Beach", 5)]
    [InlineData("garden", 0)]
    [InlineData("Attic", 0)]
    public void ARoomNumber_IsFoundByTheExactName(string name, int number)
    {
        using var game = new GameHarness();

        Assert.Equal(number, game.Rooms.GetRoomNumByName(name));
    }

    [Fact]
    public void AStoredRoomNameThatMatchesNoRoom_ShowsTheFirstRoom_AndIsKeptUntilTheNextChange()
    {
        using var game = new GameHarness();

        game.GoToRoom("Attic");

        Assert.Equal("Kitchen", game.Rooms.GetRoomNameByParent(game.Rooms.currentRoomHolder));
        Assert.Equal("Attic", PrefsManager.instance.GetCurrentRoomName());
    }

    [Fact]
    public void AGameThatShowsTheIntro_AlwaysStartsInTheFirstRoom()
    {
        using var game = new GameHarness();
        // Leaving the Farm as the last room makes the Kitchen below a result of the intro and not
        // of an untouched preference.
        game.GoToRoom("Farm");

        using var again = game.Restart(showIntro: true);

        Assert.Equal("Kitchen", again.Rooms.GetRoomNameByParent(again.Rooms.currentRoomHolder));
        // The start also overwrites the stored name, unlike the unknown name in the test above,
        // which stays stored.
        Assert.Equal("Kitchen", again.Preferences.GetString("ROOM_NAME"));
    }

    /// <summary>
    /// The holder must contain a room, as a null result would throw here. Inactive children are
    /// included so that a hidden item's collider is checked too.
    /// </summary>
    private static List<PolygonCollider2D> ItemColliders(RoomManager rooms, SceneObject holder) =>
        rooms.GetRoomItems(holder)!.GetComponentsInChildren<PolygonCollider2D>(includeInactive: true);
}
