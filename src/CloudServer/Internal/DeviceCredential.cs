using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudServer.Internal;

/// One device's credential as the server keeps it: its public id (for the operator's listing and revocation), the
/// device identifier it speaks for, and when it was issued. The token itself is never kept, only its hash.
internal sealed class DeviceCredential(string id, string deviceId, DateTimeOffset issued, string tokenHash)
{
    private readonly CancellationTokenSource revoked = new();

    public string Id { get; } = id;

    public string DeviceId { get; } = deviceId;

    public DateTimeOffset Issued { get; } = issued;

    public string TokenHash { get; } = tokenHash;

    public Auth Auth { get; } = Auth.ForDevice(deviceId);

    /// Cancelled when the operator revokes the credential, which ends the device's open event streams.
    public CancellationToken Revoked => revoked.Token;

    public void Revoke() => revoked.Cancel();
}
