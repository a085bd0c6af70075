using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The locked Beach in the real window at every shape a child's screen has: the dark layer reaches all four edges of
/// the window (the letterbox bars, where there are any, are one solid black), and the lock panel sits in the middle.
/// </summary>
public class LockedRoomWindowTests : IDisposable
{
    private readonly DesktopProgram program = new();

    public LockedRoomWindowTests()
    {
        // The game starts where a child left it: in the Beach, which nobody has unlocked.
        File.WriteAllText(Path.Combine(program.DataFolder, "preferences.json"), """{ "ROOM_NAME": "Beach" }""");
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1200)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void TheLockedBeach_IsDarkToEveryEdgeOfTheWindow(int width, int height)
    {
        using var display = new VirtualDisplay("2560x1440");
        display.Require();
        var shot = Path.Combine(program.DataFolder, "locked.png");

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90), "--no-intro", "--size", $"{width}x{height}", "--screenshot-after", "2.5", shot);

        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        AssertLockedAndDarkToTheEdges(bitmap);
    }

    [SkippableFact]
    public void AfterF11_TheLockedBeachIsDarkToEveryEdgeOfTheFullScreen()
    {
        // A 16:10 laptop screen, where a 16:9 window goes full screen.
        using var display = new VirtualDisplay("1920x1200");
        display.Require();
        XInput.Require();
        var xdo = new XInput(display.Name!);
        var shot = Path.Combine(program.DataFolder, "fullscreen.png");

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90),
            ("first frame shown", () => xdo.Run("key", "--window", xdo.FindWindow("Rainbow Rooms"), "F11")),
            "--no-intro", "--size", "1280x720", "--screenshot-after", "4", shot);

        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1920, 1200), (bitmap.Width, bitmap.Height));
        AssertLockedAndDarkToTheEdges(bitmap);
    }

    private static void AssertLockedAndDarkToTheEdges(SKBitmap bitmap)
    {
        var (w, h) = (bitmap.Width, bitmap.Height);
        // Two pixels in from each edge, at a quarter, a half and three quarters along it (clear of the buttons and
        // the star bar, which stand in front of the dark layer).
        foreach (var f in new[] { 0.25f, 0.5f, 0.75f })
        {
            var x = (int)(w * f);
            var y = (int)(h * f);
            AssertDark(bitmap, 2, y, "left");
            AssertDark(bitmap, w - 3, y, "right");
            AssertDark(bitmap, x, 2, "top");
            AssertDark(bitmap, x, h - 3, "bottom");
        }
        // The lock panel, a light cream, stands in the middle: a point of it left of the unlock button (170 reference
        // pixels left of the centre and 60 below).
        var scale = Math.Min(w / 1024f, h / 576f);
        var (px, py) = ((int)(w / 2f - 170 * scale), (int)(h / 2f + 60 * scale));
        var panel = bitmap.GetPixel(px, py);
        Assert.True(panel.Red > 220 && panel.Green > 210 && panel.Blue > 180, $"no lock panel in the middle at ({px}, {py}): {panel}");
        AssertBarsSolid(bitmap);
    }

    private static void AssertDark(SKBitmap bitmap, int x, int y, string edge)
    {
        var c = bitmap.GetPixel(x, y);
        Assert.True(c.Red < 90 && c.Green < 90 && c.Blue < 90, $"the {edge} edge is not dark at ({x}, {y}) of {bitmap.Width} x {bitmap.Height}: {c}");
    }

    /// <summary>
    /// The letterbox bars (the rows above and below the reference area, or the columns beside it) are one colour.
    /// </summary>
    private static void AssertBarsSolid(SKBitmap bitmap)
    {
        var (w, h) = (bitmap.Width, bitmap.Height);
        var scale = Math.Min(w / 1024f, h / 576f);
        var side = (w - (int)MathF.Round(1024 * scale, MidpointRounding.ToEven)) / 2;
        var band = (h - (int)MathF.Round(576 * scale, MidpointRounding.ToEven)) / 2;
        var bar = new List<(int X, int Y)>();
        for (var y = 0; y < band; y++)
        {
            for (var x = 0; x < w; x++)
            {
                bar.Add((x, y));
            }
        }

        for (var x = 0; x < side; x++)
        {
            for (var y = 0; y < h; y++)
            {
                bar.Add((x, y));
            }
        }

        foreach (var (x, y) in bar)
        {
            var c = bitmap.GetPixel(x, y);
            Assert.True(c == new SKColor(0, 0, 0), $"the letterbox bar is {c} at ({x}, {y}) of {w} x {h}");
        }
    }

    public void Dispose() => program.Dispose();
}
