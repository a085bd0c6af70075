namespace RainbowRooms.CloudServer.Internal;

/// The device credentials the server has issued, wherever the tree lives: in the data folder beside the journal, or
/// on the etcd cluster that every server of the tree shares.
internal interface IDeviceRegistry : IDisposable
{
    int Count { get; }

    /// The credential whose token this is, or null; the same answer for a token never issued and one revoked.
    ValueTask<DeviceCredential?> FindAsync(string token);

    /// Issues a new credential for the device and returns it with its token, which is told once and never kept.
    Task<(DeviceCredential Credential, string Token)> IssueAsync(string deviceId);

    /// Revokes the credential with this id; false when there is none.
    Task<bool> RevokeAsync(string id);

    /// Every live credential, oldest first.
    IReadOnlyList<DeviceCredential> List();
}
