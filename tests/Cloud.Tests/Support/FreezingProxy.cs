using System.Net;
using System.Net.Sockets;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// A loopback TCP proxy in front of a server. Freeze makes every connection open at that moment go silent without
/// closing, like a network that drops packets; Drop closes them, like a network that resets; connections made
/// afterwards pass through again. Hold keeps everything sent either way, on every connection, waiting until LetGo,
/// like a slow line: nothing is lost, it only arrives late. Everything clients send is kept, for a test of what
/// their requests carry.
/// </summary>
public sealed class FreezingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly List<Link> links = [];
    private TaskCompletionSource? held;
    private readonly System.Text.StringBuilder sent = new();

    public FreezingProxy(Uri target)
    {
        this.target = target;
        listener.Start();
        _ = AcceptAsync();
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    public int ConnectionsMade { get; private set; }

    /// <summary>The bytes clients have sent so far (request lines, headers and bodies), as text.</summary>
    public string Sent
    {
        get
        {
            lock (sent)
            {
                return sent.ToString();
            }
        }
    }

    public void Freeze()
    {
        lock (links)
        {
            links.ForEach(link => link.Frozen = true);
        }
    }

    public void Hold() => Interlocked.CompareExchange(ref held, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), null);

    public void LetGo() => Interlocked.Exchange(ref held, null)?.TrySetResult();

    public void Drop()
    {
        lock (links)
        {
            links.ForEach(link => link.Dispose());
            links.Clear();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        LetGo();
        lock (links)
        {
            links.ForEach(link => link.Dispose());
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                var server = new TcpClient();
                await server.ConnectAsync(target.Host, target.Port);
                var link = new Link(client, server, () => Volatile.Read(ref held)?.Task ?? Task.CompletedTask);
                lock (links)
                {
                    links.Add(link);
                    ConnectionsMade++;
                }

                _ = link.PumpAsync(client.GetStream(), server.GetStream(), Record);
                _ = link.PumpAsync(server.GetStream(), client.GetStream(), null);
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped.
        }
    }

    private void Record(ReadOnlyMemory<byte> bytes)
    {
        lock (sent)
        {
            sent.Append(System.Text.Encoding.Latin1.GetString(bytes.Span));
        }
    }

    private sealed class Link(TcpClient client, TcpClient server, Func<Task> passage) : IDisposable
    {
        public volatile bool Frozen;

        public async Task PumpAsync(NetworkStream from, NetworkStream to, Action<ReadOnlyMemory<byte>>? record)
        {
            var buffer = new byte[16 * 1024];
            try
            {
                int read;
                while ((read = await from.ReadAsync(buffer)) > 0)
                {
                    await passage();
                    record?.Invoke(buffer.AsMemory(0, read));
                    if (!Frozen)
                    {
                        await to.WriteAsync(buffer.AsMemory(0, read));
                    }
                }
            }
            catch (Exception error) when (error is IOException or ObjectDisposedException)
            {
                // One side went away.
            }
        }

        public void Dispose()
        {
            client.Dispose();
            server.Dispose();
        }
    }
}
