using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// A real etcd cluster of its own for a test: members on free loopback ports with their data in a test folder,
/// killed when disposed. Members can be killed outright and started again on their ports and data.
/// </summary>
public sealed class EtcdCluster : IDisposable
{
    private static readonly Lazy<Task<EtcdCluster>> SharedMember = new(() => StartAsync(1));

    private readonly TestFolder folder = new();
    private readonly int[] clientPorts;
    private readonly int[] peerPorts;
    private readonly Process?[] members;
    private readonly StringBuilder output = new();
    private readonly string token = Guid.NewGuid().ToString("N");

    private EtcdCluster(int size)
    {
        var ports = FreePorts(size * 2);
        clientPorts = ports[..size];
        peerPorts = ports[size..];
        members = new Process?[size];
    }

    public int Size => members.Length;

    /// <summary>The client addresses, as the server's --etcd option takes them.</summary>
    public string Endpoints => string.Join(',', clientPorts.Select(port => $"http://127.0.0.1:{port}"));

    public IReadOnlyList<Uri> EndpointUris => [.. clientPorts.Select(port => new Uri($"http://127.0.0.1:{port}"))];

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
    /// One member shared by every test of the run that only needs some etcd; each test takes a key prefix of its own.
    /// </summary>
    public static Task<EtcdCluster> SharedAsync() => SharedMember.Value;

    /// <summary>Starts the members and waits until the cluster has a leader and answers.</summary>
    public static async Task<EtcdCluster> StartAsync(int size)
    {
        var cluster = new EtcdCluster(size);
        try
        {
            for (var member = 0; member < size; member++)
            {
                cluster.StartMember(member);
            }

            await cluster.WaitUntilHealthyAsync(TimeSpan.FromSeconds(30));
            if (size == 1)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
            }

            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: the member stops at once, as on a power cut.</summary>
    public void Kill(int member)
    {
        if (members[member] is { } process)
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
            members[member] = null;
        }
    }

    /// <summary>The member that leads the cluster now, as the members themselves answer.</summary>
    public async Task<int> LeaderAsync()
    {
        for (var member = 0; member < Size; member++)
        {
            if (members[member] is null)
            {
                continue;
            }

            using var client = new dotnet_etcd.EtcdClient($"http://127.0.0.1:{clientPorts[member]}");
            var status = await client.StatusAsync(new Etcdserverpb.StatusRequest());
            if (status.Leader != 0 && status.Header.MemberId == status.Leader)
            {
                return member;
            }
        }

        throw new InvalidOperationException("No member of the etcd cluster answers as its leader:\n" + Output);
    }

    /// <summary>Starts a killed member again on its ports and data folder.</summary>
    public void Restart(int member) => StartMember(member);

    /// <summary>Waits until a member answers that the cluster is healthy (has a leader and a quorum).</summary>
    public async Task WaitUntilHealthyAsync(TimeSpan limit)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = Stopwatch.StartNew();
        while (true)
        {
            for (var member = 0; member < Size; member++)
            {
                if (members[member] is null)
                {
                    continue;
                }

                try
                {
                    var health = await http.GetStringAsync($"http://127.0.0.1:{clientPorts[member]}/health");
                    if (health.Contains("\"health\":\"true\"", StringComparison.Ordinal))
                    {
                        return;
                    }
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
                {
                    // Not up yet.
                }
            }

            if (until.Elapsed > limit)
            {
                throw new TimeoutException("The etcd cluster did not become healthy:\n" + Output);
            }

            await Task.Delay(100);
        }
    }

    public void Dispose()
    {
        for (var member = 0; member < Size; member++)
        {
            Kill(member);
        }

        folder.Dispose();
    }

    private void StartMember(int member)
    {
        var name = $"member{member}";
        var cluster = string.Join(',', peerPorts.Select((port, index) => $"member{index}=http://127.0.0.1:{port}"));
        var start = new ProcessStartInfo("etcd")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            "--name", name,
            "--data-dir", folder.File(name),
            "--listen-client-urls", $"http://127.0.0.1:{clientPorts[member]}",
            "--advertise-client-urls", $"http://127.0.0.1:{clientPorts[member]}",
            "--listen-peer-urls", $"http://127.0.0.1:{peerPorts[member]}",
            "--initial-advertise-peer-urls", $"http://127.0.0.1:{peerPorts[member]}",
            "--initial-cluster", cluster,
            "--initial-cluster-token", token,
            "--initial-cluster-state", "new",
            // Short heartbeats, so that a test sees a new leader within a second of killing the old one.
            "--heartbeat-interval", "50",
            "--election-timeout", "500",
            "--logger", "zap",
            "--log-level", "warn",
        ];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Collect(name, line.Data);
        process.ErrorDataReceived += (_, line) => Collect(name, line.Data);
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception missing)
        {
            throw new InvalidOperationException("etcd is not installed (on Debian: apt-get install etcd-server); the cloud tests run real etcd members.", missing);
        }

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        members[member] = process;
    }

    private void Collect(string name, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.Append(name).Append(": ").AppendLine(line);
            }
        }
    }

    /// <summary>Ports the system has just handed out, all different; held together until every one is known.</summary>
    private static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        listeners.ForEach(listener => listener.Start());
        var ports = listeners.Select(listener => ((IPEndPoint)listener.LocalEndpoint).Port).ToArray();
        listeners.ForEach(listener => listener.Stop());
        return ports;
    }
}
