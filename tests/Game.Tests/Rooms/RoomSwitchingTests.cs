/*
 * Drives RoomManager.ChangeRoom frame by frame and checks the state between request and arrival. A
 * request raises changingRooms, hides the holder on the side not being visited and slides the
 * other two; the last frame refills the holders around the new room and lowers the flag. Until
 * then the old room is still the current one and further requests are dropped. Entering or leaving
 * a locked room then starts the overlay fade, which outlasts the slide. The frame counts rest on
 * 60 steps a second, so a change to the slide time breaks them.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Moving to the neighbouring room: the slide, the holders refilled around the new room, requests that cannot be
/// served, the locked Beach with its overlay and lock panel, and the face zoom that is left first.
/// </summary>
public class RoomSwitchingTests
{
    /// <summary>
    /// Steps from the request to the one that lowers changingRooms: 9 frames at 60 a second are
    /// 0.15 s.
    /// </summary>
    private const int SlideFrames = 9;

    [Theory]
    [InlineData("Kitchen", SwipeDirection.Left)]
    [InlineData("Beach", SwipeDirection.Right)]
    public void ChangeRoom_BeforeTheFirstOrAfterTheLastRoom_IsIgnored(string room, SwipeDirection direction)
    {
        using var game = new GameHarness();
        game.GoToRoom(room);
        var rooms = game.Rooms;

        rooms.ChangeRoom(direction);

        Assert.False(rooms.changingRooms);
        Assert.Equal(0, game.CountPlayed("ChangeRoom"));
        // No tween may start, or the room would drift although the change was refused.
        Assert.False(game.Scene.Tweens.IsTweening(rooms.currentRoomHolder.Transform));
        game.StepSeconds(0.3f);
        Assert.Equal(room, rooms.GetCurrRoomName());
        Assert.Equal(room, rooms.GetRoomNameByParent(rooms.currentRoomHolder));
        // A refused request must not hide a holder either, as an accepted one does at once.
        Assert.True(rooms.previousRoomHolder.ActiveSelf && rooms.nextRoomHolder.ActiveSelf);
    }

    [Fact]
    public void ChangeRoom_Right_SlidesToTheGardenIgnoringRequestsMeanwhile_AndRefillsTheHoldersAroundIt()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;

        rooms.ChangeRoom(SwipeDirection.Right);
        Assert.True(rooms.changingRooms);
        // Moving right brings in the next room, so the previous one is hidden for the length of
        // the slide.
        Assert.False(rooms.previousRoomHolder.ActiveSelf);
        Assert.True(rooms.nextRoomHolder.ActiveSelf);

        game.Step(4);
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));
        // Both directions are tried in mid-slide; the unchanged sound count shows that neither
        // began a second change.
        rooms.ChangeRoom(SwipeDirection.Right);
        rooms.ChangeRoom(SwipeDirection.Left);
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));

        // The Garden, waiting at the left edge, has come to the centre; the Kitchen is leaving to the right.
        game.Step();
        Assert.Equal(new Vector3(0, 0, SceneDepths.NeighbourRoom), rooms.nextRoomHolder.Transform.Position);
        // 4 + 1 + 3 = 8 frames have now passed, one short of the end. The Kitchen is still the
        // current room by name, although its centre is already beyond the right edge at 1024.
        game.Step(SlideFrames - 6);
        Assert.True(rooms.changingRooms);
        Assert.Equal("Kitchen", rooms.GetCurrRoomName());
        Assert.True(game.ScreenOf(rooms.currentRoomHolder.Transform.Position).X > 1024f);

        // The ninth frame completes the change: flag, current room and holders all switch
        // together.
        game.Step();
        Assert.False(rooms.changingRooms);
        Assert.Equal("Garden", rooms.GetCurrRoomName());
        Assert.Equal(("Kitchen", "Garden", "Farm"), (rooms.GetRoomNameByParent(rooms.previousRoomHolder),
            rooms.GetRoomNameByParent(rooms.currentRoomHolder), rooms.GetRoomNameByParent(rooms.nextRoomHolder)));
        // The Garden now rests at the current room's depth; during the slide it kept the depth of
        // a neighbour.
        Assert.Equal(new Vector3(0, 0, -1.31f), rooms.currentRoomHolder.Transform.Position);
        Assert.True(rooms.previousRoomHolder.ActiveSelf);
        Assert.True(rooms.nextRoomHolder.ActiveSelf);
        // The neighbours wait again at the edges: the previous room at the right, the next one at the left.
        Assert.Equal(new Vector2(1024, 288), game.ScreenOf(rooms.previousRoomHolder.Transform.Position));
        Assert.Equal(new Vector2(0, 288), game.ScreenOf(rooms.nextRoomHolder.Transform.Position));

        // A second change goes through, so the first one left nothing blocked. 0.2 s is 12 frames,
        // enough for the 9 of the slide.
        rooms.ChangeRoom(SwipeDirection.Right);
        game.StepSeconds(0.2f);
        Assert.Equal("Farm", rooms.GetCurrRoomName());
        Assert.Equal(2, game.CountPlayed("ChangeRoom"));
    }

    /// <summary>
    /// Right is the one direction that moves forward. Up and Down are treated like Left, so a
    /// caller has to filter out vertical swipes if they should not change the room.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Left)]
    [InlineData(SwipeDirection.Up)]
    [InlineData(SwipeDirection.Down)]
    public void ChangeRoom_AnyDirectionButRight_GoesBackToThePreviousRoom(SwipeDirection direction)
    {
        using var game = new GameHarness();
        game.GoToRoom("Garden");
        var rooms = game.Rooms;

        rooms.ChangeRoom(direction);
        Assert.False(rooms.nextRoomHolder.ActiveSelf);
        game.Step(SlideFrames - 1);
        // Going back, the old room leaves to the left, the mirror image of the move to the right.
        Assert.True(game.ScreenOf(rooms.currentRoomHolder.Transform.Position).X < 0f);
        game.Step();

        Assert.Equal("Kitchen", rooms.GetCurrRoomName());
        Assert.Equal(("", "Kitchen", "Garden"), (rooms.GetRoomNameByParent(rooms.previousRoomHolder),
            rooms.GetRoomNameByParent(rooms.currentRoomHolder), rooms.GetRoomNameByParent(rooms.nextRoomHolder)));
        Assert.Equal(RoomManager.CurrentRoomRest, rooms.currentRoomHolder.Transform.Position);
    }

    [Fact]
    public void MovingIntoTheLockedBeach_DarkensItAndShowsTheLockPanel_AndMovingOutClearsBoth()
    {
        using var game = new GameHarness();
        game.GoToRoom("Exterior");
        game.StepSeconds(0.3f);
        var rooms = game.Rooms;
        var overlay = rooms.darkScreen.GetComponent<SpriteRenderer>()!;
        var collider = rooms.darkScreen.GetComponent<DarkScreen>()!.collider;
        var panel = UIManager.instance.lockedRoom;
        Assert.Equal(0f, overlay.Color.A);
        Assert.False(panel.ActiveSelf);
        // The count so far is the baseline, so the checks below measure just what entering and
        // leaving the Beach adds.
        var lockSounds = game.CountPlayed("LockRoom");

        rooms.ChangeRoom(SwipeDirection.Right);
        game.Step(SlideFrames);
        Assert.Equal("Beach", rooms.GetCurrRoomName());
        Assert.True(rooms.IsCurrentRoomLocked());
        // The panel is active as soon as the slide ends, while the overlay has only begun to
        // darken.
        Assert.True(panel.ActiveSelf);
        // Once the change has finished, the overlay darkens over half a second.
        game.StepSeconds(0.25f);
        // Halfway through, an even fade would stand at 0.75 / 2 = 0.375. The wide range asks only
        // for a fade in progress, whatever its easing.
        Assert.InRange(overlay.Color.A, 0.3f, 0.74f);
        game.StepSeconds(0.25f);
        Assert.Equal(lockSounds + 1, game.CountPlayed("LockRoom"));
        Assert.Equal(0.75f, overlay.Color.A, 1e-6f);
        Assert.True(collider.Enabled);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        // ActiveInHierarchy also requires every parent of the button to be active, so the button
        // can really be seen.
        Assert.True(ButtonsManager.instance.GetButton(ButtonsManager.Buttons.PURCHASE_ROOM_WITH_STARS)!.ActiveInHierarchy);

        rooms.ChangeRoom(SwipeDirection.Left);
        game.Step(SlideFrames);
        Assert.Equal("Exterior", rooms.GetCurrRoomName());
        game.StepSeconds(0.5f);
        Assert.Equal(0f, overlay.Color.A);
        Assert.False(panel.ActiveSelf);
        // The collider is checked one frame after the overlay has become clear, so switching it
        // off may take that extra frame.
        game.Step();
        Assert.False(collider.Enabled);
        Assert.Equal(lockSounds + 1, game.CountPlayed("LockRoom"));
    }

    [Fact]
    public void ChangeRoom_WithTheFaceZoomed_BringsTheCameraBackBeforeTheRoomMoves()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        var camera = game.Scene.MainCamera!;
        CharacterManager.instance.ZoomToFace(true);
        game.StepSeconds(0.2f);
        Assert.True(CharacterManager.instance.IsZoomingFace());

        rooms.ChangeRoom(SwipeDirection.Right);
        // The flag goes up with the request, before the zoom-out, and not when the slide begins.
        Assert.True(rooms.changingRooms);
        var frames = new List<(bool RoomMoved, Vector3 Camera, float Size)>();
        // 15 frames cover both parts in a row: 6 for the zoom-out and 9 for the slide.
        for (var i = 0; i < SlideFrames + 6; i++)
        {
            game.Step();
            frames.Add((rooms.currentRoomHolder.Transform.Position != RoomManager.CurrentRoomRest, camera.Transform.Position, camera.OrthographicSize));
        }

        // The zoom-out takes 0.1 s (six frames); the slide starts from its end and moves the room a frame later.
        Assert.Equal(6, frames.FindIndex(f => f.RoomMoved));
        // Index 5 is the sixth and last frame of the zoom-out: the camera is fully home while the
        // room has not moved yet.
        Assert.Equal((new Vector3(0, 0, -10), 2.88f), (frames[5].Camera, frames[5].Size));
        Assert.False(CharacterManager.instance.IsZoomingFace());
        Assert.Equal(1, game.CountPlayed("ChangeRoom"));
        Assert.Equal("Garden", rooms.GetCurrRoomName());
        Assert.False(rooms.changingRooms);
    }
}
