using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// Real X input for the window tests: xdotool finds the program's window on the test display and presses the mouse
/// on it, as a child's finger would (a press, a short hold, a release).
public sealed class XInput
{
    // Raylib loses a click whose press and release fall in one frame; a child's tap lasts longer than that anyway.
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(150);
    private readonly string display;

    public XInput(string display) => this.display = display;

    /// Skips the calling test without xdotool, except under CI, where it fails.
    public static void Require()
    {
        if (VirtualDisplay.FindOnPath("xdotool") != null) return;
        const string why = "no xdotool (install the xdotool package)";
        if (Environment.GetEnvironmentVariable("CI") != null) Assert.Fail($"window tests need xdotool under CI: {why}");
        Skip.If(true, why);
    }

    /// The id of the first visible window with this title, waiting for it to appear.
    public string FindWindow(string title, TimeSpan timeout)
    {
        var found = Run(timeout, "search", "--sync", "--onlyvisible", "--name", title);
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
    }

    /// Presses the left button at a point of the window (pixels from its top-left corner), holds it, releases it.
    public void Click(string window, int x, int y)
    {
        var timeout = TimeSpan.FromSeconds(10);
        Run(timeout, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1");
        Thread.Sleep(Hold);
        Run(timeout, "mouseup", "1");
    }

    private string Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
