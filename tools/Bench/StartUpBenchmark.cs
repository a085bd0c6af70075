using System.Diagnostics;

namespace RainbowRooms.Bench;

/// Start-up in the window: from starting the desktop program to its log line "first frame shown", under an Xvfb of
/// the benchmark's own; cold with an empty picture cache (a new data folder), warm with the cache that run left.
static class StartUpBenchmark
{
    private const double WarmGoalSeconds = 1.0, ColdGoalSeconds = 3.0;
    private const int WarmRuns = 3;

    public static void Run()
    {
        var program = DesktopBuild();
        using var display = BenchDisplay.Start();
        if (display == null || program == null)
        {
            FigureTable.Add("start-up in the window", "warm <= 1.0 s, cold <= 3 s", "not measured",
                display == null ? "no Xvfb" : "no desktop build", "-", false);
            return;
        }
        var data = Directory.CreateTempSubdirectory("rr-bench-start-").FullName;
        try
        {
            double cold = SecondsToFirstFrame(program, display.Name, data);
            var warm = Enumerable.Range(0, WarmRuns).Select(_ => SecondsToFirstFrame(program, display.Name, data)).Order().ToList();
            FigureTable.AtMost("start-up in the window, cold picture cache", cold, ColdGoalSeconds, "s", "F2");
            FigureTable.AtMost($"start-up in the window, warm picture cache (median of {WarmRuns})", warm[WarmRuns / 2], WarmGoalSeconds, "s", "F2");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// Builds the desktop program in Release (quietly; a no-op when it is up to date) and gives its assembly.
    private static string? DesktopBuild()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "RainbowRooms.sln"))) root = Path.GetDirectoryName(root.TrimEnd('/'));
        if (root == null) return null;
        using var build = Process.Start(new ProcessStartInfo("dotnet", "build -c Release -v q --nologo src/Desktop")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        var program = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "RainbowRooms.Desktop.dll");
        return build.ExitCode == 0 && File.Exists(program) ? program : null;
    }

    private static double SecondsToFirstFrame(string program, string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { program, "--data", data, "--no-intro" }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        var shown = new TaskCompletionSource<double>();
        long started = Stopwatch.GetTimestamp();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("first frame shown", StringComparison.Ordinal) == true)
                shown.TrySetResult(Stopwatch.GetElapsedTime(started).TotalSeconds);
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var seconds = shown.Task.Wait(TimeSpan.FromSeconds(30)) ? shown.Task.Result : double.PositiveInfinity;
        process.Kill();
        process.WaitForExit();
        return seconds;
    }
}
