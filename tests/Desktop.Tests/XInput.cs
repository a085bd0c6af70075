using System.Diagnostics;
using System.Globalization;

namespace RainbowRooms.Desktop.Tests;

/// Real X input through xdotool: finds the game's window and moves, presses and releases the mouse over it, as a
/// person would. Positions are window pixels from the top-left.
public sealed class XInput
{
    private readonly string display;
    private readonly string xdotool;

    public XInput(string display)
    {
        this.display = display;
        xdotool = VirtualDisplay.FindOnPath("xdotool") ?? throw new InvalidOperationException("window tests need xdotool (install the xdotool package)");
    }

    /// The id of the first visible window with this title, waiting until it is mapped.
    public string FindWindow(string title) => Run("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0].Trim();

    public void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, Number(x), Number(y));

    public void Press() => Run("mousedown", "1");

    public void Release() => Run("mouseup", "1");

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
