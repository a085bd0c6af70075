using System.Collections.Concurrent;
using RainbowRooms.CloudTree.Database.Internal;
using RainbowRooms.CloudTree.Keys;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudTree.Database;

/// The database itself, shared by the server and the game's embedded store: reads, queries, writes checked against
/// the rules, and watches. A write is applied to a working tree at once, so later writes see it, but readers and
/// watchers see it only after the store has made it durable, in the order the writes were made.
public sealed class TreeDatabase : IAsyncDisposable
{
    private readonly ITreeStore store;
    private readonly Lock writeGate = new();
    private readonly Lock publishGate = new();
    private readonly ConcurrentQueue<PendingWrite> unpublished = new();
    private TreeNode? workingRoot;
    private TreeNode? durableRoot;
    private long lastSequence;
    private bool storeFailed;
    private List<Watcher> watchers = [];

    private TreeDatabase(ITreeStore store, DatabaseRules rules, TreeNode? root)
    {
        this.store = store;
        Rules = rules;
        workingRoot = root;
        durableRoot = root;
    }

    public DatabaseRules Rules { get; }

    public PushKeyGenerator PushKeys { get; } = new();

    public static async Task<TreeDatabase> OpenAsync(ITreeStore store, DatabaseRules rules) =>
        new(store, rules, await store.LoadAsync().ConfigureAwait(false));

    public TreeNode? Read(TreePath path)
    {
        CheckRead(path);
        return JsonTree.Get(Volatile.Read(ref durableRoot), path);
    }

    public IReadOnlyList<KeyValuePair<string, TreeNode>> Query(TreePath path, TreeQuery query)
    {
        CheckRead(path);
        if (query.OrderBy.IndexName is { } index && !Rules.IsIndexed(path, index))
        {
            throw new TreeException(TreeErrorKind.IndexNotDefined,
                $"Index not defined, add \".indexOn\": \"{index}\", for path \"{path}\", to the rules");
        }

        return query.Apply(JsonTree.Get(Volatile.Read(ref durableRoot), path));
    }

    /// Completes once the write is durable and visible; a refused write fails with a TreeException.
    public Task WriteAsync(TreeWrite write)
    {
        try
        {
            foreach (var written in write.WrittenPaths)
            {
                if (!Rules.CanWrite(written))
                {
                    throw new TreeException(TreeErrorKind.PermissionDenied, $"Permission denied: no rule allows writing {written}");
                }
            }

            PendingWrite pending;
            Task durable;
            lock (writeGate)
            {
                if (storeFailed)
                {
                    throw new TreeException(TreeErrorKind.StorageFailed, "The database's storage has failed; writes are refused until it restarts.");
                }

                var after = write.ApplyTo(workingRoot);
                if (Rules.Problem(write, after) is { } problem)
                {
                    throw new TreeException(TreeErrorKind.ValidationFailed, problem);
                }

                // The store is called under the lock so that it receives the writes in the order they were applied.
                durable = store.AppendAsync(write, after);
                workingRoot = after;
                pending = new PendingWrite(++lastSequence, write, after);
                unpublished.Enqueue(pending);
            }

            return PublishWhenDurableAsync(durable, pending);
        }
        catch (Exception error)
        {
            return Task.FromException(error);
        }
    }

    /// Calls onEvent with the place's current value at once, then with every change, in order; onEvent runs under
    /// the database's publishing lock, so it must only hand the event on.
    public IDisposable Watch(TreePath path, Action<WatchEvent> onEvent)
    {
        CheckRead(path);
        var watcher = new Watcher(path, onEvent);
        lock (publishGate)
        {
            watcher.Start(durableRoot);
            watchers = [.. watchers, watcher];
        }

        return new Unwatch(this, watcher);
    }

    public ValueTask DisposeAsync() => store.DisposeAsync();

    private async Task PublishWhenDurableAsync(Task durable, PendingWrite pending)
    {
        try
        {
            await durable.ConfigureAwait(false);
        }
        catch (Exception error)
        {
            lock (writeGate)
            {
                storeFailed = true;
            }

            throw error as TreeException ?? new TreeException(TreeErrorKind.StorageFailed, $"The database could not store the write: {error.Message}");
        }

        // The store makes writes durable in order, so every write up to this one can be shown, even if the
        // completions of earlier ones have not run yet.
        lock (publishGate)
        {
            while (unpublished.TryPeek(out var next) && next.Sequence <= pending.Sequence)
            {
                unpublished.TryDequeue(out _);
                var before = durableRoot;
                Volatile.Write(ref durableRoot, next.RootAfter);
                foreach (var watcher in watchers)
                {
                    watcher.Notify(before, next.RootAfter, next.Write);
                }
            }
        }
    }

    private void CheckRead(TreePath path)
    {
        if (!Rules.CanRead(path))
        {
            throw new TreeException(TreeErrorKind.PermissionDenied, $"Permission denied: no rule allows reading {path}");
        }
    }

    private sealed class Unwatch(TreeDatabase database, Watcher watcher) : IDisposable
    {
        public void Dispose()
        {
            lock (database.publishGate)
            {
                database.watchers = database.watchers.Where(other => other != watcher).ToList();
            }
        }
    }
}
