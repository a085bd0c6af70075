namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// A window made smaller while the game runs: its pictures are made again for the new size in pixels, so the frame
/// looks as one of a game started at that size.
/// </summary>
public class WindowResizeTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void AWindowResizedWhilePlaying_ShowsTheRoomAsAStartAtThatSizeDoes()
    {
        display.Require();
        XInput.Require();
        var input = new XInput(display.Name!);
        var started = Path.Combine(program.DataFolder, "started.png");
        var resized = Path.Combine(program.DataFolder, "resized.png");

        var (startExit, startOutput) = program.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1024x576", "--screenshot", started, "--frames", "30");
        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(60), ("first frame shown", () =>
        {
            input.Run("windowsize", input.FindWindow("Rainbow Rooms"), "1024", "576");
        }
        ), "--no-intro", "--size", "1280x720", "--screenshot-after", "5", resized);

        Assert.True(startExit == 0, startOutput);
        Assert.True(exit == 0, output);
        Assert.Equal((1024, 576), ScreenPixels.SizeOf(resized));
        var alike = ScreenPixels.ShareOfLikePixels(started, resized);
        Assert.True(alike > 0.95, $"the resized window looks different from a start at its size: {alike:P1} alike\n{output}");
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
