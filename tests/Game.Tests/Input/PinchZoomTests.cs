using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;

namespace RainbowRooms.Game.Tests.Input;

/// Two fingers spreading open the face zoom; pinching quickly enough closes it; one finger, or the X-ray view, never
/// does either.
public class PinchZoomTests
{
    private static CharacterManager Character => CharacterManager.instance;

    [Fact]
    public void TwoFingersSpreading_OpenTheFaceZoom()
    {
        using var game = new GameHarness();

        Touch(game, 50);
        Assert.False(Character.IsZoomingFace());
        Touch(game, 60);

        Assert.True(Character.IsZoomingFace());
        Assert.Equal(2, TarvCameraZoom.instance.fingers.Count);
        game.Step();
        Assert.Equal(1, game.CountPlayed("ZoomIn"));
    }

    [Theory]
    // From a spread of 60 pixels either side: to 57.5 (a ratio near 1.04), then to 50 (exactly 1.15): still zoomed.
    [InlineData(57.5f, 50f, true)]
    // From 60 straight to 50: a ratio of 1.2 closes the zoom.
    [InlineData(60f, 50f, false)]
    public void PinchingTogether_ClosesTheFaceZoom_OnlyAboveTheClosingRatio(float from, float to, bool stillZoomed)
    {
        using var game = new GameHarness();
        Touch(game, 50);
        Touch(game, 60);
        game.StepSeconds(0.3f);

        Touch(game, from);
        Touch(game, to);
        game.StepSeconds(0.3f);

        Assert.Equal(stillZoomed, Character.IsZoomingFace());
    }

    [Fact]
    public void OneFingerDraggingAcrossTheScreen_NeverOpensTheFaceZoom()
    {
        using var game = new GameHarness();

        game.Drag(new Vector2(200, 300), new Vector2(800, 300), frames: 20);

        Assert.False(Character.IsZoomingFace());
    }

    [Fact]
    public void InTheXRayView_APinchDoesNothing_AndTheFingersAreNotRead()
    {
        using var game = new GameHarness();
        Character.DoubleTapCharacter(true);
        game.StepSeconds(0.6f);

        Touch(game, 50);
        Touch(game, 80);

        Assert.True(Character.IsInternalOrgans());
        Assert.Empty(TarvCameraZoom.instance.fingers);
        Assert.Equal(0, game.CountPlayed("ZoomIn"));
    }

    [Fact]
    public void OnTheDesktop_TheWheelStandsInForThePinch()
    {
        using var game = new GameHarness();

        game.Backend.ScrollWheel(1);
        game.Step();
        Assert.True(Character.IsZoomingFace());

        game.StepSeconds(0.3f);
        game.Backend.ScrollWheel(-1);
        game.StepSeconds(0.3f);
        Assert.False(Character.IsZoomingFace());
    }

    /// Two fingers on a level line, this many pixels either side of one point.
    private static void Touch(GameHarness game, float halfSpread)
    {
        var centre = new Vector2(600, 300);
        game.Backend.SetTouches(new TouchPoint(0, centre - new Vector2(halfSpread, 0)), new TouchPoint(1, centre + new Vector2(halfSpread, 0)));
        game.Step();
    }
}
