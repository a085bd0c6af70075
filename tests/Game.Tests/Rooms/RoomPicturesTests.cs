using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Tests.Content;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// A room's pictures: the game starts with only the rooms in the holders loaded, and while the child plays a worker
/// prepares what the next change brings in (the neighbour's character, the room beyond it), so a first visit finds
/// them ready; a broken one is reported once and the room still comes.
/// </summary>
public class RoomPicturesTests
{
    // Only a hung worker takes this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void AtStart_OnlyTheRoomsInTheHoldersHaveTheirPictures()
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden", "Farm", "Savannah");
        using var game = new GameHarness(new() { AssetsRoot = assets.Root });
        Assert.True(game.Scene.Resources.WaitForPreloads(Patience));

        Assert.Equal([true, true, false, false], game.Rooms.roomsList.Select(HasPictures));
        Assert.DoesNotContain(game.Log.Recent, line => line.StartsWith("picture ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFirstVisit_FindsTheCharacterAndTheRoomBeyondPreparedAhead()
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden", "Farm", "Savannah");
        using var game = new GameHarness(new() { AssetsRoot = assets.Root });
        Assert.True(game.Scene.Resources.WaitForPreloads(Patience));
        // Gone from the disk: only pictures prepared before now can still show.
        File.Delete(assets.PathOf("Rooms/Garden/Boy/Boy2.svg"));
        Directory.Delete(assets.PathOf("Rooms/Farm"), true);

        ChangeRoom(game, SwipeDirection.Right);

        var character = CharacterManager.instance.currCharacter!.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Equal("Boy2", character?.Name);
        Assert.True(HasPictures(game.Rooms.GetRoom(game.Rooms.nextRoomHolder)!));
        Assert.Equal("Farm", game.Rooms.GetRoomNameByParent(game.Rooms.nextRoomHolder));
        Assert.DoesNotContain(game.Log.Recent, line => line.StartsWith("picture ", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenPictureOfTheRoomBeyond_IsReportedOnce_AndTheRoomStillComes()
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden", "Farm");
        File.WriteAllText(assets.PathOf("Rooms/Farm/Color/Cow.svg"), "this is no picture at all");
        using var game = new GameHarness(new() { AssetsRoot = assets.Root });
        Assert.True(game.Scene.Resources.WaitForPreloads(Patience));
        Assert.Single(game.Log.Recent, line => line.StartsWith("picture Rooms/Farm/Color/Cow cannot be read", StringComparison.Ordinal));

        ChangeRoom(game, SwipeDirection.Right);
        ChangeRoom(game, SwipeDirection.Right);

        Assert.Equal("Farm", game.Rooms.GetCurrRoomName());
        Assert.Null(game.Item("Cow").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(game.Item("Pig").GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Single(game.Log.Recent, line => line.Contains("Cow", StringComparison.Ordinal));
    }

    private static void ChangeRoom(GameHarness game, SwipeDirection direction)
    {
        game.Rooms.ChangeRoom(direction);
        Assert.True(game.StepUntil(() => !game.Rooms.changingRooms));
        game.Step();
    }

    private static bool HasPictures(SceneObject room) =>
        RoomManager.TemplatePictures(room).All(picture => picture.Renderer.Sprite != null);
}
