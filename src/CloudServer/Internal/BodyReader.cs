using Microsoft.AspNetCore.Http;

namespace RainbowRooms.CloudServer.Internal;

/// Reads a request body, refusing it with 413 as soon as it passes the size limit, so a huge upload costs at most
/// the limit in memory.
internal static class BodyReader
{
    public static async Task<byte[]> ReadAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength > limit)
        {
            throw TooLarge(limit);
        }

        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, cancel)) > 0)
        {
            if (body.Length + read > limit)
            {
                throw TooLarge(limit);
            }

            body.Write(buffer, 0, read);
        }

        return body.ToArray();
    }

    private static HttpRefusal TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, $"Request body is larger than the limit of {limit} bytes.");
}
