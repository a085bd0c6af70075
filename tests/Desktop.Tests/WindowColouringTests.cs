namespace RainbowRooms.Desktop.Tests;

/// <summary>The game in its real window: a real mouse click on a grey item colours it on the screen.</summary>
public class WindowColouringTests : IDisposable
{
    // 1280 x 720 shows the 1024 x 576 reference area at 1.25, 125 pixels a world unit around the window's centre;
    // the Kitchen's apple stands at world (1.95, 1.37), that is here, counted from the window's top-left corner.
    internal const int AppleX = 884, AppleY = 189;

    // Three more grey items of the Kitchen in the same window: the mug on the table and the pot on the stove.
    private static readonly (int X, int Y)[] Items = [(AppleX, AppleY), (1078, 410), (313, 392)];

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
        Assert.Equal((1280, 720), ScreenPixels.SizeOf(after));
        var greyBefore = ScreenPixels.Colourfulness(before, AppleX, AppleY);
        var colourAfter = ScreenPixels.Colourfulness(after, AppleX, AppleY);
        Assert.True(greyBefore < 8, $"the apple was not grey before the click: {greyBefore}");
        Assert.True(colourAfter > 60, $"the apple did not take its colour after the click: {colourAfter} (before {greyBefore})\n{output}");
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void QuickTapsWithNoPauseBetweenPressAndRelease_ColourEveryTappedItem(int taps)
    {
        display.Require();
        XInput.Require();
        var input = new XInput(display.Name!);
        var before = Path.Combine(program.DataFolder, "before.png");
        var after = Path.Combine(program.DataFolder, "after.png");
        var tapped = Items[..taps];

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(60), () =>
        {
            WaitForFile(before, TimeSpan.FromSeconds(60));
            input.Tap(input.FindWindow("Rainbow Rooms"), TimeSpan.FromMilliseconds(30), tapped);
        }, "--no-intro", "--size", "1280x720", "--screenshot-after", "2", before, "--screenshot-after", "6", after);

        Assert.True(exit == 0, output);
        foreach (var (x, y) in tapped)
        {
            var greyBefore = ScreenPixels.Colourfulness(before, x, y);
            var colourAfter = ScreenPixels.Colourfulness(after, x, y);
            Assert.True(greyBefore < 8, $"the item at ({x}, {y}) was not grey before the taps: {greyBefore}");
            Assert.True(colourAfter > 40, $"the item at ({x}, {y}) did not take its colour: {colourAfter}\n{output}");
        }
    }

    internal static void WaitForFile(string path, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the game wrote no {Path.GetFileName(path)} in {timeout.TotalSeconds} s");
            }

            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
