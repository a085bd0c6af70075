using System.Diagnostics;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The game as a parent installs it from the Debian package: started by its launcher with no .NET on the PATH,
/// from a folder that holds no assets, it draws the kitchen and keeps its data in the user's own data folder.
/// .ci/run builds and installs the package first; elsewhere the test is skipped until it is installed.
/// </summary>
public class InstalledGameTests : IDisposable
{
    private const string Launcher = "/usr/bin/rainbow-rooms";

    private readonly VirtualDisplay display = new();
    private readonly string home = Directory.CreateTempSubdirectory("rr-installed-home-").FullName;
    private readonly string elsewhere = Directory.CreateTempSubdirectory("rr-installed-cwd-").FullName;

    [SkippableFact]
    public void InstalledGame_StartsWithoutTheSdk_DrawsTheKitchen_AndKeepsDataInTheUsersDataFolder()
    {
        display.Require();
        RequireInstalled();
        var shot = Path.Combine(elsewhere, "installed.png");

        var (exit, output) = RunInstalled("--no-intro", "--screenshot", shot, "--frames", "60");

        Assert.True(exit == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        var (cream, coloured) = CountPixels(bitmap);
        // The kitchen's cream walls fill much of the frame; the character and the buttons bring strong colours.
        Assert.True(cream > 0.25, $"only {cream:P0} of the frame is the kitchen's cream");
        Assert.True(coloured > 0.015, $"only {coloured:P1} of the frame is strongly coloured");
        var data = Path.Combine(home, ".local", "share", "RainbowRooms");
        Assert.True(File.Exists(Path.Combine(data, "logs", "game.log")), $"no log in {data}:\n{output}");
        Assert.Contains($"data in {data}", File.ReadAllText(Path.Combine(data, "logs", "game.log")));
    }

    private static void RequireInstalled()
    {
        if (File.Exists(Launcher))
        {
            return;
        }

        if (Environment.GetEnvironmentVariable("CI") != null)
        {
            Assert.Fail($"CI installs the game's Debian package first, but {Launcher} is missing");
        }

        Skip.If(true, $"the game's Debian package is not installed ({Launcher})");
    }

    /// <summary>
    /// Runs the launcher with a bare environment: a home of the test's own, a PATH without .NET, the display.
    /// </summary>
    private (int ExitCode, string Output) RunInstalled(params string[] args)
    {
        var start = new ProcessStartInfo(Launcher)
        {
            WorkingDirectory = elsewhere,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = Path.Combine(elsewhere, "no-programs-here");
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The shares of the frame that are cream (a warm near-white) and that are strongly coloured.</summary>
    private static (double Cream, double Coloured) CountPixels(SKBitmap bitmap)
    {
        int cream = 0, coloured = 0, all = 0;
        for (var y = 0; y < bitmap.Height; y += 4)
        {
            for (var x = 0; x < bitmap.Width; x += 4)
            {
                var c = bitmap.GetPixel(x, y);
                all++;
                int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
                if (c.Red > 220 && c.Green > 200 && c.Blue > 160 && c.Red - c.Blue is > 10 and < 70)
                {
                    cream++;
                }
                else if (max - min > 100)
                {
                    coloured++;
                }
            }
        }

        return ((double)cream / all, (double)coloured / all);
    }

    public void Dispose()
    {
        Directory.Delete(home, true);
        Directory.Delete(elsewhere, true);
        display.Dispose();
    }
}
