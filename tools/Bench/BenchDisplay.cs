/*
 * Runs a private Xvfb server on a display number that looks free. Start tries numbers in turn and
 * hands back a display whose Name, such as ":534", is what X clients connect to. The caller owns
 * the result, and Dispose ends the server.
 */
using System.Diagnostics;

namespace RainbowRooms.Bench;

/// <summary>
/// An Xvfb display of the benchmark's own for the window figures, stopped when they end; null when Xvfb is missing.
/// </summary>
sealed class BenchDisplay : IDisposable
{
    private readonly Process xvfb;

    private BenchDisplay(Process xvfb, string name)
    {
        this.xvfb = xvfb;
        Name = name;
    }

    public string Name { get; }

    public static BenchDisplay? Start()
    {
        // The process id spreads the starting points, so benchmarks running together seldom try
        // the same number: process 1234 starts at 534.
        for (var number = 500 + Environment.ProcessId % 100; number < 700; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            Process process;
            try
            {
                process = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x800x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // The program could not be started, so another number would not help.
                return null;
            }
            // The redirected output has to be read, or Xvfb could block on a full pipe.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The socket appears once the server accepts clients; an early exit moves on to the
            // next number.
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Thread.Sleep(20);
            }

            if (!process.HasExited)
            {
                return new BenchDisplay(process, $":{number}");
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
        }

        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}
