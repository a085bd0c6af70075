// One keep-alive HTTP/1.1 connection of the load generator, written straight onto a socket. A full HTTP client
// costs about as much processor time per request as the server it measures; on one machine that time is taken
// from the server and its queueing counted in the server's latency, so the generator stays this lean.
using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;

namespace RainbowRooms.Bench.Cloud;

/// <summary>
/// Sends one request at a time over a single socket and reads its answer to the last byte, so that
/// the next answer begins where this one ended. SendAsync builds and writes the request, then
/// ReadAnswerAsync parses the head and consumes the body through TakeAsync, while ReceiveAsync
/// refills the buffer whenever either runs short. The buffers and positions are shared by all these
/// steps, so a caller must await each SendAsync before the next.
/// </summary>
public sealed class RawHttpConnection : IDisposable
{
    private readonly Socket socket;
    private readonly string host;
    private readonly string? authorization;
    private readonly StringBuilder request = new(256);
    private byte[] sending = new byte[1024];
    private byte[] buffer = new byte[16 * 1024];
    /// <summary>
    /// Received but unconsumed bytes lie from start up to end, with 0 &lt;= start &lt;= end &lt;=
    /// buffer.Length; both carry over from one answer to the next.
    /// </summary>
    private int start;
    private int end;

    private RawHttpConnection(Socket socket, Uri server, string? secret)
    {
        this.socket = socket;
        host = server.Authority;
        authorization = secret is null ? null : "Bearer " + secret;
    }

    public static async Task<RawHttpConnection> OpenAsync(Uri server, string? secret)
    {
        // NoDelay turns off Nagle's algorithm, which could hold back a small request and add that
        // wait to the measured latency. The socket is IPv4 only.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server.Host, server.Port);
        return new RawHttpConnection(socket, server, secret);
    }

    /// <summary>
    /// Sends the request and reads its whole answer; returns the status code and, for a failure, the body text.
    /// </summary>
    public async Task<(int Status, string? Failure)> SendAsync(LoadRequest load)
    {
        request.Clear();
        request.Append(load.Method).Append(' ').Append('/').Append(load.Path).Append(" HTTP/1.1\r\nHost: ").Append(host).Append("\r\n");
        if (authorization is not null)
        {
            request.Append("Authorization: ").Append(authorization).Append("\r\n");
        }

        if (load.Body is not null)
        {
            // The length counts UTF-8 bytes, not characters: a body with one "é" is a byte longer
            // than its string, and a short count would leave that byte to be read as the next
            // request.
            request.Append("Content-Type: application/json\r\nContent-Length: ").Append(Encoding.UTF8.GetByteCount(load.Body)).Append("\r\n\r\n").Append(load.Body);
        }
        else
        {
            request.Append("\r\n");
        }

        var text = request.ToString();
        var length = Encoding.UTF8.GetByteCount(text);
        if (length > sending.Length)
        {
            sending = new byte[length * 2];
        }

        Encoding.UTF8.GetBytes(text, sending);
        // A send may accept only part of the bytes, so the loop goes on from what was sent.
        for (var sent = 0; sent < length;)
        {
            sent += await socket.SendAsync(sending.AsMemory(sent, length - sent));
        }

        return await ReadAnswerAsync();
    }

    public void Dispose() => socket.Dispose();

    private async Task<(int Status, string? Failure)> ReadAnswerAsync()
    {
        int headerEnd;
        // The blank line may arrive split over two receives, so the search restarts at start each
        // time; ReceiveAsync may also have moved the bytes.
        while ((headerEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8)) < 0)
        {
            await ReceiveAsync();
        }

        // This is a view into the buffer, not a copy: read all that is needed from it before the
        // next ReceiveAsync.
        var head = buffer.AsSpan(start, headerEnd);
        var status = ParseStatus(head);
        var contentLength = HeaderNumber(head, "content-length:"u8);
        // A readable Content-Length wins over chunking; with neither, the body counts as empty.
        var chunked = contentLength is null && head.IndexOf("chunked"u8) >= 0;
        start += headerEnd + 4;

        // A body is kept only for status 300 and up; others are consumed without a copy.
        var body = status >= 300 ? new MemoryStream() : null;
        if (chunked)
        {
            while (true)
            {
                int lineEnd;
                while ((lineEnd = buffer.AsSpan(start, end - start).IndexOf("\r\n"u8)) < 0)
                {
                    await ReceiveAsync();
                }

                // Chunk sizes are hexadecimal and may carry an extension after a semicolon:
                // "1a;x=1" gives 26.
                var size = Convert.ToInt32(Encoding.ASCII.GetString(buffer, start, lineEnd).Split(';')[0].Trim(), 16);
                start += lineEnd + 2;
                // The two extra bytes are the line break after the chunk's data; for the last
                // chunk, of size 0, they are the closing empty line.
                await TakeAsync(size + 2, body);
                if (size == 0)
                {
                    break;
                }
            }
        }
        else
        {
            await TakeAsync(contentLength ?? 0, body);
        }

        return (status, body is null ? null : Encoding.UTF8.GetString(body.ToArray()));
    }

    /// <summary>Consumes count bytes of the answer, copying them into keep when given.</summary>
    private async Task TakeAsync(int count, MemoryStream? keep)
    {
        while (end - start < count)
        {
            await ReceiveAsync();
        }

        keep?.Write(buffer, start, count);
        start += count;
    }

    private async Task ReceiveAsync()
    {
        // Moving the unread bytes to the front makes room before growing: start 100 and end 160
        // become 0 and 60.
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }

        // Still full after the move, the buffer must grow: a receive into no space would return 0
        // and look like a closed connection.
        if (end == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        var received = await socket.ReceiveAsync(buffer.AsMemory(end));
        if (received == 0)
        {
            throw new IOException("The server closed the connection in the middle of an answer.");
        }

        end += received;
    }

    private static int ParseStatus(ReadOnlySpan<byte> head)
    {
        var space = head.IndexOf((byte)' ');
        // Parsing stops at the first non-digit, so "HTTP/1.1 204 No Content" gives 204.
        return space > 0 && Utf8Parser.TryParse(head[(space + 1)..], out int status, out _)
            ? status
            : throw new IOException("The answer does not start with an HTTP status line.");
    }

    private static int? HeaderNumber(ReadOnlySpan<byte> head, ReadOnlySpan<byte> lowerCaseName)
    {
        foreach (var range in head.Split("\r\n"u8))
        {
            var line = head[range];
            // The name includes its colon, so a longer header name that merely begins alike does
            // not match.
            if (line.Length > lowerCaseName.Length && Ascii.EqualsIgnoreCase(line[..lowerCaseName.Length], lowerCaseName))
            {
                var value = line[lowerCaseName.Length..].TrimStart((byte)' ');
                return Utf8Parser.TryParse(value, out int number, out _) ? number : null;
            }
        }

        return null;
    }
}
