using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// Starts the real game program (the build of src/Desktop that matches this test build) on a display, with a data
/// folder of its own, and waits for it to end or for a line in its log.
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

    /// The game's log in its data folder.
    public string LogFile => Path.Combine(DataFolder, "logs", "game.log");

    /// Runs the program to its end; returns its exit code and everything it wrote.
    public (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args)
    {
        using var running = Start(display, args);
        return running.WaitForExit(timeout);
    }

    /// Starts the program on the display and returns at once, so the test can play it while it runs.
    public RunningProgram Start(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(DataFolder);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return new RunningProgram(start);
    }

    /// Waits until the game's log has a line containing the text; false when the program ends or time runs out first.
    public bool WaitForLogLine(RunningProgram running, string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(LogFile) && File.ReadAllText(LogFile).Contains(text, StringComparison.Ordinal)) return true;
            if (running.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose() => Directory.Delete(DataFolder, true);
}
