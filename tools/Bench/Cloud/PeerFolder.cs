// Finds the folder that holds the peer json-server (tools/Bench/peer) and installs it there from its lock
// file on the first run.
using System.Diagnostics;

namespace RainbowRooms.Bench.Cloud;

/// <summary>
/// Searches upwards from the current directory, then from the program's own, for a peer folder with
/// a package-lock.json, and returns it with json-server present under node_modules. Find calls
/// Install only when that package folder is absent, and either step throws when it fails.
/// </summary>
public static class PeerFolder
{
    private static readonly string Relative = Path.Combine("tools", "Bench", "peer");

    public static string Find()
    {
        // The query is lazy and takes the nearest match: from /repo/tools it tries
        // /repo/tools/tools/Bench/peer, then /repo/tools/Bench/peer.
        var folder = new[] { Environment.CurrentDirectory, AppContext.BaseDirectory }
            .SelectMany(Upwards)
            .Select(start => Path.Combine(start, Relative))
            .FirstOrDefault(candidate => File.Exists(Path.Combine(candidate, "package-lock.json")))
            ?? throw new InvalidOperationException($"Cannot find {Relative}; run the benchmark from the repository.");
        if (!Directory.Exists(Path.Combine(folder, "node_modules", "json-server")))
        {
            Install(folder);
        }

        return folder;
    }

    private static IEnumerable<string> Upwards(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            yield return folder.FullName;
        }
    }

    private static void Install(string folder)
    {
        Console.WriteLine("Installing json-server for the comparison (npm ci)...");
        using var npm = Process.Start(new ProcessStartInfo("npm", ["ci", "--no-audit", "--no-fund"]) { WorkingDirectory = folder })
            ?? throw new InvalidOperationException("Could not start npm.");
        // The wait must succeed before ExitCode is read, since reading it on a running process
        // throws.
        if (!npm.WaitForExit(TimeSpan.FromMinutes(3)) || npm.ExitCode != 0)
        {
            throw new InvalidOperationException("npm ci failed in " + folder);
        }
    }
}
