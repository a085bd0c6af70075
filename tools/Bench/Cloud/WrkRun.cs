// A load by wrk, the common HTTP load tool, so that our figures compare with anyone's: a number of connections for a
// warm-up and then for the measured time, with the requests of wrk/player-records.lua. wrk is a Debian package,
// installed with apt-get when it is missing.
using System.Diagnostics;
using System.Globalization;

namespace RainbowRooms.Bench.Cloud;

public static class WrkRun
{
    private const int Threads = 4;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "Cloud", "wrk", "player-records.lua");

    /// <summary>Makes sure wrk can be run: installs it with apt-get when it is not on the machine.</summary>
    public static void Install()
    {
        if (OnPath("wrk"))
        {
            return;
        }

        Console.WriteLine("Installing wrk for the comparison (apt-get install wrk)...");
        if (!Runs("apt-get", ["install", "-y", "-qq", "wrk"]) && !(Runs("apt-get", ["update", "-qq"]) && Runs("apt-get", ["install", "-y", "-qq", "wrk"])))
        {
            throw new InvalidOperationException("wrk is missing and apt-get could not install it.");
        }
    }

    /// <summary>method: GET or PATCH; secret: the database secret, or null for a server without one.</summary>
    public static async Task<WrkResult> RunAsync(Uri server, string method, string? secret, int connections, TimeSpan duration)
    {
        var seconds = ((int)Math.Ceiling(duration.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s";
        List<string> arguments = ["-t", Threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", seconds,
            "-s", Script, server.ToString().TrimEnd('/'), "--", method];
        if (secret is not null)
        {
            arguments.Add(secret);
        }

        using var wrk = Process.Start(new ProcessStartInfo("wrk", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })
            ?? throw new InvalidOperationException("Could not start wrk.");
        var output = wrk.StandardOutput.ReadToEndAsync();
        var errors = wrk.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(Bound);
        try
        {
            await wrk.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            wrk.Kill();
            throw new InvalidOperationException($"wrk did not finish within {Bound.TotalSeconds:0} s.");
        }

        var text = await output;
        return WrkResult.Parse(text) ?? throw new InvalidOperationException($"wrk gave no figures:\n{text}\n{await errors}");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, program)));

    private static bool Runs(string program, string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { UseShellExecute = false });
        return process is not null && process.WaitForExit(TimeSpan.FromMinutes(3)) && process.ExitCode == 0;
    }
}
