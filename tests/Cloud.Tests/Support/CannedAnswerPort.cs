using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// A loopback port that answers every HTTP request with the same raw response: a stand-in for something that is
/// not the database, to see how the client takes answers the database never gives.
/// </summary>
public sealed class CannedAnswerPort : IDisposable
{
    private readonly TcpListener listener;
    private readonly byte[] response;

    /// <summary>
    /// Answers on the port (0: one the system chooses), for example the port of a server that was just stopped.
    /// </summary>
    public CannedAnswerPort(string contentType, string body, string status = "200 OK", int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        response = Encoding.UTF8.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        listener.Start();
        _ = AnswerAsync();
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    public void Dispose() => listener.Stop();

    private async Task AnswerAsync()
    {
        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    var read = await stream.ReadAsync(buffer);
                    if (read == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }

                await stream.WriteAsync(response);
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or IOException)
        {
            // Stopped.
        }
    }
}
