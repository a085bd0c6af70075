namespace RainbowRooms.Desktop.Tests;

/// The window's start: a start writes down what it loaded before its first frame, and the next start, which prepares
/// all that on a worker while its window opens, shows the very same room.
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

    private (int ExitCode, string Output) Start(string screenshot) =>
        program.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1280x720", "--screenshot", screenshot, "--frames", "30");

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
