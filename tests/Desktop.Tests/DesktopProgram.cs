using System.Diagnostics;
using System.Text;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Starts the real game program (the build of src/Desktop that matches this test build) on a display, with a data
/// folder of its own, and waits for it; a test can act on the window once the program has written a given line, or
/// start it and play it while it runs.
/// </summary>
public sealed class DesktopProgram : IDisposable
{
    public DesktopProgram()
    {
        DataFolder = Directory.CreateTempSubdirectory("rr-desktop-").FullName;
    }

    public string DataFolder { get; }

    /// <summary>Variables the program gets on top of the display (where its sound goes, for one).</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public static string ProgramPath
    {
        get
        {
            var testDir = AppContext.BaseDirectory;
            var configuration = new DirectoryInfo(testDir).Parent!.Name;
            var root = testDir;
            while (!File.Exists(Path.Combine(root, "RainbowRooms.sln")))
            {
                root = Path.GetDirectoryName(root)!;
            }

            return Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "RainbowRooms.Desktop.dll");
        }
    }

    /// <summary>Runs the program to its end; returns its exit code and everything it wrote.</summary>
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args) =>
        Run(display, timeout, ((string ReadyLine, Action Act)?)null, args);

    /// <summary>
    /// Runs the program, and as soon as it writes its first line the test's own steps (real input to its window).
    /// </summary>
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, Action whileRunning, params string[] args) =>
        Run(display, timeout, ("", whileRunning), args);

    /// <summary>
    /// Runs the program to its end; once it has written a line containing whileRunning's ReadyLine, Act runs (and
    /// gives the input to the window). If the line never comes, Act does not run.
    /// </summary>
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, (string ReadyLine, Action Act)? whileRunning, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataFolder);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        using var ready = new ManualResetEventSlim();
        void Collect(string? line)
        {
            if (line == null)
            {
                return;
            }

            lock (output)
            {
                output.AppendLine(line);
            }

            if (whileRunning is { } w && line.Contains(w.ReadyLine, StringComparison.Ordinal))
            {
                ready.Set();
            }
        }
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        var deadline = DateTime.UtcNow + timeout;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (whileRunning is { } acting && ready.Wait(timeout))
            {
                acting.Act();
            }
        }
        catch
        {
            // A failing step must not leave the game running on the display.
            process.Kill(entireProcessTree: true);
            throw;
        }
        if (!process.WaitForExit(Remaining(deadline)))
        {
            process.Kill(entireProcessTree: true);
            lock (output)
            {
                return (-1, "timed out\n" + output);
            }
        }
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }

    private static TimeSpan Remaining(DateTime deadline) => deadline > DateTime.UtcNow ? deadline - DateTime.UtcNow : TimeSpan.Zero;

    /// <summary>The game's log in its data folder.</summary>
    public string LogFile => Path.Combine(DataFolder, "logs", "game.log");

    /// <summary>Starts the program on the display and returns at once, so the test can play it while it runs.</summary>
    public RunningProgram Start(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataFolder);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        return new RunningProgram(start);
    }

    /// <summary>
    /// Waits until the game's log has a line containing the text; false when the program ends or time runs out first.
    /// </summary>
    public bool WaitForLogLine(RunningProgram running, string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(LogFile) && File.ReadAllText(LogFile).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (running.HasExited)
            {
                return false;
            }

            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose() => Directory.Delete(DataFolder, true);
}
