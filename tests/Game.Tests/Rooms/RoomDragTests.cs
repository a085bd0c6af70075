/*
 * Drives the room with a simulated finger through Press, MovePressed and Release, where the last
 * argument of MovePressed is the number of frames the movement takes. At 60 frames a second that
 * number decides whether a movement is a slow drag or quick enough for a swipe. Expected positions
 * are worked out in screen pixels from the resting centre, and CentreX turns the current room's
 * world position into the same measure. OnTheRoom guards most starting points, so a press is known
 * to hit the room itself. The outcome is read from RoomManager, the static Room.isDraggingScreen
 * flag, the stored item colours and the number of "ChangeRoom" sounds.
 */
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Dragging the room: it follows after 30 pixels, changes the room once its centre is a quarter of the reference
/// width away (leftwards only with one finger), else snaps back, holding taps back until home. Drags here are slower
/// than a swipe, so only the drag changes the room, except in the one quick drag that is a swipe.
/// </summary>
public class RoomDragTests
{
    // 1024 x 576: the room's centre rests at screen x 512; a quarter of the reference width is 256.
    private const float RestX = 512f;

    /// <summary>
    /// The limit is 512 + 256 = 768. A drag of 250 pixels puts the centre at 762 and must not
    /// change the room; 262 puts it at 774 and must.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DraggingRightUntilTheCentrePasses768_AsksForTheNextRoom_WithOneOrTwoFingers(bool twoFingers)
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        var from = OnTheRoom(game, new Vector2(100, 40));
        if (twoFingers)
        {
            // Holding the left Control key makes the harness's single pointer count as two
            // fingers, which the finger count below confirms.
            game.Backend.HoldKey(Key.LeftControl, true);
        }

        game.Press(from);
        game.MovePressed(from, from + new Vector2(250, 0), 60);
        Assert.Equal(twoFingers ? 2 : 1, GeneralData.GetNumOfFingers());
        Assert.Equal(RestX + 250f, CentreX(game), 0.01f);
        Assert.False(rooms.changingRooms);
        game.MovePressed(from + new Vector2(250, 0), from + new Vector2(262, 0), 2);
        // One more step after the finger has passed the limit, so the game has had a tick to act
        // on the new position.
        game.Step();

