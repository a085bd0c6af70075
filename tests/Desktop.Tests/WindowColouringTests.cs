using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// The game in its real window: a real mouse click on a grey item colours it on the screen.
public class WindowColouringTests : IDisposable
{
    // 1280 x 720 shows the 1024 x 576 reference area at 1.25, 125 pixels a world unit around the window's centre;
    // the Kitchen's apple stands at world (1.95, 1.37), that is here, counted from the window's top-left corner.
    internal const int AppleX = 884, AppleY = 189;

    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void ClickingAGreyItem_ColoursItOnTheScreen()
    {
        display.Require();
        XInput.Require();
        var input = new XInput(display.Name!);
        var before = Path.Combine(program.DataFolder, "before.png");
        var after = Path.Combine(program.DataFolder, "after.png");

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(60), () =>
        {
            // The first picture shows the game running; the click then has seconds to land before the second one.
            WaitForFile(before, TimeSpan.FromSeconds(60));
            input.Click(input.FindWindow("Rainbow Rooms"), AppleX, AppleY);
        }, "--no-intro", "--size", "1280x720", "--screenshot-after", "2", before, "--screenshot-after", "7", after);

        Assert.True(exit == 0, output);
        var greyBefore = Colourfulness(before);
        var colourAfter = Colourfulness(after);
        Assert.True(greyBefore < 8, $"the apple was not grey before the click: {greyBefore}");
        Assert.True(colourAfter > 60, $"the apple did not take its colour after the click: {colourAfter} (before {greyBefore})\n{output}");
    }

    /// How far the pixels around the apple's centre are from grey: the mean of (largest - smallest channel).
    private static double Colourfulness(string file)
    {
        using var bitmap = SKBitmap.Decode(file);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        var spread = new List<int>();
        for (var y = AppleY - 8; y <= AppleY + 8; y += 2)
        for (var x = AppleX - 8; x <= AppleX + 8; x += 2)
        {
            var c = bitmap.GetPixel(x, y);
            spread.Add(Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)));
        }
        return spread.Average();
    }

    private static void WaitForFile(string path, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the game wrote no {Path.GetFileName(path)} in {timeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
