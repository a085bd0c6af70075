using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The window's start: a start writes down what it loaded before its first frame, and the next start, which prepares
/// all that on a worker while its window opens, shows the very same room; the scene, built on a worker meanwhile, has
/// its pictures made for the window's real size; the icon, rasterised on a worker too, reaches the open window.
/// </summary>
public class WindowOpeningTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void ASecondStart_PreparesWhatTheFirstLoaded_AndShowsTheSameRoom()
    {
        display.Require();
        var first = Path.Combine(program.DataFolder, "first.png");
        var second = Path.Combine(program.DataFolder, "second.png");

        var (firstExit, firstOutput) = Start(first);
        var list = File.ReadAllLines(Path.Combine(program.DataFolder, "cache", "opening.txt"));
        var (secondExit, secondOutput) = Start(second);

        Assert.True(firstExit == 0, firstOutput);
        Assert.True(secondExit == 0, secondOutput);
        // 1280 x 720 shows the reference area at 1.25.
        Assert.Equal("scale 1.25", list[0]);
        Assert.Contains("picture Rooms/Kitchen/Background", list);
        // The apple's outline was traced for its collider, so the next start traces it ahead too.
        Assert.Contains("shape Rooms/Kitchen/Grey/Apple", list);
        Assert.Contains("sound Sounds/BackgroundMusic", list);
        var alike = ScreenPixels.ShareOfLikePixels(first, second);
        Assert.True(alike > 0.98, $"the second start looks different: {alike:P1} of the pixels alike\n{secondOutput}");
    }

    // The scene is built while the window opens, from the size in pixels the window reports first; the pictures of
    // the first frame must be made for the size the window really has: below the smallest window it grows,
    // fullscreen it covers the screen, and the default window shrinks to a screen smaller than itself.
    [SkippableTheory]
    [InlineData("1600x900", "--size 1280x720", "scale 1.25", 1280, 720)]
    [InlineData("1600x900", "--size 320x200", "scale 0.46875", 480, 270)]
    [InlineData("1600x900", "--fullscreen", "scale 1.5625", 1600, 900)]
    [InlineData("1600x900", "", "scale 1.25", 1280, 720)]
    [InlineData("1024x768", "", "scale 1", 1024, 576)]
    [InlineData("1024x768", "--size 1280x720", "scale 1.25", 1280, 720)]
    public void TheFirstFramesPictures_AreMadeForTheSizeTheWindowReallyHas(string screenSize, string window, string scale, int width, int height)
    {
        using var screen = new VirtualDisplay(screenSize);
        screen.Require();
        var shot = Path.Combine(program.DataFolder, "first.png");

        var (exit, output) = program.Run(screen.Name!, TimeSpan.FromSeconds(60), [.. window.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--no-intro", "--screenshot", shot, "--frames", "30"]);

        Assert.True(exit == 0, output);
        Assert.Equal(scale, File.ReadLines(Path.Combine(program.DataFolder, "cache", "opening.txt")).First());
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [SkippableFact]
    public void TheOpenWindow_CarriesTheGameIcon()
    {
        display.Require();
        XInput.Require();
        using var running = program.Start(display.Name!, "--no-intro", "--size", "1280x720");
        Assert.True(program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(30)), "the window did not open");
        var window = new XInput(display.Name!).FindWindow("Rainbow Rooms");

        var icon = "";
        for (var deadline = DateTime.UtcNow.AddSeconds(10); DateTime.UtcNow < deadline && !icon.Contains("Icon (128 x 128)"); Thread.Sleep(100))
        {
            icon = WindowProperty(window, "_NET_WM_ICON");
        }

        Assert.Contains("Icon (128 x 128)", icon);
    }

    private string WindowProperty(string window, string property)
    {
        var start = new ProcessStartInfo("xprop", ["-id", window, property]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + errors.Result;
    }

    private (int ExitCode, string Output) Start(string screenshot) =>
        program.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1280x720", "--screenshot", screenshot, "--frames", "30");

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
