using System.Diagnostics;
using System.Globalization;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Real X input for the window tests through xdotool: find the game's window on the test display, then move, press
/// and release the mouse over it as a child's finger would. Positions are window pixels from the top-left. Each call
/// is one xdotool run, so a chain of words with short sleeps keeps its timing.
/// </summary>
public sealed class XInput(string display)
{
    // How long a held click holds the button: about as long as a child's finger stays on the glass.
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(150);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Skips the calling test without xdotool, except under CI, where it fails.</summary>
    public static void Require()
    {
        if (SearchPath.Find("xdotool") != null)
        {
            return;
        }

        const string why = "no xdotool (install the xdotool package)";
        if (Environment.GetEnvironmentVariable("CI") != null)
        {
            Assert.Fail($"window tests need xdotool under CI: {why}");
        }

        Skip.If(true, why);
    }

    /// <summary>The id of the first visible window with this title, waiting for it to appear.</summary>
    public string FindWindow(string title) =>
        Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();

    public void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, Number(x), Number(y));

    public void Press() => Run("mousedown", "1");

    public void Release() => Run("mouseup", "1");

    /// <summary>Presses the left button at a point of the window, holds it, releases it.</summary>
    public void Click(string window, int x, int y)
    {
        MoveTo(window, x, y);
        Press();
        Thread.Sleep(Hold);
        Release();
    }

    /// <summary>
    /// Taps quick points of the window, as a touchpad tap or a remote desktop sends them: each press and its release
    /// with no pause between, and the given pause between two taps.
    /// </summary>
    public void Tap(string window, TimeSpan pause, params (int X, int Y)[] points)
    {
        var words = new List<string>();
        foreach (var (x, y) in points)
        {
            if (words.Count > 0)
            {
                words.AddRange(["sleep", pause.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)]);
            }

            words.AddRange(["mousemove", "--window", window, Number(x), Number(y), "click", "1"]);
        }
        Run(words.ToArray());
    }

    /// <summary>Runs xdotool with these words and returns what it printed.</summary>
    public string Run(params string[] words)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var w in words)
        {
            start.ArgumentList.Add(w);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', words)} did not finish in {Patience.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', words)} failed: {errors.Result}");
        }

        return output.Result;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
