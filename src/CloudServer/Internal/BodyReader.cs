using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// Reads a request body, refusing it with 413 as soon as it passes the size limit, so a huge upload costs at most
/// the limit in memory. The body is taken from the connection's own buffers and copied once, to its exact size: a
/// write of a player's stars is a few bytes, and a buffer of its own for every request kept the collector busy.
/// </summary>
internal static class BodyReader
{
    public static async ValueTask<byte[]> ReadAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength > limit)
        {
            throw TooLarge(limit);
        }

        var reader = request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(cancel);
            var received = read.Buffer;
            if (received.Length > limit)
            {
                reader.AdvanceTo(received.End);
                throw TooLarge(limit);
            }

            if (read.IsCompleted)
            {
                var body = received.ToArray();
                reader.AdvanceTo(received.End);
                return body;
            }

            // Nothing is taken until the whole body is there; wait for more.
            reader.AdvanceTo(received.Start, received.End);
        }
    }

    private static HttpRefusal TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, $"Request body is larger than the limit of {limit} bytes.");
}
