using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one the session already has, or an Xvfb started for the tests and
/// stopped when they end. A test that needs a screen of a given size (windows larger than 1920 x 1080, a fullscreen
/// of a known shape) always gets an Xvfb of its own. Without either the tests skip on a user's machine, but fail
/// under CI, where a missing install step must not hide behind a skip.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    /// <summary>
    /// screen: WIDTHxHEIGHT of an Xvfb of the test's own; without it, the session's display if there is one.
    /// </summary>
    public VirtualDisplay(string? screen = null)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (screen == null && !string.IsNullOrEmpty(existing) && Environment.GetEnvironmentVariable("RAINBOW_ROOMS_OWN_DISPLAY") == null)
        {
            Name = existing;
            return;
        }
        var xvfbPath = SearchPath.Find("Xvfb");
        if (xvfbPath == null)
        {
            Unavailable = "no X display and no Xvfb (install the xvfb package)";
            return;
        }
        // NOTE: Xvfb picks a free display number itself and writes it to its standard output (-displayfd 1): a
        // number chosen here from the lock files could be taken by another test run between the look and the start,
        // and the lock files of a killed Xvfb stay behind.
        var start = new ProcessStartInfo(xvfbPath, $"-displayfd 1 -screen 0 {screen ?? "1920x1080"}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out var display) && !process.HasExited)
        {
            xvfb = process;
            Name = $":{display}";
            return;
        }
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.Dispose();
        Unavailable = "Xvfb did not start";
    }

    /// <summary>The DISPLAY value for programs started by the tests; null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Why there is no display, or null.</summary>
    public string? Unavailable { get; }

    /// <summary>Skips the calling test when there is no display, except under CI, where it fails.</summary>
    public void Require()
    {
        if (Unavailable == null)
        {
            return;
        }

        if (Environment.GetEnvironmentVariable("CI") != null)
        {
            Assert.Fail($"window tests need a display under CI: {Unavailable}");
        }

        Skip.If(true, Unavailable);
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
        }

        xvfb?.Dispose();
    }
}
