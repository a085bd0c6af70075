using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// Real X input for the window tests through xdotool: one xdotool run per call, so a chain of moves, presses and
/// short sleeps keeps its timing.
public sealed class XdoTool(string display)
{
    public static string? Path => VirtualDisplay.FindOnPath("xdotool");

    /// Skips the calling test when xdotool is missing, except under CI, where it fails.
    public static void Require()
    {
        if (Path != null) return;
        const string why = "no xdotool (install the xdotool package)";
        if (Environment.GetEnvironmentVariable("CI") != null) Assert.Fail($"window tests need xdotool under CI: {why}");
        Skip.If(true, why);
    }

    /// Runs xdotool with these words and returns what it printed.
    public string Run(params string[] words)
    {
        var start = new ProcessStartInfo(Path!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var w in words) start.ArgumentList.Add(w);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var printed = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', words)} failed: {printed}");
        return printed;
    }

    /// The id of the visible window with this title, waiting for it to appear.
    public string WaitForWindow(string title) => Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();
}
