using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The window's close button ends the game cleanly: exit code 0, the child's choices on the disk, the database closed.
/// </summary>
public class WindowClosingTests : IDisposable
{
    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void TheCloseButton_EndsTheGameWithExitCodeZero_AndKeepsTheChosenCharacter()
    {
        display.Require();
        XInput.Require();
        var input = new XInput(display.Name!);
        // A vertical swipe on the character a second into the play changes the boy into the girl.
        var script = Path.Combine(program.DataFolder, "swipe.txt");
        File.WriteAllLines(script, ["after 1 finger down 0 640 470", "after 1.05 finger move 0 640 380", "after 1.1 finger move 0 640 290",
            "after 1.15 finger up 0 640 250"]);

        using var running = program.Start(display.Name!, "--no-intro", "--size", "1280x720", "--input-script", script);
        if (!program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(60)))
        {
            Assert.Fail("the game did not start: " + running.WaitForExit(TimeSpan.FromSeconds(5)).Output);
        }

        var window = input.FindWindow("Rainbow Rooms");
        Thread.Sleep(TimeSpan.FromSeconds(4));
        WindowCloseRequest.Send(display.Name!, window);

        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Rainbow Rooms closing", output);
        Assert.DoesNotContain("did not close in time", output);
        var stored = new FilePreferences(Path.Combine(program.DataFolder, "preferences.json"), Log.Silent());
        Assert.Equal("Girl", stored.GetString("CHARACTER"));
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
