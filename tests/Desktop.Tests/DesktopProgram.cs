using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// Starts the real game program (the build of src/Desktop that matches this test build) on a display, with a data
/// folder of its own, and waits for it.
public sealed class DesktopProgram : IDisposable
{
    public DesktopProgram()
    {
        DataFolder = Directory.CreateTempSubdirectory("rr-desktop-").FullName;
    }

    public string DataFolder { get; }

    public static string ProgramPath
    {
        get
        {
            var testDir = AppContext.BaseDirectory;
            var configuration = new DirectoryInfo(testDir).Parent!.Name;
            var root = testDir;
            while (!File.Exists(Path.Combine(root, "RainbowRooms.sln"))) root = Path.GetDirectoryName(root)!;
            return Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "RainbowRooms.Desktop.dll");
        }
    }

    /// Runs the program to its end; returns its exit code and everything it wrote.
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args) => Run(display, timeout, () => { }, args);

    /// Runs the program, and meanwhile the test's own steps (real input to its window), then waits for its end.
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, Action whileRunning, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataFolder);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            whileRunning();
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose() => Directory.Delete(DataFolder, true);
}
