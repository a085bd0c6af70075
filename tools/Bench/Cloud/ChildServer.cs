// A server the benchmark runs as a child process (the cloud server or the peer json-server): started, waited for
// until it answers, and killed at the end of the run.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RainbowRooms.Bench.Cloud;

public sealed class ChildServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly StringBuilder output = new();

    private ChildServer(Process process, Uri url)
    {
        this.process = process;
        Url = url;
        process.OutputDataReceived += (_, line) => Collect(line.Data);
        process.ErrorDataReceived += (_, line) => Collect(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Url { get; }

    public int ProcessId => process.Id;

    /// <summary>Starts the program on a free loopback port and waits until probe (a path on it) answers 200.</summary>
    public static async Task<ChildServer> StartAsync(string program, Func<int, IEnumerable<string>> arguments, string probe, string? workingFolder = null)
    {
        var port = FreeLoopbackPort();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments(port))
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {program}.");
        var server = new ChildServer(process, new Uri($"http://127.0.0.1:{port}/"));
        try
        {
            await server.WaitUntilAnsweringAsync(probe);
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private async Task WaitUntilAnsweringAsync(string probe)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < StartTimeout)
        {
            if (process.HasExited)
            {
                break;
            }

            try
            {
                using var answer = await client.GetAsync(new Uri(Url, probe));
                if (answer.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet, or (an etcd member waiting for the others) not answering yet.
            }
            catch (TaskCanceledException)
            {
                // Listening but not answering within the probe's timeout yet, as on a machine busy with other
                // programs while a server on etcd waits for its cluster; the start's own deadline still holds.
            }

            await Task.Delay(100);
        }

        throw new InvalidOperationException($"{process.StartInfo.FileName} did not start answering:\n{Output()}");
    }

    private string Output()
    {
        lock (output)
        {
            return output.ToString();
        }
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
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
