using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// The server program run as a child process (dotnet RainbowRooms.CloudServer.dll), so that it can be killed
/// outright; its output is collected for the test to read.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, line) => Collect(line.Data);
        process.ErrorDataReceived += (_, line) => Collect(line.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server exited:\n" + Output));
    }

    public Uri Url => listening.Task.Result;

    /// <summary>The server's process, for a test that samples its memory.</summary>
    public int ProcessId => process.Id;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>
    /// Starts the server and waits until it listens (or exits, for tests of refused settings). With maxFileBytes the
    /// system lets it write no file longer than that, as a full disk would (the shell's ulimit, its signal ignored;
    /// the runtime then must not keep its code in a file of its own, which the limit would stop).
    /// </summary>
    public static ServerProcess Start(IEnumerable<string> arguments, IDictionary<string, string>? environment = null, int? maxFileBytes = null)
    {
        var start = new ProcessStartInfo(maxFileBytes is null ? "dotnet" : "bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (maxFileBytes is { } limit)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"trap '' XFSZ; ulimit -f {limit / 512}; DOTNET_EnableWriteXorExecute=0 exec dotnet \"$@\"");
            start.ArgumentList.Add("bash");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RainbowRooms.CloudServer.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment.Remove("RAINBOW_CLOUD_SECRET");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var server = new ServerProcess(process);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    public static async Task<ServerProcess> StartListeningAsync(string dataFolder, string secretFile, params string[] moreArguments) =>
        await StartListeningAsync(dataFolder, secretFile, null, moreArguments);

    public static async Task<ServerProcess> StartListeningAsync(string dataFolder, string secretFile, int? maxFileBytes, params string[] moreArguments)
    {
        var server = Start(["--data", dataFolder, "--port", "0", "--secret-file", secretFile, .. moreArguments], maxFileBytes: maxFileBytes);
        await server.listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return server;
    }

    /// <summary>
    /// A server node on an etcd cluster: its tree under the key prefix, on the given port (0: one the system chooses).
    /// </summary>
    public static async Task<ServerProcess> StartOnEtcdAsync(string endpoints, string prefix, string secretFile, int port = 0)
    {
        var server = Start(["--store", "etcd", "--etcd", endpoints, "--etcd-prefix", prefix, "--port", port.ToString(CultureInfo.InvariantCulture),
            "--secret-file", secretFile, "--request-log", "off"]);
        await server.listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return server;
    }

    /// <summary>Waits for the process to end by itself and gives its exit code.</summary>
    public async Task<int> ExitCodeAsync()
    {
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }

        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
