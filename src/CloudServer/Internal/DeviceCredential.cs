using System.Security.Cryptography;
using System.Text;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// One device's credential as the server keeps it: its public id (for the operator's listing and revocation), the
/// device identifier it speaks for, and when it was issued. The token itself is never kept, only its hash. A token
/// is 256 random bits; only its SHA-256 is stored (a token that random needs no slow hash).
/// </summary>
internal sealed class DeviceCredential(string id, string deviceId, DateTimeOffset issued, string tokenHash)
{
    private const int TokenBytes = 32;
    private const int IdBytes = 8;

    private readonly CancellationTokenSource revoked = new();

    public string Id { get; } = id;

    public string DeviceId { get; } = deviceId;

    public DateTimeOffset Issued { get; } = issued;

    public string TokenHash { get; } = tokenHash;

    public Auth Auth { get; } = Auth.ForDevice(deviceId);

    /// <summary>
    /// Cancelled when the operator revokes the credential, which ends the device's open event streams.
    /// </summary>
    public CancellationToken Revoked => revoked.Token;

    public void Revoke() => revoked.Cancel();

    /// <summary>A new credential for the device, with its token.</summary>
    public static (DeviceCredential Credential, string Token) New(string deviceId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var credential = new DeviceCredential(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes)), deviceId, DateTimeOffset.UtcNow, HashOf(token));
        return (credential, token);
    }

    /// <summary>The hash a credential with this token is kept under.</summary>
    public static string HashOf(ReadOnlySpan<char> token)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        var length = Encoding.UTF8.GetByteCount(token);
        var bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        Encoding.UTF8.GetBytes(token, bytes);
        SHA256.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }
}
