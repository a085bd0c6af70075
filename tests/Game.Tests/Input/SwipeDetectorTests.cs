using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Rooms;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// The swipe detector on an object of its own in the running game: how far and how fast a swipe must be, which axes
/// it reports and in what order, and presses or releases over the interface.
/// </summary>
public class SwipeDetectorTests
{
    private const int Up = (int)SwipeDirection.Up, Down = (int)SwipeDirection.Down, Right = (int)SwipeDirection.Right, Left = (int)SwipeDirection.Left;

    // Away from the interface, in front of the room and the character.
    private static readonly Vector2 Start = new(300, 200);

    [Theory]
    [InlineData(45f, 0f, 10, true, false, new int[0])]
    [InlineData(46f, 0f, 10, true, false, new[] { Right })]
    [InlineData(-46f, 0f, 10, true, false, new[] { Left })]
    [InlineData(0f, 46f, 10, false, true, new[] { Up })]
    [InlineData(0f, -46f, 10, false, true, new[] { Down })]
    [InlineData(0f, -45f, 10, false, true, new int[0])]
    [InlineData(46f, 0f, 30, true, false, new[] { Right })]
    [InlineData(46f, 0f, 31, true, false, new int[0])]
    [InlineData(200f, 0f, 36, true, false, new int[0])]
    [InlineData(100f, 10f, 10, false, true, new int[0])]
    [InlineData(60f, 60f, 10, true, true, new[] { Up, Right })]
    [InlineData(-60f, -60f, 10, true, true, new[] { Down, Left })]
    [InlineData(100f, 100f, 10, false, false, new int[0])]
    public void ASwipeStartingOnTheObject_RaisesTheDirectionsItsAxesReport(float dx, float dy, int frames, bool xAxis, bool yAxis, int[] expected)
    {
        using var game = new GameHarness();
        var raised = Detector(game, xAxis, yAxis);

        Swipe(game, Start, Start + new Vector2(dx, dy), frames);

        Assert.Equal(expected, raised);
    }

    [Theory]
    [InlineData(80f, 60f, true, true, new[] { Right })]
    [InlineData(60f, 80f, true, true, new[] { Up })]
    [InlineData(60f, 60f, true, true, new[] { Up })]
    [InlineData(-80f, -60f, true, true, new[] { Left })]
    [InlineData(80f, 60f, false, true, new int[0])]
    [InlineData(80f, -79f, false, true, new int[0])]
    [InlineData(60f, -80f, false, true, new[] { Down })]
    public void WithTheLargerAxisOnly_ADiagonalSwipeRaisesTheAxisItMovedMostAlong(float dx, float dy, bool xAxis, bool yAxis, int[] expected)
    {
        using var game = new GameHarness();
        var raised = Detector(game, xAxis, yAxis, largerAxisOnly: true);

        Swipe(game, Start, Start + new Vector2(dx, dy), 10);

        Assert.Equal(expected, raised);
    }

    [Fact]
    public void AReleaseOverTheInterface_RaisesNothing()
    {
        using var game = new GameHarness();
        var raised = Detector(game, true, true);
        var overStarBar = GameHarness.CentreOfUi(Game.Presentation.UIManager.instance.starBarContainer);
        Assert.True(game.Scene.Ui.IsOverUi(overStarBar));

        Swipe(game, Start, overStarBar, 10);

        Assert.Empty(raised);
    }

    [Fact]
    public void APressStartingOverTheInterface_IsIgnored_SoItsReleaseCountsFromTheLastAcceptedPress()
    {
        using var game = new GameHarness();
        // The detector's object reaches under the mute button.
        var raised = Detector(game, true, false, size: new Vector2(8, 7));
        var overMute = GameHarness.CentreOfUi(ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!);
        Assert.True(game.Scene.Ui.IsOverUi(overMute));

        Swipe(game, Start, Start + new Vector2(100, 0), 10);
        Assert.Equal(new[] { Right }, raised);
        game.StepSeconds(1f);

        Swipe(game, overMute, overMute - new Vector2(0, 200) + new Vector2(100, 0), 10);
        Assert.Equal(new[] { Right }, raised);
    }

    // A box in front of everything else, at the start point, with a detector whose events are recorded.
    private static List<int> Detector(GameHarness game, bool xAxis, bool yAxis, Vector2? size = null, bool largerAxisOnly = false)
    {
        var obj = game.Scene.CreateObject("Swipeable");
        var world = game.Scene.MainCamera!.ScreenToWorldPoint(new Vector3(Start, 0));
        obj.Transform.Position = new Vector3(world.X, world.Y, -8f);
        obj.AddComponent<BoxCollider2D>().Size = size ?? new Vector2(1, 1);
        var detector = obj.AddComponent<SwipeDetector>();
        detector.detectXAxis = xAxis;
        detector.detectYAxis = yAxis;
        detector.largerAxisOnly = largerAxisOnly;
        var raised = new List<int>();
        detector.OnSwipe.AddListener(raised.Add);
        game.Step();
        Assert.Same(obj, game.FrontObjectAt(Start));
        return raised;
    }

    // Pressed at one point and released at another, the release coming this many frames after the press.
    private static void Swipe(GameHarness game, Vector2 from, Vector2 to, int frames)
    {
        game.Press(from);
        game.MovePressed(from, to, frames - 1);
        game.Release(to);
    }
}
