namespace RainbowRooms.CloudServer.Etcd;

/// <summary>
/// Hears the device credentials' keys that lie beside the tree on etcd, from the same load and watch as the tree,
/// so that a credential issued or revoked through any server reaches every server in etcd's order.
/// </summary>
internal interface IDeviceKeysFollower
{
    /// <summary>
    /// Every credential key as the store loaded it (at start, and anew when etcd compacted the watch's revisions).
    /// </summary>
    void Loaded(IReadOnlyDictionary<string, byte[]> byHash);

    void Put(string tokenHash, byte[] value);

    void Deleted(string tokenHash);
}
