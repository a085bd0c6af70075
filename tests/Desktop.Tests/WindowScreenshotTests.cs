/*
 * Starts the program with its demo scene on a virtual display, has it save a picture, and judges
 * that picture by a few pixels. The exit code is checked before the file is decoded, so a failed
 * run reports the program's output.
 */
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

public class WindowScreenshotTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void DemoScene_ShowsItsSquaresAndTheMaskedCircleInTheRealWindow()
    {
        display.Require();
        var shot = Path.Combine(program.DataFolder, "frame.png");

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(60), "--demo", "--size", "1280x720", "--screenshot", shot, "--frames", "10");

        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // 1280 x 720 shows the 1024 x 576 reference area at 1.25: 125 pixels a world unit, origin at the centre.
        AssertColour(bitmap, 640 - 437, 360 - 150, 255, 0, 0);
        // 437 pixels are about 3.5 units and 150 are 1.2, so this reads world (3.5, 1.2) at pixel
        // (1077, 210); bitmap rows count downwards, so up is a minus.
        AssertColour(bitmap, 640 + 437, 360 - 150, 0, 255, 0);
        AssertColour(bitmap, 640, 360 + 225, 0, 0, 255);
        AssertColour(bitmap, 640, 360 - 62, 255, 255, 0);
        // The yellow square's corner lies outside the round mask, so no yellow shows there.
        var corner = bitmap.GetPixel(640 - 115, 360 - 62 - 115);
        Assert.False(corner.Red > 200 && corner.Green > 200 && corner.Blue < 60, $"mask let yellow through: {corner}");
        Assert.True(DistinctColours(bitmap) > 8, "the frame is nearly blank");
    }

    /// <summary>
    /// Each channel may be off by at most 11.
    /// </summary>
    private static void AssertColour(SKBitmap bitmap, int x, int y, byte r, byte g, byte b)
    {
        var c = bitmap.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - r) < 12 && Math.Abs(c.Green - g) < 12 && Math.Abs(c.Blue - b) < 12,
            $"pixel ({x}, {y}) is {c}, expected ({r}, {g}, {b})");
    }

    /// <summary>
    /// Counts exact colours on a 16-pixel grid, 80 x 45 = 3600 samples at 1280 x 720.
    /// </summary>
    private static int DistinctColours(SKBitmap bitmap)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 16)
        {
            for (var x = 0; x < bitmap.Width; x += 16)
            {
                seen.Add((uint)bitmap.GetPixel(x, y));
            }
        }

        return seen.Count;
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
