/*
 * Follows a star from the taps on its item to the player's record. ReleaseStar taps an item until
 * the star leaves, FlightSeconds brings it to the bar, and the award is then settled with a server
 * started by the test. Scene time is stepped, but the server answers in real time, so results that
 * depend on it are awaited with StepUntil or RecordWhenAsync. Visit changes the room, which also
 * resets the tap count and lets a star be released again.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;
using RainbowRooms.Game.Tests.Cloud;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// The star items: four taps release a star that flies into the star bar, and the first arrival for a room earns
/// one star in the player's record on the real server.
/// </summary>
public class StarItemTests
{
    /// <summary>
    /// Seconds from the releasing tap to the arrival at the bar. The award test brackets it:
    /// nothing at 2.7 s, the bar icon moving at 2.8 s.
    /// </summary>
    internal const float FlightSeconds = 2.8f;

    [Fact]
    public void FourTaps_ShowTheStarAndReleaseIt_AndAFifthOnlySpeaksTheName()
    {
        using var game = new GameHarness();
        var clock = game.Item("Clock");
        // The star is the item's first child and the sparkle is the star's first child; the tests
        // rely on that order.
        var star = clock.Transform.GetChild(0).SceneObject;
        var resources = game.Scene.Resources;

        game.TapItem("Clock");
        // The test accepts whichever colour was chosen and then uses its name to find the expected
        // picture.
        var colour = star.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        Assert.Contains(colour, Enum.GetNames<RoomManager.StarColors>());
        Assert.Same(resources.LoadSprite("Other/Star/" + colour), star.GetComponent<SpriteRenderer>()!.Sprite);
        var sparkle = star.Transform.GetChild(0);
        Assert.True(sparkle.SceneObject.ActiveSelf);
        var turned = sparkle.LocalEulerAngles.Y;
        game.Step(6);
        Assert.True(sparkle.LocalEulerAngles.Y > turned, "the sparkle does not twinkle");
        Assert.Equal(1, game.CountPlayed("Clock"));
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Clock"));

        game.TapItem("Clock");
        game.TapItem("Clock");
        // Three taps must not release the star; the fourth does.
        Assert.Equal(0, game.CountPlayed("StarGoOut"));
        game.TapItem("Clock");
        Assert.Equal(4, game.CountPlayed("StarPeak"));
        Assert.Equal(1, game.CountPlayed("StarGoOut"));
        Assert.Equal(RoomManager.StarFlightSortingOrder, star.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Same(resources.LoadSprite("Rooms/Kitchen/Star/Star"), clock.GetComponent<SpriteRenderer>()!.Sprite);

        // Once the star has gone, a tap no longer counts as a star tap: StarPeak stays at 4, but
        // the item's own sound plays a second time.
        game.TapItem("Clock");
        Assert.Equal(4, game.CountPlayed("StarPeak"));
        Assert.Equal(2, game.CountPlayed("Clock"));
    }

    [Fact]
    public async Task TheFlightsEnd_EarnsOneStar_AndEachRoomGivesItsStarOnce()
    {
        // Declared before the game, the server is disposed after it, so the game never outlives
        // its server within the test.
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();
        var key = PlayerData.instance.currentUser!.UserId;
        var starIcon = UIManager.instance.GetStarTranform()!;

        ReleaseStar(game, "Clock");
        game.StepSeconds(FlightSeconds - 0.1f);
        Assert.False(game.Scene.Tweens.IsTweening(starIcon.Transform));
        game.StepSeconds(0.1f);
        Assert.True(game.Scene.Tweens.IsTweening(starIcon.Transform), "the star has not reached the bar after 2.8 s");
        // Arrival alone earns nothing: the sound and the new count follow only when the award has
        // gone through.
        Assert.Equal(0, game.CountPlayed("StarAdded"));
        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && game.StarBarText == "1"));
        Assert.Equal(1, PlayerData.instance.GetCurrentStars());

        // Back in the kitchen the star can be released again, but it earns nothing; the garden's still earns one.
        Visit(game, TouchManager.SwipeDirection.Right);
        Visit(game, TouchManager.SwipeDirection.Left);
        // ReleaseStar left the count at -1; coming back refilled the room and set it to 0, without
        // which the taps would not count.
        Assert.Equal(0, game.Rooms.starItemClicks);
        ReleaseStar(game, "Clock");
        game.StepSeconds(FlightSeconds);
        Visit(game, TouchManager.SwipeDirection.Right);
        ReleaseStar(game, "Sun");
        game.StepSeconds(FlightSeconds);
        // Three stars have landed by now, two from the Kitchen and one from the Garden, yet the
        // total is 2 because the second Kitchen star was refused.
        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 2 && PlayerData.instance.GetCurrentStars() == 2));

        var record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 2);
        Assert.Equal(["Kitchen", "Garden", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
        Assert.Equal(2, record.GetProperty("Stars").GetInt32());
        // Keeps stepping for 0.3 real seconds to catch a late award; running out of time is the
        // expected result.
        Assert.False(game.StepUntil(() => game.CountPlayed("StarAdded") > 2, realSeconds: 0.3));
    }

    [Fact]
    public async Task AStarStillInFlightWhenTheChildMovesOn_IsCreditedToTheRoomWhoseItemWasTapped()
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();

        ReleaseStar(game, "Clock");
        // The child leaves before the star lands, so the current room at arrival is the Garden.
        // The award must therefore carry the room of the tapped item and not ask for the current
        // one.
        Visit(game, TouchManager.SwipeDirection.Right);
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        game.StepSeconds(FlightSeconds);

        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 1));
        var record = await cloud.RecordAsync(PlayerData.instance.currentUser!.UserId);
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
    }

    [Fact]
    public async Task AnAwardWithTheServerDown_ShowsOops_AndALaterReleaseEarnsTheStar()
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();
        var key = PlayerData.instance.currentUser!.UserId;
        var dialog = DialogManager.instance.dialog;
        // The server stops only after the game has its record, so the award is the request that
        // fails.
        await cloud.StopAsync();

        ReleaseStar(game, "Clock");
        game.StepSeconds(FlightSeconds);
        Assert.True(game.StepUntil(() => dialog.ActiveSelf), "no dialog after the award failed");
        Assert.Equal("Oops...", DialogText("title"));
        Assert.Equal("We couldn't connect to the internet, please check your connection and try again", DialogText("desc"));
        // The star is not counted in advance, so a failed award leaves nothing to take back.
        Assert.Equal(0, PlayerData.instance.GetCurrentStars());
        Assert.Equal(0, game.CountPlayed("StarAdded"));
        game.TapUi(dialog.Transform.Find("exit")!.SceneObject);
        Assert.False(dialog.ActiveSelf);

        await cloud.StartAgainAsync();
        // Leaving and returning resets the tap count, which still stands at -1 after the failed
        // attempt.
        Visit(game, TouchManager.SwipeDirection.Right);
        Visit(game, TouchManager.SwipeDirection.Left);
        ReleaseStar(game, "Clock");
        game.StepSeconds(FlightSeconds);

        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && PlayerData.instance.GetCurrentStars() == 1));
        var record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 1);
        Assert.Equal(1, record.GetProperty("Stars").GetInt32());
        // The Kitchen can still earn its star, so the failed attempt did not mark the room as
        // used.
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void AFlyingStar_KeepsItsPathOnTheScreen_WhileTheRoomIsDraggedAndWhenItChanges()
    {
        using var game = new GameHarness();
        var star = game.Item("Clock").Transform.GetChild(0).SceneObject;
        ReleaseStar(game, "Clock");
        game.StepSeconds(0.7f);
        Assert.Equal(AnimationManager.StarCentrePoint, star.Transform.Position);
        var floor = new System.Numerics.Vector2(100, 40);
        // The press has to land on an empty spot; on an item it could count as a tap instead of
        // starting a drag.
        Assert.Null(game.FrontObjectAt(floor));

        game.Press(floor);
        game.MovePressed(floor, floor + new System.Numerics.Vector2(120, 0), 12);
        // The room has followed the finger by more than one unit while the star stays put, so the
        // star does not move with its room.
        Assert.True(game.Rooms.currentRoomHolder.Transform.Position.X > 1f);
        Assert.Equal(AnimationManager.StarCentrePoint, star.Transform.Position);
        game.MovePressed(floor + new System.Numerics.Vector2(120, 0), floor + new System.Numerics.Vector2(300, 0), 4);
        game.Release(floor + new System.Numerics.Vector2(300, 0));
        // Long enough for the 9 frame slide to finish after the finger is lifted.
        game.StepSeconds(0.2f);

        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        // The star outlives the refill that replaced the Kitchen it came from.
        Assert.True(star.Exists);
        Assert.Equal(AnimationManager.StarCentrePoint, star.Transform.Position);
        Assert.Equal(1f, star.GetComponent<SpriteRenderer>()!.Color.A);
        // Another whole flight time is more than what remains of the flight, so the star must have
        // ended and been removed.
        game.StepSeconds(StarItemTests.FlightSeconds);
        Assert.False(star.Exists);
    }

    /// <summary>
    /// The item must be in the current room with its tap count at 0, or the loop ends at a
    /// different count.
    /// </summary>
    internal static void ReleaseStar(GameHarness game, string starItem)
    {
        for (var tap = 0; tap < RoomManager.STAR_CLICK_LIMIT; tap++)
        {
            game.TapItem(starItem);
        }

        // -1 marks a released star and is distinct from 0, which means no taps yet.
        Assert.Equal(-1, game.Rooms.starItemClicks);
    }

    /// <summary>
    /// There must be a room in that direction. At either end of the catalogue the request is
    /// ignored, changingRooms stays false and this returns without having moved.
    /// </summary>
    internal static void Visit(GameHarness game, TouchManager.SwipeDirection direction)
    {
        game.Rooms.ChangeRoom(direction);
        Assert.True(game.StepUntil(() => !game.Rooms.changingRooms));
        game.Step();
    }

    /// <summary>
    /// The part is the name of a direct lookup under the dialog, such as "title" or "desc"; an
    /// unknown name throws here instead of returning an empty text.
    /// </summary>
    internal static string DialogText(string part) =>
        DialogManager.instance.dialog.Transform.Find(part)!.SceneObject.GetComponent<Engine.Ui.Label>()!.Text;
}
