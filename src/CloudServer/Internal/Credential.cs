using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace RainbowRooms.CloudServer.Internal;

/// The server's secret and the check of the one a request brings (?auth= or Authorization: Bearer). Both are
/// hashed first, so the constant-time comparison also hides the secret's length.
internal sealed class Credential(string secret)
{
    private const string BearerPrefix = "Bearer ";

    private readonly byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public bool Accepts(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        var given = header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase)
            ? header[BearerPrefix.Length..].Trim()
            : request.Query["auth"].FirstOrDefault();
        return given is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), expected);
    }
}
