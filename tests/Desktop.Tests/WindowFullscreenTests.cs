namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// --fullscreen on a display without a window manager (a bare X session, as on many school computers): the window
/// covers the display from its first frame, and Escape gives back the window of the size asked for.
/// </summary>
public class WindowFullscreenTests : IDisposable
{
    private readonly VirtualDisplay display = new("1600x900");
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void TheFullscreenOption_CoversTheDisplayFromTheStart_AndEscapeLeavesIt()
    {
        display.Require();
        XInput.Require();
        var input = new XInput(display.Name!);
        var (full, windowed) = (Path.Combine(program.DataFolder, "full.png"), Path.Combine(program.DataFolder, "windowed.png"));

        using var running = program.Start(display.Name!, "--no-intro", "--size", "1280x720", "--fullscreen",
            "--screenshot-after", "0", full, "--screenshot-after", "5", windowed);
        if (!program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(60)))
        {
            Assert.Fail("the game did not start: " + running.WaitForExit(TimeSpan.FromSeconds(5)).Output);
        }

        input.Run("mousemove", "800", "450", "sleep", "1", "key", "Escape");

        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Equal((1600, 900), ScreenPixels.SizeOf(full));
        Assert.Equal((1280, 720), ScreenPixels.SizeOf(windowed));
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
