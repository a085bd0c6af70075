using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The game program while it runs: its output is read as it comes (a full pipe would stop the program), and the
/// test waits for its end.
/// </summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;

    public RunningProgram(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        process = Process.Start(start)!;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Waits for the program to end; returns its exit code and everything it wrote (-1 when it had to be killed).
    /// </summary>
    public (int ExitCode, string Output) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }
}
