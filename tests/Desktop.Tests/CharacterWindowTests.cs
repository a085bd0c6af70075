using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>The character in the real window, with real X input.</summary>
public class CharacterWindowTests : IDisposable
{
    // The X-ray camera (size 2.13 at y 0.21 for the boy) in a 1280 x 720 window: 720 / 4.26 pixels a world unit.
    private const float PixelsPerUnit = 720f / (2 * 2.13f), CameraY = 0.21f;

    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void ADoubleClickOnTheCharacter_OpensTheXRayViewInTheRealWindow()
    {
        display.Require();
        XInput.Require();
        var xdo = new XInput(display.Name!);
        var shot = Path.Combine(program.DataFolder, "xray.png");

        // Two presses on the boy's apron, less than a quarter of a second apart, each held for a few frames.
        void DoubleClick()
        {
            var window = xdo.FindWindow("Rainbow Rooms");
            xdo.Run("mousemove", "--window", window, "640", "400", "sleep", "0.2", "mousedown", "1", "sleep", "0.06", "mouseup", "1",
                "sleep", "0.06", "mousedown", "1", "sleep", "0.06", "mouseup", "1");
        }
        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90), ("first frame shown", DoubleClick),
            "--no-intro", "--size", "1280x720", "--screenshot-after", "8", shot);

        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The grey brain in the head and the grey organs in the chest: the X-ray picture over the character.
        Assert.True(GreyShare(bitmap, At(0f, 1.33f), 25) > 0.3, $"no grey brain in the head\n{output}");
        Assert.True(GreyShare(bitmap, At(0f, 0.05f), 25) > 0.3, $"no grey organs in the chest\n{output}");
        // The overlay darkens the kitchen's wall but not the character's face.
        var wall = bitmap.GetPixel(At(2.7f, 0.55f).X, At(2.7f, 0.55f).Y);
        Assert.True(wall.Red + wall.Green + wall.Blue < 330, $"the wall is not darkened: {wall}");
        var face = bitmap.GetPixel(At(0f, 0.8f).X, At(0f, 0.8f).Y);
        Assert.True(face.Red > 200 && face.Green > 150, $"the face is darkened: {face}");
    }

    [SkippableFact]
    public void TheWheelAwayOpensTheFaceZoom_AndTowardsClosesIt_InTheRealWindow()
    {
        display.Require();
        XInput.Require();
        var xdo = new XInput(display.Name!);
        var zoomed = Path.Combine(program.DataFolder, "zoomed.png");
        var back = Path.Combine(program.DataFolder, "back.png");

        // Real wheel notches through the X server over the boy's face, as a mouse's wheel sends them.
        void Wheel()
        {
            var window = xdo.FindWindow("Rainbow Rooms");
            xdo.Run("mousemove", "--window", window, "640", "300", "sleep", "0.2", "click", "--repeat", "3", "--delay", "60", "4");
            Assert.True(Eventually(() => File.Exists(program.LogFile) && File.ReadAllText(program.LogFile).Contains("Finished")),
                "the face zoom never finished");
            Assert.True(Eventually(() => File.Exists(zoomed)), "no screenshot of the face zoom");
            xdo.Run("click", "--repeat", "3", "--delay", "60", "5");
        }
        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90), ("first frame shown", Wheel),
            "--no-intro", "--size", "1280x720", "--screenshot-after", "5", zoomed, "--screenshot-after", "10", back);

        Assert.True(exit == 0, output);
        // The wall in the top right corner: darkened around the zoomed face, then light again with the whole room.
        using var face = SKBitmap.Decode(zoomed);
        var darkWall = face.GetPixel(1200, 100);
        Assert.True(darkWall.Red + darkWall.Green + darkWall.Blue < 330, $"the wall is not darkened in the face zoom: {darkWall}\n{output}");
        using var room = SKBitmap.Decode(back);
        var wall = room.GetPixel(1200, 100);
        Assert.True(wall.Red + wall.Green + wall.Blue > 600, $"the wall is still dark after the wheel back: {wall}\n{output}");
    }

    private static bool Eventually(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(50);
        }
        return true;
    }

    private static (int X, int Y) At(float worldX, float worldY) =>
        ((int)MathF.Round(640 + worldX * PixelsPerUnit), (int)MathF.Round(360 - (worldY - CameraY) * PixelsPerUnit));

    /// <summary>The share of the pixels in a square around the point that are a light, even grey.</summary>
    private static double GreyShare(SKBitmap bitmap, (int X, int Y) centre, int half)
    {
        var grey = 0;
        var all = 0;
        for (var y = centre.Y - half; y <= centre.Y + half; y++)
        {
            for (var x = centre.X - half; x <= centre.X + half; x++)
            {
                var c = bitmap.GetPixel(x, y);
                all++;
                var spread = Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue));
                if (spread < 12 && c.Red is > 130 and < 236)
                {
                    grey++;
                }
            }
        }

        return grey / (double)all;
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
