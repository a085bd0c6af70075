using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Game.Input;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// Swipes: the direction of a movement, and which swipes change the room (one finger, left or right).
/// </summary>
public class SwipeTests
{
    // The Garden's bush, at this point of a 1024 x 576 screen: a press there is not a drag of the room.
    private static readonly Vector2 Bush = new(305, 240);

    [Theory]
    [InlineData(-10, 5, TouchManager.SwipeDirection.Left)]
    [InlineData(-10, -9.9f, TouchManager.SwipeDirection.Left)]
    [InlineData(10, 5, TouchManager.SwipeDirection.Right)]
    [InlineData(10, -9.9f, TouchManager.SwipeDirection.Right)]
    [InlineData(5, -10, TouchManager.SwipeDirection.Down)]
    [InlineData(-9.9f, -10, TouchManager.SwipeDirection.Down)]
    [InlineData(5, 10, TouchManager.SwipeDirection.Up)]
    [InlineData(10, 10, TouchManager.SwipeDirection.Up)]
    [InlineData(-10, -10, TouchManager.SwipeDirection.Up)]
    [InlineData(10, -10, TouchManager.SwipeDirection.Up)]
    [InlineData(-10, 10, TouchManager.SwipeDirection.Up)]
    [InlineData(0, 0, TouchManager.SwipeDirection.Up)]
    public void TheSwipeDirection_IsTheAxisTheFingerMovedMost(float x, float y, TouchManager.SwipeDirection expected) =>
        Assert.Equal(expected, TouchManager.GetSwipeDir(new Vector2(x, y)));

    [Theory]
    [InlineData(200, 0, 1, "Farm")]
    [InlineData(-200, 0, 1, "Kitchen")]
    [InlineData(0, 200, 1, "Garden")]
    [InlineData(0, -200, 1, "Garden")]
    [InlineData(150, 150, 1, "Garden")]
    [InlineData(200, 0, 2, "Garden")]
    public void OnlyAOneFingerSwipeLeftOrRight_ChangesTheRoom(float dx, float dy, int fingers, string roomAfter)
    {
        using var game = new GameHarness();
        game.GoToRoom("Garden");
        // A second finger rests to the right, so the swiping finger moves toward it and no spread opens the face zoom.
        if (fingers == 2)
        {
            game.Backend.SetTouches(new TouchPoint(0, new Vector2(900, 240)));
        }

        game.Step();

        game.Drag(Bush, Bush + new Vector2(dx, dy), frames: 5);
        game.StepSeconds(0.5f);

        Assert.Equal(roomAfter, game.Rooms.GetCurrRoomName());
        Assert.Equal(roomAfter == "Garden" ? 0 : 1, game.CountPlayed("ChangeRoom"));
    }
}
