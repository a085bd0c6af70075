using System.Diagnostics;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// The kill test's writer program (tests/PrefsKillWriter), built with these tests' configuration when its build is
/// missing or older than the storage code, so a kill test never runs yesterday's preferences store.
/// </summary>
public sealed class PrefsKillWriterBuild
{
    public PrefsKillWriterBuild()
    {
        // The tests run from <project>/bin/<configuration>/<framework>/; the writer's build lies the same way.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var root = RepositoryRoot(output);
        var project = Path.Combine(root, "tests", "PrefsKillWriter");
        Dll = Path.Combine(project, "bin", configuration, framework, "RainbowRooms.PrefsKillWriter.dll");
        var sources = Path.Combine(root, "src", "Engine", "Storage");
        if (!File.Exists(Dll) || NewestSource(project, sources) > File.GetLastWriteTimeUtc(Dll))
        {
            Build(project, configuration);
        }
    }

    public string Dll { get; }

    /// <summary>The dotnet host that runs the writer, the same one running these tests.</summary>
    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static string RepositoryRoot(DirectoryInfo from)
    {
        for (var folder = from; folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "RainbowRooms.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"no RainbowRooms.sln above {from.FullName}");
    }

    private static DateTime NewestSource(params string[] folders) => folders
        .SelectMany(f => Directory.EnumerateFiles(f, "*.cs*", SearchOption.AllDirectories))
        .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                    && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
        .Max(File.GetLastWriteTimeUtc);

    private static void Build(string project, string configuration)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No build servers left behind: the test run owns every process it starts.
        string[] arguments = ["build", project, "-c", configuration, "-nologo", "-v", "q", "-nr:false", "-p:UseSharedCompilation=false"];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var build = Process.Start(start)!;
        var errors = build.StandardError.ReadToEndAsync();
        var report = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException($"building {project} failed:\n{report}\n{errors.Result}");
        }
    }
}
