namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The device credentials the server has issued, wherever the tree lives: in the data folder beside the journal, or
/// on the etcd cluster that every server of the tree shares.
/// </summary>
internal interface IDeviceRegistry : IDisposable
{
    int Count { get; }

    /// <summary>
    /// The credential whose token this is, or null; the same answer for a token never issued and one revoked.
    /// </summary>
    ValueTask<DeviceCredential?> FindAsync(string token);

    /// <summary>
    /// Issues a new credential for the device and returns it with its token, which is told once and never kept.
    /// </summary>
    Task<(DeviceCredential Credential, string Token)> IssueAsync(string deviceId);

    /// <summary>Revokes the credential with this id; false when there is none.</summary>
    Task<bool> RevokeAsync(string id);

    /// <summary>Every live credential, oldest first.</summary>
    IReadOnlyList<DeviceCredential> List();
}
