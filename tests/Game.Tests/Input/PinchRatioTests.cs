using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// Pinches made with two touch points, where the spread is exact: the face zoom opens on any spread and closes only
/// above the closing ratio.
/// </summary>
public class PinchRatioTests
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

    private static void Touch(GameHarness game, float halfSpread)
    {
        var centre = new Vector2(600, 300);
        game.Backend.SetTouches(new TouchPoint(0, centre - new Vector2(halfSpread, 0)), new TouchPoint(1, centre + new Vector2(halfSpread, 0)));
        game.Step();
    }
}
