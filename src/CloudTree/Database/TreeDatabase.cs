using System.Collections.Concurrent;
using RainbowRooms.CloudTree.Database.Internal;
using RainbowRooms.CloudTree.Keys;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudTree.Database;

/// <summary>
/// The database itself, shared by the server and the game's embedded store: reads, queries, writes checked against
/// the rules, and watches. Writes are applied to a working tree in the order they were made, so each sees the ones
/// before it, but readers and watchers see a write only after the store has made it durable. On a shared store the
/// store works each write out itself, and this database keeps a copy of the tree that follows the store's changes.
/// </summary>
public sealed class TreeDatabase : IAsyncDisposable
{
    private readonly ITreeStore? store;
    private readonly ISharedTreeStore? shared;
    private readonly ConcurrentQueue<PendingWrite> incoming = new();
    private readonly ConcurrentQueue<PendingWrite> unpublished = new();
    private readonly SerialDrain applying;
    private readonly SerialDrain publishing;
    private readonly Action publishWhenDurable;
    private readonly Lock publishGate = new();

    // The write at the head of the unpublished ones, taken out of the queue but not yet durable. The queue is never
    // peeked: a peek keeps every slot of the queue's segment from being cleared, so each published write, with its
    // version of the tree, would stay reachable until the segment is dropped, and every collection would move them.
    private PendingWrite? unpublishedHead;
    private TreeNode? workingRoot;
    private TreeNode? durableRoot;
    private volatile bool storeFailed;
    private List<Watcher> watchers = [];
    private readonly Dictionary<(TreePath Place, TreePath Child), EqualityIndex> indexes = [];

    private TreeDatabase(ITreeStore? store, ISharedTreeStore? shared, DatabaseRules rules, TreeNode? root)
    {
        this.store = store;
        this.shared = shared;
        Rules = rules;
        workingRoot = root;
        durableRoot = root;
        applying = new SerialDrain(ApplyQueuedWrites);
        publishing = new SerialDrain(PublishDurableWrites);
        publishWhenDurable = publishing.Request;
    }

    public DatabaseRules Rules { get; }

    public PushKeyGenerator PushKeys { get; } = new();

    public static async Task<TreeDatabase> OpenAsync(ITreeStore store, DatabaseRules rules) =>
        new(store, null, rules, await store.LoadAsync().ConfigureAwait(false));

    /// <summary>
    /// Opens the database on a store that other servers share; the tree is loaded from it and follows its changes.
    /// </summary>
    public static async Task<TreeDatabase> OpenSharedAsync(ISharedTreeStore store, DatabaseRules rules)
    {
        var database = new TreeDatabase(null, store, rules, null);
        await store.StartAsync(database.PublishSharedChange).ConfigureAwait(false);
        return database;
    }

    public TreeNode? Read(Auth auth, TreePath path)
    {
        var root = Volatile.Read(ref durableRoot);
        CheckRead(auth, path, root, null);
        return JsonTree.Get(root, path);
    }

    public IReadOnlyList<KeyValuePair<string, TreeNode>> Query(Auth auth, TreePath path, TreeQuery query)
    {
        var root = Volatile.Read(ref durableRoot);
        CheckRead(auth, path, root, query);
        if (query.OrderBy.IndexName is { } index && !Rules.IsIndexed(path, index))
        {
            throw new TreeException(TreeErrorKind.IndexNotDefined,
                $"Index not defined, add \".indexOn\": \"{index}\", for path \"{path}\", to the rules");
        }

        if (query is { EqualTo: { } bound, OrderBy: { Kind: QueryOrderKind.Child, Child: { } child } })
        {
            // The index and the tree it describes are changed together, under the publishing lock.
            lock (publishGate)
            {
                var place = JsonTree.Get(durableRoot, path) as TreeBranch;
                var matches = IndexOf(path, child).KeysEqualTo(bound).Select(key => KeyValuePair.Create(key, place!.Child(key)!));
                return query.Apply(TreeBranch.FromChildren(matches));
            }
        }

        return query.Apply(JsonTree.Get(root, path));
    }

    /// <summary>
    /// Completes when a read made now finds every write answered before, by this server or by any other on a shared
    /// store (there it asks the store; alone, it always does at once).
    /// </summary>
    public Task CatchUpAsync() => shared?.CatchUpAsync() ?? Task.CompletedTask;

    /// <summary>
    /// Completes once the write is durable and visible; a refused write fails with a TreeException. Whether auth may
    /// make it is judged against the tree as the writes before it leave it (on a shared store, as the store holds
    /// the records it touches when it makes it).
    /// </summary>
    public Task WriteAsync(Auth auth, TreeWrite write)
    {
        if (shared is not null)
        {
            return CommitSharedAsync(shared, auth, write);
        }

        var pending = new PendingWrite(auth, write);
        incoming.Enqueue(pending);
        applying.Request();
        return pending.Answered.Task;
    }

    // A method of its own: the closure it makes would otherwise be allocated on every write to the journal store too.
    private Task CommitSharedAsync(ISharedTreeStore store, Auth auth, TreeWrite write) =>
        store.CommitAsync(write, (before, after) => CheckWrite(auth, write, before, after));

    /// <summary>
    /// Calls onEvent with the place's current value at once, then with every change, in order; onEvent runs under
    /// the database's publishing lock, so it must only hand the event on. When a change takes auth's right to read
    /// the place away, onEvent hears WatchEvent.Cancel last.
    /// </summary>
    public IDisposable Watch(Auth auth, TreePath path, Action<WatchEvent> onEvent)
    {
        Func<TreeNode?, bool>? stillAllowed = Rules.ReadDependsOnData(path) ? root => Rules.CanRead(auth, path, root) : null;
        var watcher = new Watcher(path, onEvent, stillAllowed);
        lock (publishGate)
        {
            CheckRead(auth, path, durableRoot, null);
            watcher.Start(durableRoot);
            watchers = [.. watchers, watcher];
        }

        return new Unwatch(this, watcher);
    }

