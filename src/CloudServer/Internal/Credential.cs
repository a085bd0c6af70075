using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The operator's secret and the check of the credential a request brings (?auth= or Authorization: Bearer). The
/// given text is compared in a window of fixed size, a whole number of blocks that holds the secret, so the time
/// taken tells neither where the two differ nor how long the secret is; and no hash is worked out for it.
/// </summary>
internal sealed class Credential
{
    private const string BearerPrefix = "Bearer ";
    private const int WindowBlock = 256;

    private readonly byte[] expected;
    private readonly int expectedLength;

    public Credential(string secret)
    {
        var bytes = Encoding.UTF8.GetBytes(secret);
        expectedLength = bytes.Length;
        expected = new byte[(bytes.Length / WindowBlock + 1) * WindowBlock];
        bytes.CopyTo(expected, 0);
    }

    /// <summary>
    /// The credential the request brings, without HasValue when it brings none. A piece of the header rather than a
    /// copy of it: the operator's secret comes with every request of a busy client and is only ever compared.
    /// </summary>
    public static StringSegment Given(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return new StringSegment(header, BearerPrefix.Length, header.Length - BearerPrefix.Length).Trim();
        }

        return request.QueryString.HasValue ? request.Query["auth"].FirstOrDefault() : default;
    }

    public bool IsSecret(ReadOnlySpan<char> given)
    {
        // Longer than the window: cannot be the secret, and saying so early only tells the window's size.
        var givenLength = Encoding.UTF8.GetByteCount(given);
        if (givenLength > expected.Length)
        {
            return false;
        }

        var window = expected.Length <= 1024 ? stackalloc byte[expected.Length] : new byte[expected.Length];
        window.Clear();
        Encoding.UTF8.GetBytes(given, window);
        return CryptographicOperations.FixedTimeEquals(window, expected) & givenLength == expectedLength;
    }
}