        Assert.True(rooms.changingRooms);
        game.Release(from + new Vector2(262, 0));
        game.Backend.HoldKey(Key.LeftControl, false);
        game.StepSeconds(0.2f);
        Assert.Equal("Garden", rooms.GetCurrRoomName());
        Assert.False(CharacterManager.instance.IsZoomingFace());
    }

    /// <summary>
    /// The mirror case, with its limit at 512 - 256 = 256: 250 pixels leave the centre at 262, and
    /// 262 pixels bring it to 250. It starts in the Garden because there must be a room to the
    /// left.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DraggingLeftUntilTheCentrePasses256_AsksForThePreviousRoomOnlyWithOneFinger(bool twoFingers)
    {
        using var game = new GameHarness();
        game.GoToRoom("Garden");
        var rooms = game.Rooms;
        var from = OnTheRoom(game, new Vector2(924, 40));
        if (twoFingers)
        {
            game.Backend.HoldKey(Key.LeftControl, true);
        }

        game.Press(from);
        game.MovePressed(from, from - new Vector2(250, 0), 60);
        Assert.Equal(RestX - 250f, CentreX(game), 0.01f);
        game.MovePressed(from - new Vector2(250, 0), from - new Vector2(262, 0), 2);
        game.Step();

        // With one finger the change is under way; with two the same distance asks for nothing.
        Assert.Equal(!twoFingers, rooms.changingRooms);
        if (twoFingers)
        {
            // The press has ended: the room no longer follows, and going back home on release.
            var stoppedAt = CentreX(game);
            game.MovePressed(from - new Vector2(262, 0), from - new Vector2(320, 0), 5);
            // Compared without a tolerance: the finger moves another 58 pixels and the room must
            // not move at all.
            Assert.Equal(stoppedAt, CentreX(game));
        }
        game.Release(from - new Vector2(320, 0));
        game.Backend.HoldKey(Key.LeftControl, false);
        game.StepSeconds(0.2f);

        // Either way a room ends up exactly at rest: the Kitchen after a change, the Garden after
        // sliding home.
        Assert.Equal(twoFingers ? "Garden" : "Kitchen", rooms.GetCurrRoomName());
        Assert.Equal(RoomManager.CurrentRoomRest, rooms.currentRoomHolder.Transform.Position);
        Assert.False(rooms.changingRooms);
    }

    /// <summary>
    /// The offset is counted from where the finger went down, not from where following began, so at
    /// 31 pixels the room jumps the full 31 and not just 1.
    /// </summary>
    [Fact]
    public void TheRoomStaysPutForTheFirst29Pixels_AndFollowsTheFingerFrom30()
    {
        using var game = new GameHarness();
        var holder = game.Rooms.currentRoomHolder;
        var from = OnTheRoom(game, new Vector2(300, 40));

        game.Press(from);
        game.MovePressed(from, from + new Vector2(29, 0), 10);
        Assert.Equal(RoomManager.CurrentRoomRest, holder.Transform.Position);
        Assert.False(Room.isDraggingScreen);

        game.MovePressed(from + new Vector2(29, 0), from + new Vector2(31, 0), 1);
        Assert.Equal(RestX + 31f, CentreX(game), 0.01f);
        game.MovePressed(from + new Vector2(31, 0), from + new Vector2(41, 0), 5);
        Assert.Equal(RestX + 41f, CentreX(game), 0.01f);
        // Following changes x alone; the room keeps its depth and its height.
        Assert.Equal(RoomManager.CurrentRoomRest.Z, holder.Transform.Position.Z, 1e-5f);
        Assert.Equal(0f, holder.Transform.Position.Y, 1e-5f);
    }

    /// <summary>
    /// The press starts on the bare room and lifts 25 pixels away on the Apple. That is under the
    /// 30 pixels a drag needs, so it counts as a tap on whatever lies under the lift.
    /// </summary>
    [Fact]
    public void APressOnTheRoomThatMovesLessThan30Pixels_StillTapsTheItemItEndsOn()
    {
        using var game = new GameHarness();
        var from = OnTheRoom(game, new Vector2(650, 425));
        var onApple = new Vector2(675, 425);
        // Makes sure the end point is on the Apple, as the test means nothing if the layout moves.
        Assert.Same(game.Item("Apple"), game.FrontObjectAt(onApple));

        game.Press(from);
        game.MovePressed(from, onApple, 3);
        game.Release(onApple);

        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
    }

    [Fact]
    public void LetGoShortOfTheThreshold_TheRoomIsHomeIn0Point1s_AndTapsAreIgnoredUntilThen()
    {
        using var game = new GameHarness();
        var holder = game.Rooms.currentRoomHolder;
        var apple = game.Item("Apple");
        var from = OnTheRoom(game, new Vector2(300, 40));
        game.Press(from);
        // 40 pixels are enough for the room to follow but far from the 256 needed, and one pixel a
        // frame is too slow for a swipe.
        game.MovePressed(from, from + new Vector2(40, 0), 40);
        game.Release(from + new Vector2(40, 0));
        // The flag outlasts the lift: it stays set while the room slides home, and that is what
        // holds taps back.
        Assert.True(Room.isDraggingScreen);

        // A tap on the Apple while the room is on its way back: the point is on the Apple when pressed and released.
        var onApple = new Vector2(727, 425);
        Assert.Same(apple, game.FrontObjectAt(onApple));
        game.Tap(onApple);
        // The item is checked again after the tap, because the room moves during it; the tap was
        // ignored although the Apple was under the finger throughout.
        Assert.Same(apple, game.FrontObjectAt(onApple));
        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));

        // These steps pin down the end of the slide: still away after the first, exactly home
        // after the second, and the flag cleared by the third. The same tap then works.
        game.Step();
        Assert.NotEqual(RoomManager.CurrentRoomRest, holder.Transform.Position);
        game.Step();
        Assert.Equal(RoomManager.CurrentRoomRest, holder.Transform.Position);
        game.Step();
        Assert.False(Room.isDraggingScreen);

        game.Tap(onApple);
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
    }

    [Fact]
    public void WhileTheCharacterChangesGender_ThePressIsFollowedButTheRoomStaysPut()
    {
        using var game = new GameHarness();
        var from = OnTheRoom(game, new Vector2(100, 40));
        // The gender change is started before the press, so the finger goes down while it is
        // already running.
        CharacterManager.instance.ChangeGender(SwipeDirection.Right, false);
        Assert.True(CharacterManager.instance.changingGender);

        game.Press(from);
        game.MovePressed(from, from + new Vector2(60, 0), 10);

        // Still changing after the ten frames of movement. If the change had ended earlier, the
        // room could rightly have followed a drag of 60 pixels.
        Assert.True(CharacterManager.instance.changingGender);
        Assert.True(game.Rooms.currentRoomHolder.GetComponent<Room>()!.isPressed);
        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
    }

    /// <summary>
    /// 100 pixels are well short of the 256 the drag needs, so by distance alone the room would
    /// snap back. Covered in 12 frames, a fifth of a second, the movement counts as a swipe and
    /// that changes the room.
    /// </summary>
    [Fact]
    public void AQuickShortDrag_IsASwipe_SoTheRoomChangesInsteadOfSnappingBack()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        var from = OnTheRoom(game, new Vector2(300, 40));

        game.Drag(from, from + new Vector2(100, 0), 12);
        Assert.True(rooms.changingRooms);
        game.StepSeconds(0.3f);

        Assert.Equal("Garden", rooms.GetCurrRoomName());
        Assert.Equal(RoomManager.CurrentRoomRest, rooms.currentRoomHolder.Transform.Position);
        // The drag had already begun when the swipe took over, so its flag must be cleared too, or
        // later taps would stay blocked.
        Assert.False(Room.isDraggingScreen);
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));
    }

    /// <summary>
    /// A drag to the left asks for the previous room, which the Kitchen lacks, and one to the right
    /// asks for the next, which the Beach lacks. 100 pixels is well past the 30 at which a room
    /// would normally follow.
    /// </summary>
    [Theory]
    [InlineData("Kitchen", 924f, 40f, -100f)]
    [InlineData("Beach", 450f, 550f, 100f)]
    public void DraggingTowardASideWithoutARoom_LeavesTheRoomWhereItIs(string room, float fromX, float fromY, float distance)
    {
        using var game = new GameHarness();
        // Unlocked, the Beach is not covered by the dark overlay, so the press reaches the room.
        PrefsManager.instance.SetRoomLock("Beach", false);
        game.GoToRoom(room);
        var from = OnTheRoom(game, new Vector2(fromX, fromY));

        game.Press(from);
        // The press did reach the room, so its staying still is a decision of the drag and not a
        // missed press.
        Assert.True(game.Rooms.currentRoomHolder.GetComponent<Room>()!.isPressed);
        game.MovePressed(from, from + new Vector2(distance, 0), 40);
        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
        game.Release(from + new Vector2(distance, 0));
        game.StepSeconds(0.2f);

        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
        Assert.Equal(room, game.Rooms.GetCurrRoomName());
        Assert.Equal(0, game.CountPlayed("ChangeRoom"));
    }

    /// <summary>
    /// Calls the room's own ChangeRoom directly, without any movement, so the number of fingers is
    /// the one thing that differs between the rows.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheRoomsSwipeEntry_ChangesTheRoomOnlyWithExactlyOneFinger(int fingers, bool changes)
    {
        using var game = new GameHarness();
        if (fingers == 2)
        {
            game.Backend.HoldKey(Key.LeftControl, true);
        }

        if (fingers > 0)
        {
            // With no fingers this is skipped. For two, the Control key is already down at this
            // point, so the press counts double from its first frame.
            game.Press(OnTheRoom(game, new Vector2(100, 40)));
        }

        Assert.Equal(fingers, GeneralData.GetNumOfFingers());

        game.Rooms.currentRoomHolder.GetComponent<Room>()!.ChangeRoom((int)SwipeDirection.Right);

        Assert.Equal(changes, game.Rooms.changingRooms);
    }

    /// <summary>
    /// Both ways of changing a room apply to this one movement: 300 pixels pass the drag's limit,
    /// and the lift still qualifies as a swipe. Handling both would go one room too far, from the
    /// Kitchen past the Garden.
    /// </summary>
    [Theory]
    [InlineData("Kitchen", 100f, 40f, 300f, "Garden")]
    [InlineData("Farm", 940f, 20f, -300f, "Garden")]
    public void ADragThatChangesTheRoom_AndLiftsWithinHalfASecond_ChangesOneRoomOnly(string room, float fromX, float fromY, float distance, string roomAfter)
    {
        using var game = new GameHarness();
        game.GoToRoom(room);
        var from = OnTheRoom(game, new Vector2(fromX, fromY));
        var to = from + new Vector2(distance, 0);

        // Past the threshold in a fifth of a second; the finger rests until the change is over, and lifts at 0.42 s:
        // quick and far enough for a swipe.
        game.Press(from);
        game.MovePressed(from, to, 12);
        game.Step(12);
        // The change is over before the finger lifts, so a second one would not be held back
        // merely by the first still running.
        Assert.False(game.Rooms.changingRooms);
        Assert.Equal(roomAfter, game.Rooms.GetCurrRoomName());
        game.Release(to);
        game.StepSeconds(0.5f);

        Assert.Equal(roomAfter, game.Rooms.GetCurrRoomName());
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));
    }

    /// <summary>
    /// The rows lift the finger in the very frame that passes the limit or one frame later.
    /// Snapping back on release and sliding out to the next room could both claim the room then,
    /// and the change must win.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ALetGoJustPastTheThreshold_SlidesTheRoomOutWithoutSwingingBack(int framesHeldPast)
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        var from = OnTheRoom(game, new Vector2(100, 40));
        var near = from + new Vector2(250, 0);
        var past = from + new Vector2(260, 0);

        // Slowly, so that the lift is no swipe: the room's centre passes the threshold in the last step before it.
        game.Press(from);
        game.MovePressed(from, near, 25);
        // Half a second of rest makes the whole press too long for a swipe, so the coming change
        // can only be due to the drag.
        game.Step(30);
        game.MovePressed(near, past, 1);
        // 260 pixels put the centre at 772, just 4 beyond the limit of 768.
        Assert.True(CentreX(game) > RestX + 256f);
        game.Step(framesHeldPast);
        game.Release(past);

        var lastX = CentreX(game);
        Assert.True(rooms.changingRooms);
        // Follows the slide frame by frame. The position may stay equal between frames but never
        // go back, so even a single frame of snapping home fails.
        while (rooms.changingRooms)
        {
            var x = CentreX(game);
            Assert.True(x >= lastX, $"the room swung back from {lastX} to {x}");
            lastX = x;
            game.Step();
        }
        Assert.Equal("Garden", rooms.GetCurrRoomName());
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));
    }

    /// <summary>
    /// 300 pixels in 36 frames take 0.6 seconds, too slow for a swipe and far enough for the drag.
    /// An item under the finger must not stop the room from following, and the lift must not colour
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Farm", "Cow", 300f, "Savannah")]
    [InlineData("Kitchen", "Fridge", 300f, "Garden")]
    [InlineData("Garden", "Bush", -300f, "Kitchen")]
    public void ASlowDragStartingOnAnItem_ChangesTheRoom_AndLeavesTheItemGrey(string room, string item, float distance, string roomAfter)
    {
        using var game = new GameHarness();
        game.GoToRoom(room);
        var from = game.ScreenOf(game.Item(item).Transform.Position);
        // The front object at the start has to be the item itself, or the drag would begin on the
        // bare room.
        Assert.Same(game.Item(item), game.FrontObjectAt(from));

        game.Drag(from, from + new Vector2(distance, 0), 36);
        game.StepSeconds(0.3f);

        Assert.Equal(roomAfter, game.Rooms.GetCurrRoomName());
        Assert.False(PrefsManager.instance.IsItemColored(room, item));
        // No select sound either, so the press was not treated as a tap that merely failed to
        // colour.
        Assert.Empty(game.SelectClicksPlayed());
    }

    /// <summary>
    /// The character reacts to gestures of its own, a swipe for the gender and a double tap for the
    /// X-ray view, so a slow drag from it has to go to the room and leave both alone.
    /// </summary>
    [Fact]
    public void ASlowDragStartingOnTheCharacter_ChangesTheRoom_AndNotTheGender()
    {
        using var game = new GameHarness();
        var from = game.ScreenOf(CharacterManager.instance.currCharacter!.Transform.Position);
        Assert.Equal("Character", game.FrontObjectAt(from)!.Tag);

        game.Drag(from, from + new Vector2(300, 0), 36);
        game.StepSeconds(0.3f);

        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        Assert.True(PrefsManager.instance.IsCharacterBoy());
        Assert.False(CharacterManager.instance.IsInternalOrgans());
    }

    /// <summary>
    /// The rows go right, down and left, so the 30 pixels count in any direction and not just
    /// sideways. The largest distance decides, not the one at the lift, which here is zero.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(0f, 40f)]
    [InlineData(-60f, 0f)]
    public void AFingerThatMoves30PixelsFromAnItem_IsADragAndNoTap_EvenWhenItLiftsOnTheItem(float dx, float dy)
    {
        using var game = new GameHarness();
        var apple = game.ScreenOf(game.Item("Apple").Transform.Position);

        // Away and back: the finger lifts on the Apple, less than 100 pixels from where it went down.
        game.Press(apple);
        game.MovePressed(apple, apple + new Vector2(dx, dy), 20);
        game.MovePressed(apple + new Vector2(dx, dy), apple, 20);
        game.Release(apple);
        game.StepSeconds(0.3f);

        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
        // Home, as the room counts it: the follow there and back may leave a rounding error below 1e-5 units.
        Assert.True((game.Rooms.currentRoomHolder.Transform.Position - RoomManager.CurrentRoomRest).LengthSquared() < 1e-10f);
        Assert.Equal("Kitchen", game.Rooms.GetCurrRoomName());
        // A fresh tap on the same item works, so the drag leaves nothing behind that would keep
        // blocking taps.
        game.TapItem("Apple");
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
    }

    // A press at this point lands on the room's picture alone: no item, character or interface element is there.
    private static Vector2 OnTheRoom(GameHarness game, Vector2 screen)
    {
        // Fails here, at the starting point, when something now covers it, instead of later with a
        // puzzling position. The interface is asked separately, and the point is returned so that
        // the call can wrap the coordinates in place.
        Assert.Null(game.FrontObjectAt(screen));
        Assert.False(game.Scene.Ui.IsOverUi(screen));
        return screen;
    }

    /// <summary>
    /// Looks up the current room on each call, so once a change has finished it gives the centre of
    /// the new room.
    /// </summary>
    private static float CentreX(GameHarness game) => game.ScreenOf(game.Rooms.currentRoomHolder.Transform.Position).X;
}
