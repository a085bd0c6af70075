/*
 * Opens a view at a chosen window size, runs some frames and reads the black bars back from the
 * draw commands of the last frame. DrawnBars turns those commands into edge names in a fixed
 * order, which the tests compare with the expected names or count.
 */
using RainbowRooms.Engine.Rendering;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// The black letterbox bars around the reference area in the character's views: none once the camera is closer than
/// size 2 (the face zoom), and only the side bars in the X-ray view.
public class LetterboxTests
{
    /// <summary>
    /// A 1400 by 576 window is wider than the reference area and gets side bars; 1024 by 700 is
    /// taller and gets bars above and below.
    /// </summary>
    [Theory]
    [InlineData(1400, 576, CharacterView.Regular, "left right")]
    [InlineData(1400, 576, CharacterView.XRay, "left right")]
    [InlineData(1400, 576, CharacterView.FaceZoom, "")]
    [InlineData(1024, 700, CharacterView.Regular, "top bottom")]
    [InlineData(1024, 700, CharacterView.XRay, "")]
    [InlineData(1024, 700, CharacterView.FaceZoom, "")]
    public void TheBarsDrawn_FollowTheViewAndTheCameraSize(int width, int height, CharacterView view, string bars)
    {
        using var game = new GameHarness(width: width, height: height);
        if (view == CharacterView.XRay) game.OpenXRay();
        if (view == CharacterView.FaceZoom) game.OpenFaceZoom();
        game.StepSeconds(0.2f);

        Assert.Equal(bars, string.Join(" ", DrawnBars(game, width, height)));
    }

    [Fact]
    public void WhileTheCameraClosesInOnTheFace_TheSideBarsGoOnceItIsCloserThanSizeTwo()
    {
        using var game = new GameHarness(width: 1400, height: 576);
        game.OpenFaceZoom();
        var seen = new List<(float Size, int Bars)>();
        for (var i = 0; i < 8; i++)
        {
            game.Step();
            seen.Add((game.Camera().OrthographicSize, DrawnBars(game, 1400, 576).Count));
        }

        // At least one frame must fall between the start of the zoom and size 2; otherwise the
        // check below might never see the bars during the movement.
        Assert.Contains(seen, s => s.Size >= 2f && s.Size < 2.88f);
        Assert.All(seen, s => Assert.Equal(s.Size >= 2f ? 2 : 0, s.Bars));
    }

    private static readonly string[] Edges = ["left", "right", "top", "bottom"];

    /// The bars of the last frame by the screen edge they lie on.
    private static List<string> DrawnBars(GameHarness game, int width, int height)
    {
        var bars = new List<string>();
        foreach (var c in game.Scene.LastFrame.Commands)
        {
            if (c.Kind != DrawKind.Tiled || c.Texture?.Name != "Other/black") continue;
            var full = c.BottomRight.Y - c.TopLeft.Y == height;
            // The first match wins, so height decides at the top left corner: from (0, 0) down the
            // full window is left, anything shorter is top. A bar in no known place keeps its
            // coordinates as text and so fails the comparison with a readable message.
            bars.Add((c.TopLeft.X, c.TopLeft.Y, full) switch
            {
                (0, 0, true) => "left",
                (_, 0, true) when c.BottomRight.X == width => "right",
                (0, 0, false) => "top",
                _ when c.BottomRight.Y == height => "bottom",
                _ => $"odd bar at {c.TopLeft}-{c.BottomRight}",
            });
        }
        // Sorting makes the result independent of the drawing order.
        return bars.OrderBy(b => Array.IndexOf(Edges, b)).ToList();
    }
}
