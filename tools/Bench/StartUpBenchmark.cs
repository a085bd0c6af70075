using System.Diagnostics;

namespace RainbowRooms.Bench;

/// <summary>
/// Start-up in the window: from starting the desktop program to its log line "first frame shown", under an Xvfb of
/// the benchmark's own; cold with an empty picture cache (a new data folder), warm with the cache a run left. The
/// source build (dotnet running the Release build) and the packaged game (the self-contained ReadyToRun release the
/// packaging tool lays out, started by its own program file) are measured in the same run, one after the other, and
/// the size of every package the tool builds is printed.
/// </summary>
static class StartUpBenchmark
{
    private const double WarmGoalSeconds = 0.5, ColdGoalSeconds = 1.5;
    private const double PackagedWarmGoalSeconds = 0.35, PackagedColdGoalSeconds = 1.0;
    private const int Runs = 3;

    public static void Run()
    {
        var root = RepositoryRoot();
        var source = root == null ? null : SourceBuild(root);
        var packages = root == null ? null : Directory.CreateTempSubdirectory("rr-bench-packages-").FullName;
        var packaged = packages == null ? null : PackagedBuild(root!, packages);
        using var display = BenchDisplay.Start();
        try
        {
            if (display == null || source == null)
            {
                FigureTable.Add("start-up in the window", "warm <= 0.5 s, cold <= 1.5 s", "not measured",
                    display == null ? "no Xvfb" : "no desktop build", "-", false);
                return;
            }
            var (cold, warm) = Measure(new ProcessStartInfo("dotnet") { ArgumentList = { source } }, display.Name);
            FigureTable.AtMost($"start-up in the window, cold picture cache (median of {Runs})", cold, ColdGoalSeconds, "s", "F2");
            FigureTable.AtMost($"start-up in the window, warm picture cache (median of {Runs})", warm, WarmGoalSeconds, "s", "F2");
            if (packaged == null)
            {
                FigureTable.Add("packaged start-up in the window", "warm <= 0.35 s, cold <= 1.0 s", "not measured", "no package build", "-", false);
                return;
            }
            var (packagedCold, packagedWarm) = Measure(new ProcessStartInfo(packaged), display.Name);
            FigureTable.AtMost($"packaged start-up in the window, cold picture cache (median of {Runs}; source build {cold:F2} s)",
                packagedCold, PackagedColdGoalSeconds, "s", "F2");
            FigureTable.AtMost($"packaged start-up in the window, warm picture cache (median of {Runs}; source build {warm:F2} s)",
                packagedWarm, PackagedWarmGoalSeconds, "s", "F2");
            foreach (var package in Directory.GetFiles(packages!).Order(StringComparer.Ordinal))
            {
                var megabytes = new FileInfo(package).Length / 1048576.0;
                Console.WriteLine($"package {Path.GetFileName(package)}: {megabytes:F1} MB");
                FigureTable.Add($"package size, {Path.GetFileName(package)}", "printed", $"{megabytes:F1} MB", "-", "-", true);
            }
        }
        finally
        {
            if (packages != null)
            {
                Directory.Delete(packages, true);
            }
        }
    }

    /// <summary>
    /// The median cold start (each in a new data folder) and the median warm start (in the folder the first left).
    /// </summary>
    private static (double Cold, double Warm) Measure(ProcessStartInfo program, string display)
    {
        var folders = Enumerable.Range(0, Runs).Select(_ => Directory.CreateTempSubdirectory("rr-bench-start-").FullName).ToList();
        try
        {
            var cold = folders.Select(data => SecondsToFirstFrame(program, display, data)).Order().ToList();
            var warm = folders.Select(_ => SecondsToFirstFrame(program, display, folders[0])).Order().ToList();
            return (cold[Runs / 2], warm[Runs / 2]);
        }
        finally
        {
            foreach (var data in folders)
            {
                Directory.Delete(data, true);
            }
        }
    }

    internal static string? RepositoryRoot()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "RainbowRooms.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd('/'));
        }

        return root;
    }

    /// <summary>
    /// Builds the desktop program in Release (quietly; a no-op when it is up to date) and gives its assembly.
    /// </summary>
    internal static string? SourceBuild(string root)
    {
        var program = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "RainbowRooms.Desktop.dll");
        return Quietly(root, "dotnet", "build", "-c", "Release", "-v", "q", "--nologo", "src/Desktop") && File.Exists(program) ? program : null;
    }

    /// <summary>
    /// Builds every release with the packaging tool into the folder and gives the Linux release's program file.
    /// </summary>
    private static string? PackagedBuild(string root, string output)
    {
        var program = Path.Combine(output, "linux-x64", "RainbowRooms", "RainbowRooms");
        return Quietly(root, "dotnet", "run", "-c", "Release", "--project", "tools/Package", "--", "--output", output) && File.Exists(program) ? program : null;
    }

    private static bool Quietly(string root, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{file} {string.Join(' ', args)} failed:\n{errors.Result}");
        }

        return process.ExitCode == 0;
    }

    private static double SecondsToFirstFrame(ProcessStartInfo program, string display, string data)
    {
        var start = new ProcessStartInfo(program.FileName) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in program.ArgumentList.Concat(["--data", data, "--no-intro"]))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        var shown = new TaskCompletionSource<double>();
        long started = Stopwatch.GetTimestamp();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("first frame shown", StringComparison.Ordinal) == true)
            {
                shown.TrySetResult(Stopwatch.GetElapsedTime(started).TotalSeconds);
            }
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
