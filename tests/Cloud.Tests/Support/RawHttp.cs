// HTTP/1.1 written by hand over a socket, for requests HttpClient would tidy up first: ".." in the path, raw bytes
// in the body, or a body that trickles in.
using System.Net.Sockets;
using System.Text;

namespace RainbowRooms.Cloud.Tests.Support;

public static class RawHttp
{
    /// <summary>
    /// Sends one request exactly as given (the target is not normalised) and reads the answer until the server closes.
    /// </summary>
    public static async Task<HttpAnswer> SendAsync(Uri server, string method, string target, byte[]? body, string? secret)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Head(server, method, target, body?.Length ?? 0, secret));
        if (body is not null)
        {
            await stream.WriteAsync(body);
        }

        return await ReadAnswerAsync(stream);
    }

    /// <summary>
    /// Sends the head of a request with a body, then one byte of the body every interval until the server answers
    /// or closes; gives the answer (or the status 0 when the connection was only closed).
    /// </summary>
    public static async Task<HttpAnswer> TrickleAsync(Uri server, string target, int bodyBytes, TimeSpan interval, string secret)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Head(server, "PUT", target, bodyBytes, secret));
        var answer = ReadAnswerAsync(stream);
        try
        {
            for (var sent = 0; sent < bodyBytes && !answer.IsCompleted; sent++)
            {
                await stream.WriteAsync("1"u8.ToArray());
                await Task.Delay(interval);
            }
        }
        catch (IOException)
        {
            // The server cut the connection while bytes were still being sent.
        }

        return await answer;
    }

    private static byte[] Head(Uri server, string method, string target, int length, string? secret)
    {
        var head = new StringBuilder($"{method} {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n");
        if (secret is not null)
        {
            head.Append($"Authorization: Bearer {secret}\r\n");
        }

        head.Append($"Content-Type: application/json\r\nContent-Length: {length}\r\n\r\n");
        return Encoding.ASCII.GetBytes(head.ToString());
    }

    private static async Task<HttpAnswer> ReadAnswerAsync(NetworkStream stream)
    {
        using var received = new MemoryStream();
        try
        {
            await stream.CopyToAsync(received);
        }
        catch (IOException)
        {
            // A reset after the answer still leaves the answer read so far.
        }

        var text = Encoding.UTF8.GetString(received.ToArray());
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal))
        {
            return new HttpAnswer(0, text);
        }

        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return new HttpAnswer(int.Parse(text.AsSpan(9, 3)), split < 0 ? "" : text[(split + 4)..]);
    }
}
