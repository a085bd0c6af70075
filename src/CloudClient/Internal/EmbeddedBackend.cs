/*
 * Runs the tree database in this process and offers it through the same backend interface as a
 * server. The constructor starts opening the store in the background, and reads, writes and
 * watches go through RunAsync, which waits for that one shared task, runs on a worker thread and
 * turns tree errors into client errors. A watch can be handed out before the database is open, so
 * PendingWatch holds its place until the real one is attached. Disposal also waits for the
 * opening, then closes the database.
 */
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// The database inside the game's own process, kept in its data folder with the same journal and rules as the
/// server, so the game behaves the same with and without one. It opens in the background; operations wait for it.
/// Only this process asks, so it asks as the operator.
/// </summary>
internal sealed class EmbeddedBackend : IDatabaseBackend
{
    /// <summary>
    /// Shared by all operations: if opening fails, each of them fails with the same
    /// DatabaseException, as the opening is not tried again.
    /// </summary>
    private readonly Task<TreeDatabase> opening;

    public EmbeddedBackend(string dataFolder, DatabaseRules rules)
    {
        // Task.Run keeps the disk work off the constructor's thread and puts a failure into the
        // task instead of throwing it here.
        opening = Task.Run(() => OpenAsync(dataFolder, rules));
    }

    public string Describe(TreePath path) => "embedded:" + path;

    public async Task<DependencyStatus> CheckDependenciesAsync()
    {
        try
        {
            await opening.ConfigureAwait(false);
            return DependencyStatus.Available;
        }
        catch (DatabaseException)
        {
            return DependencyStatus.StorageUnavailable;
        }
    }

    public Task<byte[]> ReadAsync(TreePath path, TreeQuery? query) =>
        RunAsync(database => Task.FromResult(query is null ? TreeJson.ToUtf8(database.Read(Auth.Operator, path)) : QueryAnswer.Encode(database.Query(Auth.Operator, path, query))));

    public Task SetAsync(TreePath path, byte[] json) =>
        RunAsync(async database =>
        {
            // Parsing happens inside the operation so that a TreeException for bad JSON passes
            // through RunAsync's mapping instead of being thrown at the caller.
            await database.WriteAsync(Auth.Operator, TreeWrite.Set(path, TreeJson.Parse(json, path.Depth))).ConfigureAwait(false);
            return true;
        });

    public Task UpdateAsync(TreePath path, byte[] childrenJson) =>
        RunAsync(async database =>
        {
            // The write reads from this document's elements, so it is awaited here, before the
            // using disposes the document.
            using var children = TreeJson.ParseDocument(childrenJson);
            await database.WriteAsync(Auth.Operator, TreeWrite.Update(path, children.RootElement)).ConfigureAwait(false);
            return true;
        });

    public IDisposable Watch(TreePath path, ValueListener listener)
    {
        var watch = new PendingWatch();
        // The caller gets the watch at once and nobody awaits this task; the continuation below is
        // what carries its failure to the listener.
        _ = RunAsync(database =>
        {
            watch.Attach(database.Watch(Auth.Operator, path, change =>
            {
                if (change.Kind == WatchEventKind.Cancel)
                {
                    listener.OnError(new DatabaseError(DatabaseErrorKind.PermissionDenied, "The database ended the watch: this place may no longer be read."));
                }
                else
                {
                    listener.OnEvent(change);
                }
            }));
            return Task.FromResult(true);
        }).ContinueWith(
            failed => listener.OnError(failed.Exception!.InnerException is DatabaseException refused
                ? refused.Error
                : new DatabaseError(DatabaseErrorKind.Failure, failed.Exception.InnerException!.Message)),
            TaskContinuationOptions.OnlyOnFaulted);
        return watch;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // The inner await yields the opened database, so a dispose during start-up first lets
            // the opening finish and then closes it.
            await (await opening.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (DatabaseException)
        {
            // It never opened, so there is nothing to close.
        }
    }

    private static async Task<TreeDatabase> OpenAsync(string dataFolder, DatabaseRules rules)
    {
        // Declared outside the first try because the second one must close the store if the
        // database cannot be built on it.
        JournalTreeStore store;
        try
        {
            store = JournalTreeStore.Open(dataFolder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw OpenFailed(error);
        }

        try
        {
            return await TreeDatabase.OpenAsync(store, rules).ConfigureAwait(false);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or TreeException)
        {
            // No TreeDatabase exists to close the store at this point, so it is closed here before
            // the failure is reported.
            await store.DisposeAsync().ConfigureAwait(false);
            throw OpenFailed(error);
        }
    }

    private static DatabaseException OpenFailed(Exception error) =>
        new(new DatabaseError(DatabaseErrorKind.Failure, $"The embedded database could not open its data folder: {error.Message}"));

    /// <summary>Runs on a worker thread once the database is open, turning refusals into the client's errors.</summary>
    private Task<T> RunAsync<T>(Func<TreeDatabase, Task<T>> operation) => Task.Run(async () =>
    {
        // Awaited outside the try: an opening failure is already a DatabaseException and passes on
        // unchanged.
        var database = await opening.ConfigureAwait(false);
        try
        {
            return await operation(database).ConfigureAwait(false);
        }
        catch (TreeException refusal)
        {
            throw new DatabaseException(new DatabaseError(
                refusal.Kind switch
                {
                    TreeErrorKind.PermissionDenied => DatabaseErrorKind.PermissionDenied,
                    TreeErrorKind.StorageFailed => DatabaseErrorKind.Failure,
                    _ => DatabaseErrorKind.InvalidRequest,
                },
                refusal.Message));
        }
    });

    /// <summary>A watch that may be stopped before the database has opened and the real watch begun.</summary>
    private sealed class PendingWatch : IDisposable
    {
        private readonly Lock gate = new();
        private IDisposable? watch;
        private bool stopped;

        public void Attach(IDisposable started)
        {
            lock (gate)
            {
                // If Dispose came first, stopped is already true and the new watch is not kept but
                // ended below; otherwise it is stored for Dispose to end.
                if (!stopped)
                {
                    watch = started;
                    return;
                }
            }

            started.Dispose();
        }

        public void Dispose()
        {
            lock (gate)
            {
                stopped = true;
                watch?.Dispose();
            }
        }
    }
}
