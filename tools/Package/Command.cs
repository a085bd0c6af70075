/*
 * Starts a program, waits for it to end and returns its standard output, or throws with both
 * output streams when the exit code is not zero.
 */
using System.Diagnostics;

namespace RainbowRooms.Package;

/// <summary>Runs a build tool and stops the packaging when it fails, with what the tool said.</summary>
static class Command
{
    public static string Run(string workingFolder, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Standard error is drained in the background while standard output is read; reading one
        // after the other could hang once the program fills the unread pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}):\n{output}{errors.Result}");
        }

        return output;
    }
}
