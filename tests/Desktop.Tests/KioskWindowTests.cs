using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Kiosk mode in the real window, with real X input: the game stays fullscreen and running whatever a child presses,
/// until a grown-up holds Ctrl+Alt+Q for two seconds. The display is 1600 x 900 and the game asks for a 1280 x 720
/// window, so a screenshot of the display's size shows that the window still covers it. The display has no window
/// manager: Alt+F4 reaches the game as keys, and the close button's request comes as WindowCloseRequest sends it.
/// </summary>
public class KioskWindowTests : IDisposable
{
    private readonly VirtualDisplay display = new("1600x900");
    private readonly DesktopProgram program = new();
    private readonly XInput input;

    public KioskWindowTests()
    {
        input = new XInput(display.Name ?? "");
    }

    [SkippableTheory]
    [InlineData("Escape", "--kiosk")]
    [InlineData("F11", "kiosk.json")]
    [InlineData("alt+F4", "--kiosk")]
    [InlineData("close request", "kiosk.json")]
    public void InKioskMode_TheKeysAndTheCloseButton_LeaveTheGameRunningFullscreen(string action, string turnedOnBy)
    {
        var shot = Path.Combine(program.DataFolder, "kiosk.png");
        using var running = StartKiosk(turnedOnBy, "--screenshot-after", "5", shot);

        var window = input.FindWindow("Rainbow Rooms");
        if (action == "close request")
        {
            WindowCloseRequest.Send(display.Name!, window);
        }
        else
        {
            input.Run("key", action);
        }

        Thread.Sleep(TimeSpan.FromSeconds(1));
        if (running.HasExited)
        {
            Assert.Fail($"{action} ended the game: {running.WaitForExit(TimeSpan.Zero).Output}");
        }

        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Equal((1600, 900), ScreenPixels.SizeOf(shot));
        if (action == "close request")
        {
            Assert.Contains("kiosk mode: closing the window refused", output);
        }
    }

    [SkippableFact]
    public void HoldingCtrlAltQForTwoSeconds_QuitsWithTheProgressOnDisk_WhereAShortPressDoesNot()
    {
        // A vertical swipe on the character a second into the play changes the boy into the girl.
        var script = WriteScript("after 1 finger down 0 800 590", "after 1.05 finger move 0 800 480", "after 1.1 finger move 0 800 370",
            "after 1.15 finger up 0 800 320");
        using var running = StartKiosk("--kiosk", "--input-script", script);
        Thread.Sleep(TimeSpan.FromSeconds(3));

        input.Run("key", "ctrl+alt+q", "sleep", "0.5", "keydown", "ctrl+alt+q", "sleep", "0.8", "keyup", "ctrl+alt+q", "sleep", "1.5");
        if (running.HasExited)
        {
            Assert.Fail($"a short press ended the game: {running.WaitForExit(TimeSpan.Zero).Output}");
        }

        input.Run("keydown", "ctrl+alt+q", "sleep", "2.5", "keyup", "ctrl+alt+q");
        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("kiosk mode: Ctrl+Alt+Q held for two seconds, the game closes", output);
        Assert.Contains("Rainbow Rooms closing", output);
        var stored = new FilePreferences(Path.Combine(program.DataFolder, "preferences.json"), Log.Silent());
        Assert.Equal("Girl", stored.GetString("CHARACTER"));
    }

    [SkippableFact]
    public void InKioskMode_TheCursorHidesWhileTheTouchscreenIsUsed_AndShowsWhenTheMouseMoves()
    {
        // A finger on the wall left of the character, two seconds into the play.
        var script = WriteScript("after 2 finger down 0 450 200", "after 2.1 finger up 0 450 200");
        using var running = StartKiosk("--kiosk", "--input-script", script);

        Assert.True(program.WaitForLogLine(running, "the cursor hides", TimeSpan.FromSeconds(20)), "the cursor did not hide for the finger");
        // The finger's lifting, and the mouse events SDL makes of a touch, do not bring it back.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.DoesNotContain("the cursor shows", File.ReadAllText(program.LogFile));

        input.Run("mousemove", "300", "300", "sleep", "0.1", "mousemove", "320", "330");
        Assert.True(program.WaitForLogLine(running, "the mouse moved, the cursor shows", TimeSpan.FromSeconds(10)), "the cursor did not come back for the mouse");

        input.Run("keydown", "ctrl+alt+q", "sleep", "2.5", "keyup", "ctrl+alt+q");
        var (exit, output) = running.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
    }

    // Starts the game in kiosk mode, by the option or by the data folder's setting, and waits for its first frame.
    private RunningProgram StartKiosk(string turnedOnBy, params string[] args)
    {
        display.Require();
        XInput.Require();
        var all = new List<string> { "--no-intro", "--size", "1280x720" };
        if (turnedOnBy == "kiosk.json")
        {
            File.WriteAllText(Path.Combine(program.DataFolder, "kiosk.json"), """{ "kiosk": true }""");
        }
        else
        {
            all.Add(turnedOnBy);
        }

        all.AddRange(args);
        var running = program.Start(display.Name!, all.ToArray());
        if (!program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(60)))
        {
            Assert.Fail("the game did not start: " + running.WaitForExit(TimeSpan.FromSeconds(5)).Output);
        }

        Assert.Contains("kiosk mode: fullscreen", File.ReadAllText(program.LogFile));
        // Without a window manager the keyboard goes to the window under the pointer.
        input.Run("mousemove", "800", "450");
        return running;
    }

    private string WriteScript(params string[] steps)
    {
        var path = Path.Combine(program.DataFolder, "touch.txt");
        File.WriteAllLines(path, steps);
        return path;
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
