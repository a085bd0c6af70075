using RainbowRooms.CloudClient.Internal;
using RainbowRooms.CloudTree.Keys;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudClient;

/// <summary>
/// The game's connection to its cloud database: a server at a URL, or the embedded store in the game's data folder
/// when there is none. Every operation completes on a worker thread, failures included, and never throws at its
/// caller; listeners are kept per place, so two references to one place share one watch.
/// </summary>
public sealed class CloudDatabase : IAsyncDisposable
{
    private readonly IDatabaseBackend backend;
    private readonly PushKeyGenerator pushKeys = new();
    private readonly Lock listenersGate = new();
    private readonly Dictionary<TreePath, Listening> listeners = [];

    private CloudDatabase(IDatabaseBackend backend)
    {
        this.backend = backend;
        RootReference = new DatabaseReference(this, TreePath.Root);
    }

    public DatabaseReference RootReference { get; }

    /// <summary>
    /// A client of the server at the URL (for example http://127.0.0.1:5151/), sending the credential (the
    /// operator's secret or a device's token) with every request; a game starts without one and registers.
    /// </summary>
    public static CloudDatabase ForServer(Uri databaseUrl, string credential = "", CloudClientSettings? settings = null) =>
        new(new ServerBackend(databaseUrl, credential, settings ?? new CloudClientSettings()));

    /// <summary>
    /// The database kept in a folder of this process under the given rules, which this process answers to alone;
    /// it starts opening at once, and CheckDependenciesAsync reports whether it could.
    /// </summary>
    public static CloudDatabase Embedded(string dataFolder, DatabaseRules rules) => new(new EmbeddedBackend(dataFolder, rules));

    /// <summary>Whether requests need a device credential: a server does, the embedded store does not.</summary>
    public bool NeedsDeviceCredential => backend is ServerBackend;

    /// <summary>The credential sent from now on, by every request and every stream that (re)connects.</summary>
    public void UseCredential(string credential)
    {
        if (backend is ServerBackend server)
        {
            server.Credential = credential;
        }
    }

    /// <summary>
    /// Asks the server for a new credential for the device (POST /.devices.json, no credential needed) and returns
    /// its token; the task fails with a DatabaseException as every operation does.
    /// </summary>
    public Task<string> RegisterDeviceAsync(string deviceId) =>
        backend is ServerBackend server
            ? Guarded(server.RegisterDeviceAsync(deviceId))
            : Task.FromException<string>(new DatabaseException(new DatabaseError(DatabaseErrorKind.InvalidRequest, "The embedded database has no device credentials.")));

    /// <summary>Asks the database once whether it can be used; the task never fails.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => backend.CheckDependenciesAsync();

    public async ValueTask DisposeAsync()
    {
        List<Listening> stopped;
        lock (listenersGate)
        {
            stopped = [.. listeners.Values];
            listeners.Clear();
        }

        foreach (var listening in stopped)
        {
            listening.Stop();
        }

        await Task.WhenAll(stopped.Select(listening => listening.Listener.Finished)).ConfigureAwait(false);
        await backend.DisposeAsync().ConfigureAwait(false);
    }

    internal string Describe(TreePath path) => backend.Describe(path);

    internal string NewPushKey() => pushKeys.Next();

    internal async Task<DataSnapshot> ReadAsync(TreePath path, TreeQuery? query)
    {
        var json = await Guarded(backend.ReadAsync(path, query)).ConfigureAwait(false);
        return DataSnapshot.Parse(path.LastKey, json);
    }

    internal Task SetAsync(TreePath path, byte[] json) => Guarded(backend.SetAsync(path, json));

    internal Task UpdateAsync(TreePath path, byte[] childrenJson) => Guarded(backend.UpdateAsync(path, childrenJson));

    internal void AddListener(TreePath path, EventHandler<ValueChangedEventArgs> handler)
    {
        lock (listenersGate)
        {
            if (!listeners.TryGetValue(path, out var listening))
            {
                var listener = new ValueListener(new DatabaseReference(this, path));
                listening = new Listening(listener, backend.Watch(path, listener));
                listeners[path] = listening;
            }

            listening.Handlers.Add(handler);
            listening.Listener.Add(handler);
        }
    }

    internal void RemoveListener(TreePath path, EventHandler<ValueChangedEventArgs> handler)
    {
        lock (listenersGate)
        {
            if (!listeners.TryGetValue(path, out var listening) || !listening.Handlers.Remove(handler))
            {
                return;
            }

            listening.Listener.Remove(handler);
            if (listening.Handlers.Count == 0)
            {
                listeners.Remove(path);
                listening.Stop();
            }
        }
    }

    /// <summary>Makes sure that whatever goes wrong reaches the caller as a DatabaseException in the task.</summary>
    private static async Task<T> Guarded<T>(Task<T> operation)
    {
        try
        {
            return await operation.ConfigureAwait(false);
        }
        catch (Exception error) when (error is not DatabaseException)
        {
            throw new DatabaseException(new DatabaseError(DatabaseErrorKind.Failure, error.Message));
        }
    }

    private static async Task Guarded(Task operation)
    {
        try
        {
            await operation.ConfigureAwait(false);
        }
        catch (Exception error) when (error is not DatabaseException)
        {
            throw new DatabaseException(new DatabaseError(DatabaseErrorKind.Failure, error.Message));
        }
    }

    private sealed record Listening(ValueListener Listener, IDisposable Watch)
    {
        public List<EventHandler<ValueChangedEventArgs>> Handlers { get; } = [];

        public void Stop()
        {
            Watch.Dispose();
            Listener.Stop();
        }
    }
}