    public ValueTask DisposeAsync() => shared?.DisposeAsync() ?? store!.DisposeAsync();

    /// <summary>
    /// Shows readers and watchers a change that the shared store reports, this server's own writes included.
    /// </summary>
    private void PublishSharedChange(TreeChange change)
    {
        lock (publishGate)
        {
            var before = durableRoot;
            workingRoot = change.RootAfter;
            Volatile.Write(ref durableRoot, change.RootAfter);
            UpdateIndexes(change.RootAfter, change.Write);
            NotifyWatchers(before, change.RootAfter, change.Write);
        }
    }

    /// <summary>
    /// Applies the queued writes in the order they were queued; runs on one thread at a time (see SerialDrain).
    /// </summary>
    private void ApplyQueuedWrites()
    {
        while (incoming.TryDequeue(out var pending))
        {
            try
            {
                if (storeFailed)
                {
                    throw new TreeException(TreeErrorKind.StorageFailed, "The database's storage has failed; writes are refused until it restarts.");
                }

                var after = pending.Write.ApplyTo(workingRoot);
                CheckWrite(pending.Auth, pending.Write, workingRoot, after);

                // The store receives the writes in the order they were applied, and makes them durable in that order.
                pending.Durable = store!.AppendAsync(pending.Write, after);
                pending.RootAfter = after;
                workingRoot = after;
            }
            catch (Exception error)
            {
                pending.Answered.TrySetException(error);
                continue;
            }

            unpublished.Enqueue(pending);

            // One shared callback rather than a continuation task for every write, which the collector would
            // have to clear away again.
            pending.Durable.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(publishWhenDurable);
        }
    }

    /// <summary>
    /// Shows readers and watchers every durable write at the head of the queue, then answers it. The store makes
    /// writes durable in order, so a batch made durable by one flush is published in one pass.
    /// </summary>
    private void PublishDurableWrites()
    {
        lock (publishGate)
        {
            while ((unpublishedHead ?? (unpublished.TryDequeue(out var queued) ? queued : null)) is { } next)
            {
                if (!next.Durable.IsCompleted)
                {
                    unpublishedHead = next;
                    return;
                }

                unpublishedHead = null;
                if (next.Durable.Exception?.InnerException is { } failure)
                {
                    storeFailed = true;
                    next.Answered.TrySetException(failure as TreeException
                        ?? new TreeException(TreeErrorKind.StorageFailed, "The database could not store the write.", failure));
                    continue;
                }

                var before = durableRoot;
                Volatile.Write(ref durableRoot, next.RootAfter);
                UpdateIndexes(next.RootAfter, next.Write);
                NotifyWatchers(before, next.RootAfter, next.Write);

                next.Answered.TrySetResult();
            }
        }
    }

    /// <summary>
    /// The index of the place's children by one child, made on its first query; called under the publishing lock.
    /// </summary>
    private EqualityIndex IndexOf(TreePath place, TreePath child)
    {
        if (!indexes.TryGetValue((place, child), out var index))
        {
            indexes.Add((place, child), index = new EqualityIndex(place, child, durableRoot));
        }

        return index;
    }

    private void UpdateIndexes(TreeNode? after, TreeWrite write)
    {
        foreach (var index in indexes.Values)
        {
            index.Update(after, write);
        }
    }

    /// <summary>
    /// Watchers of the same place get the same event object, worked out once, so that a stream can encode it once
    /// for all of them (a thousand players may watch one record).
    /// </summary>
    private void NotifyWatchers(TreeNode? before, TreeNode? after, TreeWrite write)
    {
        if (watchers.Count == 0)
        {
            return;
        }

        var changes = new Dictionary<TreePath, WatchEvent?>();
        var cancelled = false;
        foreach (var watcher in watchers)
        {
            if (watcher.StillAllowed is { } allowed && !allowed(after))
            {
                watcher.Cancel();
                cancelled = true;
                continue;
            }

            if (!changes.TryGetValue(watcher.Place, out var change))
            {
                change = Watcher.ChangeAt(watcher.Place, before, after, write);
                changes.Add(watcher.Place, change);
            }

            if (change is not null)
            {
                watcher.Deliver(change);
            }
        }

        if (cancelled)
        {
            watchers = watchers.Where(watcher => !watcher.Cancelled).ToList();
        }
    }

    private void CheckRead(Auth auth, TreePath path, TreeNode? root, TreeQuery? query)
    {
        if (!Rules.CanRead(auth, path, root, query))
        {
            throw new TreeException(TreeErrorKind.PermissionDenied, $"Permission denied: no rule allows reading {path}");
        }
    }

    /// <summary>
    /// Refuses the write, with a TreeException, when auth may not make it on the tree before or the rules' shapes
    /// refuse the tree it leaves after; one check for both kinds of store.
    /// </summary>
    private void CheckWrite(Auth auth, TreeWrite write, TreeNode? before, TreeNode? after)
    {
        for (var index = 0; index < write.WrittenPaths.Count; index++)
        {
            var written = write.WrittenPaths[index];
            if (!Rules.CanWrite(auth, written, before, after))
            {
                throw new TreeException(TreeErrorKind.PermissionDenied, $"Permission denied: no rule allows writing {written}");
            }
        }

        if (Rules.Problem(write, after) is { } problem)
        {
            throw new TreeException(TreeErrorKind.ValidationFailed, problem);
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
