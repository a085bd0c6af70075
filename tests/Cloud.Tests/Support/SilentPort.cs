using System.Net;
using System.Net.Sockets;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>A loopback port that accepts connections and never answers, like a server that hangs.</summary>
public sealed class SilentPort : IDisposable
{
    private readonly TcpListener listener;
    private readonly List<Socket> accepted = [];

    /// <summary>
    /// Listens on the port (0: one the system chooses), for example the port of a server that was just stopped.
    /// </summary>
    public SilentPort(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _ = AcceptAsync();
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    public void Dispose()
    {
        listener.Stop();
        lock (accepted)
        {
            accepted.ForEach(socket => socket.Dispose());
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptSocketAsync();
                lock (accepted)
                {
                    accepted.Add(socket);
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
