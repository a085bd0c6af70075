/*
 * Builds a GameHarness for each case, sets the window size either at construction or on the
 * backend afterwards, and compares the black bars with hand-worked numbers. Two sources are read:
 * the rectangles the GUIManager on the "Letterbox" object holds, and the tiled commands recorded
 * in the scene's last frame. Because the second source is a recorded frame, a change of window or
 * camera shows up there after a step. Tiles gives the raw geometry in drawing order, while
 * DrawnBars turns it into edge names for the cases where it matters which bars remain.
 */
using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Tests.Characters;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The letterbox: black bars tiled over the bands outside the 1024 x 576 reference area, at the window's size from
/// the start and after every resize, left out while the camera is zoomed close and partly in the X-ray view.
/// </summary>
public class LetterboxTests
{
    /// <summary>
    /// The reference area scales by 1080 / 576 = 1.875 to 1920 pixels wide, which leaves (2340 -
    /// 1920) / 2 = 210 on each side and nothing above or below. No step is run here, so the bars
    /// must already be in the frame that building the harness leaves behind.
    /// </summary>
    [Fact]
    public void OnA2340By1080Screen_TheSideBarsAre210PixelsWide_AndTheTopAndBottomBarsAreNotDrawn()
    {
        using var game = new GameHarness(new() { Width = 2340, Height = 1080 });
        var bars = Letterbox(game);

        // The field names do not match the screen edges: rectLeft starts at x 2130, the right end
        // of the window, and rectRight starts at 0.
        Assert.Equal((2130f, 0f, 210f, 1080f), bars.rectLeft);
        Assert.Equal((0f, 0f, 210f, 1080f), bars.rectRight);
        Assert.Equal((0f, 0f, 2340f, 0f), bars.rectTop);
        Assert.Equal((0f, 1080f, 2340f, 0f), bars.rectBottom);
        Assert.Equal(new[] { Tile(2130, 0, 210, 1080), Tile(0, 0, 210, 1080) }, Tiles(game));
        // Assert.Same compares references, so the tiles must use the very texture object the
        // GUIManager holds, not an equal copy.
        Assert.All(game.Scene.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Tiled), c => Assert.Same(bars.blackTexture, c.Texture));
    }

    /// <summary>
    /// The last two numbers are the expected bar width at the sides and height at top and bottom.
    /// 1024 x 768 keeps scale 1, so (768 - 576) / 2 = 96. 1000 x 700 scales the height to 562.5, so
    /// each band is 68.75 and is expected as 69, while 1283 x 720 leaves 1.5 a side and is expected
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(2340, 1080, 210, 0)]
    [InlineData(1283, 720, 1, 0)]
    [InlineData(1024, 768, 0, 96)]
    [InlineData(1000, 700, 0, 69)]
    public void AfterAResize_TheBarsCoverTheNewBands(int width, int height, int side, int band)
    {
        using var game = new GameHarness();
        // The harness starts at its default size and the backend is changed afterwards, so this
        // goes through the resize path; the step lets the game notice the new size and draw with
        // it.
        game.Backend.ScreenWidth = width;
        game.Backend.ScreenHeight = height;
        game.Step();
        var bars = Letterbox(game);

        Assert.Equal((width - side, 0f, side, height), bars.rectLeft);
        Assert.Equal((0f, 0f, side, height), bars.rectRight);
        Assert.Equal((0f, 0f, width, band), bars.rectTop);
        Assert.Equal((0f, height - band, width, band), bars.rectBottom);
        // The list follows the drawing order rectLeft, rectRight, rectTop, rectBottom, and the
        // filter drops bars without area. At 1280 x 720 all four have a zero side, so nothing at
        // all may be drawn.
        var expected = new[] { Tile(width - side, 0, side, height), Tile(0, 0, side, height), Tile(0, 0, width, band), Tile(0, height - band, width, band) }
            .Where(t => t.BottomRight.X > t.TopLeft.X && t.BottomRight.Y > t.TopLeft.Y);
        Assert.Equal(expected, Tiles(game));
    }

    /// <summary>
    /// The limit belongs to the drawn side: 1.99 hides the bars and exactly 2 keeps them. The 2340
    /// x 1080 window has bands at the sides alone, so a full set is two bars.
    /// </summary>
    [Theory]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 2)]
    [InlineData(2.88f, 2)]
    public void BelowCameraSize2_NoBarIsDrawn(float cameraSize, int bars)
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = 2340;
        game.Backend.ScreenHeight = 1080;
        game.Scene.MainCamera!.OrthographicSize = cameraSize;
        game.Step();

        Assert.Equal(bars, Tiles(game).Count);
    }

    [Fact]
    public void InTheXRayView_TheTopAndBottomBarsAreLeftOut()
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = 1024;
        game.Backend.ScreenHeight = 768;
        game.Step();
        // At 1024 x 768 the side bars have no width, so these two tiles are the top and bottom
        // bands of 96 pixels. Without this check the empty list further down could come from a
        // window that never had bars.
        Assert.Equal(2, Tiles(game).Count);

        CharacterManager.instance.DoubleTapCharacter(true);
        // The view changes over several frames, so the test waits 0.2 seconds and confirms both
        // the state and the final camera size before it looks at the bars.
        game.StepSeconds(0.2f);
        Assert.True(CharacterManager.instance.IsInternalOrgans());
        Assert.Equal(CharacterManager.XRayCameraSize, game.Scene.MainCamera!.OrthographicSize, 1e-5f);
        Assert.Empty(Tiles(game));

        CharacterManager.instance.DoubleTapCharacter(false);
        game.StepSeconds(0.2f);
        Assert.Equal(2, Tiles(game).Count);
    }

    /// <summary>
    /// 1400 x 576 leaves (1400 - 1024) / 2 = 188 pixels at each side, and 1024 x 700 leaves (700 -
    /// 576) / 2 = 62 above and below. The X-ray view drops the second pair but keeps the first,
    /// whereas the face zoom drops both.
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
        using var game = new GameHarness(new() { Width = width, Height = height });
        if (view == CharacterView.XRay)
        {
            game.OpenXRay();
        }

        if (view == CharacterView.FaceZoom)
        {
            game.OpenFaceZoom();
        }

        game.StepSeconds(0.2f);

        Assert.Equal(bars, string.Join(" ", DrawnBars(game, width, height)));
    }

    /// <summary>
    /// Size and bar count are taken after the same step, so each pair describes one frame of the
    /// camera's movement.
    /// </summary>
    [Fact]
    public void WhileTheCameraClosesInOnTheFace_TheSideBarsGoOnceItIsCloserThanSizeTwo()
    {
        using var game = new GameHarness(new() { Width = 1400, Height = 576 });
        game.OpenFaceZoom();
        var seen = new List<(float Size, int Bars)>();
        for (var i = 0; i < 8; i++)
        {
            game.Step();
            seen.Add((game.Camera().OrthographicSize, DrawnBars(game, 1400, 576).Count));
        }

        // At least one frame must catch the camera on its way, below the resting 2.88 but not yet
        // under 2; otherwise the rule would be tested at the two ends of the movement alone.
        Assert.Contains(seen, s => s.Size >= 2f && s.Size < 2.88f);
        Assert.All(seen, s => Assert.Equal(s.Size >= 2f ? 2 : 0, s.Bars));
    }

    /// <summary>
    /// Gives DrawnBars its sorting order, so expected strings do not depend on the order of
    /// drawing. An "odd bar" text is not in the list, gets index -1 and sorts to the front of a
    /// failing result.
    /// </summary>
    private static readonly string[] Edges = ["left", "right", "top", "bottom"];

    /// <summary>The bars of the last frame by the screen edge they lie on.</summary>
    private static List<string> DrawnBars(GameHarness game, int width, int height)
    {
        var bars = new List<string>();
        foreach (var c in game.Scene.LastFrame.Commands)
        {
            if (c.Kind != DrawKind.Tiled || c.Texture?.Name != "Other/black")
            {
                continue;
            }

            // Full height separates a side bar from a top bar, since both the left and the top bar
            // start at (0, 0).
            var full = c.BottomRight.Y - c.TopLeft.Y == height;
            // The arms are tried in order, and the side bars must come before the bottom arm
            // because they too end at the window's height. At 1400 x 576 the bar from x 1212 to
            // 1400 is "right"; at 1024 x 700 the one from y 638 to 700 is "bottom".
            bars.Add((c.TopLeft.X, c.TopLeft.Y, full) switch
            {
                (0, 0, true) => "left",
                (_, 0, true) when c.BottomRight.X == width => "right",
                (0, 0, false) => "top",
                _ when c.BottomRight.Y == height => "bottom",
                _ => $"odd bar at {c.TopLeft}-{c.BottomRight}",
            });
        }
        return bars.OrderBy(b => Array.IndexOf(Edges, b)).ToList();
    }

    private static GUIManager Letterbox(GameHarness game) => game.Scene.Find("Letterbox")!.GetComponent<GUIManager>()!;

    // A bar as drawn: its screen rectangle (top-left origin) is also its texture area, so the texture tiles.
    private static (Vector2 TopLeft, Vector2 BottomRight, Vector2 TexMin, Vector2 TexMax) Tile(float x, float y, float w, float h) =>
        (new Vector2(x, y), new Vector2(x + w, y + h), new Vector2(x, y), new Vector2(x + w, y + h));

    /// <summary>
    /// Keeps the commands in the order they were drawn, so comparing this list with an expected one
    /// checks the drawing order as well as the rectangles.
    /// </summary>
    private static List<(Vector2 TopLeft, Vector2 BottomRight, Vector2 TexMin, Vector2 TexMax)> Tiles(GameHarness game) =>
        game.Scene.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Tiled)
            .Select(c => (c.TopLeft, c.BottomRight, c.TexCoordMin, c.TexCoordMax)).ToList();
}
