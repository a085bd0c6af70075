using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The real program in a window, dragged with the real mouse: a drag of the Kitchen to the right brings in the
/// Garden, which the screenshot shows by its sky where the Kitchen has its wall.
/// </summary>
public class RoomDragWindowTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void DraggingTheKitchenRightPastAQuarterOfTheWidth_ShowsTheGarden()
    {
        display.Require();
        var input = new XInput(display.Name!);
        var shot = Path.Combine(program.DataFolder, "after-drag.png");

        using var running = program.Start(display.Name!, "--no-intro", "--size", "1280x720", "--screenshot-after", "4", shot);
        if (!program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(60)))
        {
            Assert.Fail("the game did not start: " + running.WaitForExit(TimeSpan.FromSeconds(5)).Output);
        }

        var window = input.FindWindow("Rainbow Rooms");

        // On the floor at the bottom left, away from the items and the character; 1280 x 720 shows the reference
        // area at 1.25, so the room changes once its centre is 320 pixels right of the window's centre.
        input.MoveTo(window, 200, 650);
        input.Press();
        Thread.Sleep(100);
        for (var x = 250; x <= 700; x += 50)
        {
            input.MoveTo(window, x, 650);
            Thread.Sleep(30);
        }
        input.Release();

        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // Near the top, between the buttons and the star bar: the Garden's sky (#BDE1F6 fading down to #EAF6FC),
        // where the Kitchen shows its cream wall tiles.
        foreach (var x in new[] { 500, 640, 780 })
        {
            var c = bitmap.GetPixel(x, 40);
            Assert.True(Math.Abs(c.Red - 194) < 14 && Math.Abs(c.Green - 227) < 14 && Math.Abs(c.Blue - 247) < 14,
                $"pixel ({x}, 40) is {c}, not the Garden's sky");
        }
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
