using RainbowRooms.Engine.Backends;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>The keyboard on a desktop: the Left and Right arrows travel between rooms as a swipe would.</summary>
public class DesktopKeysTests
{
    [Theory]
    [InlineData("Kitchen", Key.Right, "Garden")]
    [InlineData("Garden", Key.Left, "Kitchen")]
    [InlineData("Garden", Key.Right, "Farm")]
    [InlineData("Kitchen", Key.Left, "Kitchen")]
    [InlineData("Garden", Key.Up, "Garden")]
    public void AnArrowKey_MovesToTheRoomOnItsSide(string from, Key key, string expected)
    {
        using var game = new GameHarness();
        game.GoToRoom(from);

        game.Backend.PressKey(key);
        game.Step();
        var changing = game.Rooms.changingRooms;
        game.StepSeconds(0.2f);

        Assert.Equal(expected != from, changing);
        Assert.Equal(expected, game.Rooms.GetCurrRoomName());
    }
}
