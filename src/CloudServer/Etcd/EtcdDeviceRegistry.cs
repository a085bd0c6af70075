using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using RainbowRooms.CloudServer.Internal;

namespace RainbowRooms.CloudServer.Etcd;

/// <summary>
/// The device credentials of a tree on etcd, shared by every server of it: one key a credential beside the tree,
/// named by the token's hash and holding the credential's id, device and time of issue. Each server keeps a copy that
/// follows the tree store's watch, so a revocation through any server ends the device's streams on all of them; a
/// token this server does not know yet is looked up in etcd once before it is refused, for a device that registered
/// through another server a moment ago.
/// </summary>
internal sealed class EtcdDeviceRegistry : IDeviceRegistry, IDeviceKeysFollower
{
    private readonly EtcdTreeStore store;
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<string, DeviceCredential> byHash = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DeviceCredential> byId = new(StringComparer.Ordinal);

    /// <summary>Follows the store's credential keys; made before the store starts, so its load brings them.</summary>
    public EtcdDeviceRegistry(EtcdTreeStore store, ILogger logger)
    {
        this.store = store;
        this.logger = logger;
        store.Devices = this;
    }

    public int Count => byId.Count;

    public async ValueTask<DeviceCredential?> FindAsync(string token)
    {
        var hash = DeviceCredential.HashOf(token);
        if (byHash.TryGetValue(hash, out var known))
        {
            return known;
        }

        await store.CatchUpWithDeviceAsync(hash).ConfigureAwait(false);
        return byHash.GetValueOrDefault(hash);
    }

    public async Task<(DeviceCredential Credential, string Token)> IssueAsync(string deviceId)
    {
        var (credential, token) = DeviceCredential.New(deviceId);
        await store.PutDeviceAsync(credential.TokenHash, JsonSerializer.SerializeToUtf8Bytes(new Stored(credential.Id, credential.DeviceId, credential.Issued)))
            .ConfigureAwait(false);
        // The watch brought it already, unless it is behind; the credential serves at once either way.
        return (Keep(credential), token);
    }

    public async Task<bool> RevokeAsync(string id)
    {
        if (!byId.TryGetValue(id, out var credential))
        {
            return false;
        }

        await store.DeleteDeviceAsync(credential.TokenHash).ConfigureAwait(false);
        Deleted(credential.TokenHash);
        return true;
    }

    public IReadOnlyList<DeviceCredential> List() => DeviceRegistry.OldestFirst(byId.Values);

    /// <summary>The store ends the following when it is disposed; nothing is held here.</summary>
    public void Dispose() => store.Devices = null;

    void IDeviceKeysFollower.Loaded(IReadOnlyDictionary<string, byte[]> loaded)
    {
        lock (gate)
        {
            foreach (var hash in byHash.Keys.Where(hash => !loaded.ContainsKey(hash)).ToList())
            {
                Deleted(hash);
            }

            foreach (var (hash, value) in loaded)
            {
                Put(hash, value);
            }
        }
    }

    public void Put(string tokenHash, byte[] value)
    {
        if (Read(tokenHash, value) is { } credential)
        {
            Keep(credential);
        }
    }

    public void Deleted(string tokenHash)
    {
        lock (gate)
        {
            if (byHash.TryRemove(tokenHash, out var credential))
            {
                byId.TryRemove(credential.Id, out _);
                credential.Revoke();
            }
        }
    }

    private DeviceCredential Keep(DeviceCredential credential)
    {
        lock (gate)
        {
            var kept = byHash.GetOrAdd(credential.TokenHash, credential);
            byId[kept.Id] = kept;
            return kept;
        }
    }

    private DeviceCredential? Read(string tokenHash, byte[] value)
    {
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(value);
            if (stored is { Id.Length: > 0, DeviceId.Length: > 0 })
            {
                return new DeviceCredential(stored.Id, stored.DeviceId, stored.Issued, tokenHash);
            }
        }
        catch (JsonException)
        {
            // Reported below with a value that lacks its fields.
        }

        logger.LogWarning("The device credential kept under hash {Hash} on etcd cannot be read; it is not honoured", tokenHash);
        return null;
    }

    private sealed record Stored(string Id, string DeviceId, DateTimeOffset Issued);
}
