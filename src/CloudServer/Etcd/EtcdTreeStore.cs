using System.Collections.Immutable;
using System.Diagnostics;
using dotnet_etcd;
using Etcdserverpb;
using Grpc.Core;
using Microsoft.Extensions.Logging;
using RainbowRooms.CloudServer.Etcd.Internal;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudServer.Etcd;

/// <summary>
/// The cloud's tree on an etcd cluster, shared by any number of servers. The writes that arrive together are one
/// transaction against the records they change, made again one at a time when another server changed one of them
/// first, and each is answered once etcd has acknowledged it (it is then on a majority of the members' disks) and
/// this server's copy has taken it in. The copy follows one
/// watch of the tree's keys from the revision it was loaded at; a broken watch resumes after the last revision
/// applied, and a watch whose revision etcd has compacted away loads the tree anew.
/// </summary>
public sealed class EtcdTreeStore : ISharedTreeStore
{
    private const int LoadPage = 2000;
    private const int MaxConfirmations = 4;

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The longest random pause between two tries of a write that met another server's write of its record twice in
    /// a row: a server that keeps writing one record has it fresh in its copy and would otherwise win every time.
    /// </summary>
    private const int MaxConflictPauseMilliseconds = 8;

    private readonly EtcdSettings settings;
    private readonly ILogger logger;
    private readonly EtcdLayout layout;
    private readonly EtcdClient client;
    private readonly RevisionWaits applied = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Lock confirmGate = new();
    private readonly Lock applyGate = new();
    private readonly PlanQueue plans;
    private readonly RecentKeys recent = new();
    private readonly OwnPuts ownPuts = new();
    private readonly TransactionShare share = new();
    private Action<TreeChange> onChange = static _ => { };
    private TreeCopy copy = TreeCopy.Empty;
    private TaskCompletionSource? nextConfirmation;
    private int confirming;
    private Task following = Task.CompletedTask;

    public EtcdTreeStore(EtcdSettings settings, ILogger logger)
    {
        this.settings = settings;
        this.logger = logger;
        layout = new EtcdLayout(settings.Prefix);
        plans = new PlanQueue(layout, () => share.Limit, CommitPlanAsync, PlanQueue.DefaultGather);
        client = new EtcdClient(string.Join(',', settings.Endpoints.Select(endpoint => endpoint.GetLeftPart(UriPartial.Authority))));
    }

    /// <summary>Hears the device credentials' keys; set before StartAsync.</summary>
    internal IDeviceKeysFollower? Devices { get; set; }

    public async Task StartAsync(Action<TreeChange> onChange)
    {
        this.onChange = onChange;
        try
        {
            await LoadAsync().ConfigureAwait(false);
        }
        catch (TreeException failure)
        {
            throw new IOException($"The cloud's etcd cluster ({string.Join(", ", settings.Endpoints)}) could not be read: {failure.Message}", failure);
        }

        following = Task.Run(FollowAsync);
    }

    /// <summary>
    /// Queues the write for the store's writer, which makes the writes that arrive together one transaction.
    /// </summary>
    public Task CommitAsync(TreeWrite write, Action<TreeNode?, TreeNode?> check)
    {
        var queued = new QueuedWrite(write, check, DateTime.UtcNow + settings.RequestTimeout);
        plans.Enqueue(queued);
        return queued.Answered.Task;
    }

    /// <summary>
    /// Reads wait for a confirmation that starts after they arrive, so none is answered from a copy older than
    /// that moment; reads that arrive while confirmations are on their way share the next one, and a few run at
    /// once, so that a confirmation's round trip does not cap the reads a second.
    /// </summary>
    public Task CatchUpAsync()
    {
        lock (confirmGate)
        {
            var next = nextConfirmation ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (confirming < MaxConfirmations)
            {
                confirming++;
                _ = Task.Run(ConfirmAsync);
            }

            return next.Task;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await following.ConfigureAwait(false);
        client.Dispose();
        stopping.Dispose();
    }

    /// <summary>
    /// Loads the whole tree at one revision, a page of records at a time (a gRPC answer holds at most 4 MB), and
    /// hands it on as one change that replaces the root.
    /// </summary>
    private async Task LoadAsync()
    {
        TreeNode? root = null;
        var modRevisions = ImmutableDictionary.CreateBuilder<TreePath, long>();
        var from = layout.Prefix;
        var devices = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long revision = 0;
        while (true)
        {
            var deadline = DateTime.UtcNow + settings.RequestTimeout;
            var request = new RangeRequest { Key = from, RangeEnd = layout.PrefixEnd, Limit = LoadPage, Revision = revision };
            var answer = await CallAsync(call => client.GetAsync(request, deadline: call), deadline).ConfigureAwait(false);
            revision = revision == 0 ? answer.Header.Revision : revision;

            // Keys come in byte order, so a plain value never follows the records below it within the tree.
            foreach (var kv in answer.Kvs)
            {
                if (layout.PlaceOf(kv.Key) is { } place)
                {
                    root = JsonTree.Set(root, place, TreeJson.Parse(kv.Value.Span, place.Depth));
                    modRevisions[place] = kv.ModRevision;
                }
                else if (layout.DeviceHashOf(kv.Key) is { } hash)
                {
                    devices[hash] = kv.Value.ToByteArray();
                }
            }

            if (!answer.More || answer.Kvs.Count == 0)
            {
                break;
            }

            from = Google.Protobuf.ByteString.CopyFrom([.. answer.Kvs[^1].Key.Span, 0]);
        }

        lock (applyGate)
        {
            Devices?.Loaded(devices);
            Publish(new TreeCopy(root, modRevisions.ToImmutable(), revision), null, [TreeWrite.Set(TreePath.Root, root)]);
        }
    }

    /// <summary>Stores a device credential's key, answered once this server's followers have heard it.</summary>
    internal async Task PutDeviceAsync(string tokenHash, byte[] value)
    {
        var deadline = DateTime.UtcNow + settings.RequestTimeout;
        var request = new PutRequest { Key = layout.DeviceKeyOf(tokenHash), Value = Google.Protobuf.ByteString.CopyFrom(value) };
        var answer = await CallAsync(call => client.PutAsync(request, deadline: call), deadline).ConfigureAwait(false);
        await WaitUntilAppliedAsync(answer.Header.Revision, deadline).ConfigureAwait(false);
    }

    /// <summary>Removes a device credential's key, answered once this server's followers have heard it.</summary>
    internal async Task DeleteDeviceAsync(string tokenHash)
    {
        var deadline = DateTime.UtcNow + settings.RequestTimeout;
        var request = new DeleteRangeRequest { Key = layout.DeviceKeyOf(tokenHash) };
        var answer = await CallAsync(call => client.DeleteAsync(request, deadline: call), deadline).ConfigureAwait(false);
        await WaitUntilAppliedAsync(answer.Header.Revision, deadline).ConfigureAwait(false);
    }

    /// <summary>
    /// Completes once the followers have heard the credential's key if etcd holds it now, so that a credential
    /// another server issued a moment ago is known here before the watch would bring it.
    /// </summary>
    internal async Task CatchUpWithDeviceAsync(string tokenHash)
    {
        var deadline = DateTime.UtcNow + settings.RequestTimeout;
        var request = new RangeRequest { Key = layout.DeviceKeyOf(tokenHash), CountOnly = true };
        var answer = await CallAsync(call => client.GetAsync(request, deadline: call), deadline).ConfigureAwait(false);
        if (answer.Count > 0)
        {
            await WaitUntilAppliedAsync(answer.Header.Revision, deadline).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Commits the plan's writes in one transaction, worked out on the records as this server knows them. When
    /// another server changed one of them first, the failed transaction has read their new values, and the writes
    /// go one at a time from there, each worked out again until it is made; a plan etcd refuses as too large goes
    /// one at a time too. Returns once etcd has answered; the writes are answered when the copy holds them.
    /// </summary>
    private async Task CommitPlanAsync(WritePlan plan)
    {
        var deadline = plan.Writes.Min(queued => queued.Deadline);
        try
        {
            var stored = plan.ReplacesPlaces ? await ReadAsync(plan, deadline).ConfigureAwait(false) : recent.Stored(Volatile.Read(ref copy), plan.Points);
            for (var conflicts = 0; ; conflicts++)
            {
                if (plan.Transaction(stored) is not { } transaction)
                {
                    return;
                }

                ownPuts.Expect(plan);
                TxnResponse answer;
                try
                {
                    answer = await CallAsync(call => client.TransactionAsync(transaction, deadline: call), deadline).ConfigureAwait(false);
                }
                catch
                {
                    ownPuts.Forget(plan);
                    throw;
                }

                if (answer.Succeeded)
                {
                    share.Own();
                    recent.Wrote(plan.Changed, answer.Header.Revision);
                    if (TryApplyOwn(plan, answer.Header.Revision))
                    {
                        ownPuts.Forget(plan);
                        Answer(plan.Writes);
                    }
                    else
                    {
                        _ = AnswerWhenAppliedAsync(plan.Writes, answer.Header.Revision, deadline);
                    }

                    return;
                }

                // Another server changed a record first: the failed transaction read the new values.
                ownPuts.Forget(plan);
                stored = StoredKeys.FromResponses(layout, answer.Responses, answer.Header.Revision);
                recent.Read(plan.Points, stored);
                if (plan.Writes.Count > 1)
                {
                    await CommitOneByOneAsync(plan).ConfigureAwait(false);
                    return;
                }

                // Met again: wait a moment at random, so that this try falls between the other server's writes, and
                // read the record anew after it. The write keeps trying for as long as its request may wait.
                if (conflicts > 0)
                {
                    var pause = TimeSpan.FromMilliseconds(Random.Shared.Next(1, MaxConflictPauseMilliseconds + 1));
                    if (DateTime.UtcNow + pause >= deadline)
                    {
                        Refuse(plan.Writes, new TreeException(TreeErrorKind.StorageFailed, $"The write met {conflicts + 1} conflicting writes of the same record before its time ran out; try again."));
                        return;
                    }

                    await Task.Delay(pause).ConfigureAwait(false);
                    stored = await ReadAsync(plan, deadline).ConfigureAwait(false);
                }
            }
        }
        catch (TreeException tooLarge) when (tooLarge.Kind == TreeErrorKind.InvalidData && plan.Writes.Count > 1)
        {
            await CommitOneByOneAsync(plan).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            Refuse(plan.Writes, failure as TreeException ?? new TreeException(TreeErrorKind.StorageFailed, $"The write could not be made on the cloud's etcd cluster ({failure.Message}).", failure));
        }
    }

    private async Task CommitOneByOneAsync(WritePlan plan)
    {
        foreach (var queued in plan.Writes.ToList())
        {
            await CommitPlanAsync(new WritePlan(layout, queued)).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Takes this server's own transaction into the copy at once when the copy holds every revision before it, so
    /// that the writes are answered without waiting for the watch to bring them back: etcd's state at the revision
    /// is then the copy with the transaction's keys, and the watch skips the revision when it arrives. A transaction
    /// that replaced whole places, or one that another change came before, waits for the watch.
    /// </summary>
    private bool TryApplyOwn(WritePlan plan, long revision)
    {
        if (plan.ReplacesPlaces)
        {
            return false;
        }

        lock (applyGate)
        {
            if (applied.Applied != revision - 1)
            {
                return false;
            }

            var current = copy;
            var root = current.Root;
            var modRevisions = current.ModRevisions.ToBuilder();
            foreach (var (place, value) in plan.Changed)
            {
                root = JsonTree.Set(root, place, value);
                if (value is null)
                {
                    modRevisions.Remove(place);
                }
                else
                {
                    modRevisions[place] = revision;
                }
            }

            Publish(new TreeCopy(root, modRevisions.ToImmutable(), revision), current.Root, [.. plan.Writes.Select(queued => queued.Write)]);
            return true;
        }
    }

    private async Task AnswerWhenAppliedAsync(IReadOnlyList<QueuedWrite> writes, long revision, DateTime deadline)
    {
        await WaitUntilAppliedAsync(revision, deadline).ConfigureAwait(false);
        Answer(writes);
    }

    private static void Answer(IReadOnlyList<QueuedWrite> writes)
    {
        foreach (var queued in writes)
        {
            queued.Answered.TrySetResult();
        }
    }

    private static void Refuse(IReadOnlyList<QueuedWrite> writes, TreeException refusal)
    {
        foreach (var queued in writes)
        {
            queued.Answered.TrySetException(refusal);
        }
    }

    private async Task<StoredKeys> ReadAsync(WritePlan plan, DateTime deadline)
    {
        var reads = new TxnRequest();
        reads.Success.AddRange(plan.Reads());
        var answer = await CallAsync(call => client.TransactionAsync(reads, deadline: call), deadline).ConfigureAwait(false);
        return StoredKeys.FromResponses(layout, answer.Responses, answer.Header.Revision);
    }

    /// <summary>
    /// etcd has acknowledged the write: it is durable. The answer waits for this server's copy to take it in, so a
    /// read that follows finds it; should the watch be down that long, the write is answered all the same.
    /// </summary>
    private async Task WaitUntilAppliedAsync(long revision, DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        try
        {
            await applied.UntilAppliedAsync(revision).WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            logger.LogWarning("A write at etcd revision {Revision} was answered before this server's copy took it in (the watch is behind)", revision);
        }
    }

    /// <summary>
    /// Follows the tree's keys for as long as the server runs, resuming after the last revision applied. The first
    /// break of a run of them is logged, and the return; the pause between tries grows to two seconds.
    /// </summary>
    private async Task FollowAsync()
    {
        var pause = RetryPause;
        long? brokenSince = null;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await WatchOnceAsync(() =>
                {
                    if (brokenSince is { } since)
                    {
                        logger.LogInformation("The watch of the cloud's etcd cluster is back after {Seconds:0.0} s, from revision {Revision}",
                            Stopwatch.GetElapsedTime(since).TotalSeconds, applied.Applied + 1);
                    }

                    (brokenSince, pause) = (null, RetryPause);
                }).ConfigureAwait(false);
            }
            catch (Exception error) when (!stopping.IsCancellationRequested)
            {
                // Whatever broke it (a member gone, a cancelled call, a change that could not be read), the watch
                // starts again after the last revision applied; the server must never stop following.
                if (brokenSince is null)
                {
                    logger.LogWarning("The watch of the cloud's etcd cluster broke ({Reason}); resuming after revision {Revision}", error.Message, applied.Applied);
                    brokenSince = Stopwatch.GetTimestamp();
                }
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }

            try
            {
                await Task.Delay(pause, stopping.Token).ConfigureAwait(false);
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, MaxRetryPause.Ticks));
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task WatchOnceAsync(Action created)
    {
        // "hasleader": a member cut off from the others ends the watch instead of keeping it silently open.
        using var watch = client.GetConnection().WatchClient.Watch(new Metadata { { "hasleader", "true" } }, cancellationToken: stopping.Token);
        await watch.RequestStream.WriteAsync(new WatchRequest
        {
            CreateRequest = new WatchCreateRequest { Key = layout.Prefix, RangeEnd = layout.PrefixEnd, StartRevision = applied.Applied + 1 },
        }).ConfigureAwait(false);

        await foreach (var answer in watch.ResponseStream.ReadAllAsync(stopping.Token).ConfigureAwait(false))
        {
            if (answer.CompactRevision > 0)
            {
                logger.LogWarning("etcd has compacted the revisions after {Revision}; loading the tree anew", applied.Applied);
                await LoadAsync().ConfigureAwait(false);
                return;
            }

            if (answer.Canceled)
            {
                throw new InvalidOperationException($"etcd cancelled the watch: {answer.CancelReason}");
            }

            if (answer.Created)
            {
                created();
            }

            foreach (var revision in answer.Events.GroupBy(change => change.Kv.ModRevision))
            {
                Apply(revision.Key, revision);
            }
        }

        throw new IOException("the watch stream ended");
    }

    /// <summary>
    /// Applies the changes of one revision to the copy, in the order etcd made them, unless this server applied its
    /// own transaction of that revision already.
    /// </summary>
    private void Apply(long revision, IEnumerable<Mvccpb.Event> changes)
    {
        lock (applyGate)
        {
            if (revision > applied.Applied)
            {
                ApplyUnderGate(revision, changes);
            }
        }
    }

    private void ApplyUnderGate(long revision, IEnumerable<Mvccpb.Event> changes)
    {
        var current = copy;
        var root = current.Root;
        var modRevisions = current.ModRevisions.ToBuilder();
        IReadOnlyList<TreeWrite>? writes = null;
        var treeChanged = false;
        foreach (var change in changes)
        {
            if (layout.DeviceHashOf(change.Kv.Key) is { } hash)
            {
                if (change.Type == Mvccpb.Event.Types.EventType.Put)
                {
                    Devices?.Put(hash, change.Kv.Value.ToByteArray());
                }
                else
                {
                    Devices?.Deleted(hash);
                }

                continue;
            }

            treeChanged = true;
            if (change.Kv.Key == layout.WriteKey)
            {
                if (change.Type == Mvccpb.Event.Types.EventType.Put)
                {
                    writes = ownPuts.TakeWrites(change.Kv.Value);
                    if (writes is null)
                    {
                        share.Other();
                        writes = WritesOf(change.Kv.Value.Span);
                    }
                }

                continue;
            }

            if (layout.PlaceOf(change.Kv.Key) is not { } place)
            {
                continue;
            }

            if (change.Type == Mvccpb.Event.Types.EventType.Put)
            {
                root = JsonTree.Set(root, place, ownPuts.Take(change.Kv.Key, change.Kv.Value) ?? TreeJson.Parse(change.Kv.Value.Span, place.Depth));
                modRevisions[place] = change.Kv.ModRevision;
            }
            else
            {
                root = JsonTree.Set(root, place, null);
                modRevisions.Remove(place);
            }
        }

        if (!treeChanged)
        {
            // Only credentials changed: the tree's listeners hear nothing.
            applied.MarkApplied(revision);
            return;
        }

        // A change made in etcd by other means than a server carries no write: listeners get the new values whole.
        Publish(new TreeCopy(root, modRevisions.ToImmutable(), revision), current.Root, writes is { Count: > 0 } ? writes : [TreeWrite.Set(TreePath.Root, root)]);
    }

    /// <summary>The writes a server made in one transaction, in order, as its write key lists them.</summary>
    private static List<TreeWrite> WritesOf(ReadOnlySpan<byte> json)
    {
        using var document = TreeJson.ParseDocument(json);
        var listed = document.RootElement;
        if (listed.ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            // One write alone, as servers before group commit wrote it.
            return [TreeWrite.FromJson(listed)];
        }

        var writes = new List<TreeWrite>(listed.GetArrayLength());
        foreach (var write in listed.EnumerateArray())
        {
            writes.Add(TreeWrite.FromJson(write));
        }

        return writes;
    }

    /// <summary>
    /// Shows the copy's new revision to the readers, and each of its writes to the listeners in turn: the tree as
    /// each write left it, so that they hear the same events as from writes made one at a time.
    /// </summary>
    private void Publish(TreeCopy next, TreeNode? before, IReadOnlyList<TreeWrite> writes)
    {
        Volatile.Write(ref copy, next);
        var step = before;
        for (var index = 0; index < writes.Count - 1; index++)
        {
            step = writes[index].ApplyTo(step);
            onChange(new TreeChange(writes[index], step));
        }

        onChange(new TreeChange(writes[^1], next.Root));
        applied.MarkApplied(next.Revision);
    }

    /// <summary>
    /// Confirms batch after batch of reads: asks etcd, with a read that needs the quorum, for the revision of the
    /// tree's last write, and waits until the watch has applied it.
    /// </summary>
    private async Task ConfirmAsync()
    {
        var request = new RangeRequest { Key = layout.WriteKey, KeysOnly = true };
        while (true)
        {
            TaskCompletionSource batch;
            lock (confirmGate)
            {
                if (nextConfirmation is null)
                {
                    confirming--;
                    return;
                }

                (batch, nextConfirmation) = (nextConfirmation, null);
            }

            var deadline = DateTime.UtcNow + settings.RequestTimeout;
            try
            {
                var answer = await CallAsync(call => client.GetAsync(request, deadline: call), deadline).ConfigureAwait(false);
                var revision = answer.Kvs.Count == 0 ? 0 : answer.Kvs[0].ModRevision;
                var left = deadline - DateTime.UtcNow;
                await applied.UntilAppliedAsync(revision).WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero).ConfigureAwait(false);
                batch.TrySetResult();
            }
            catch (TreeException refusal)
            {
                batch.TrySetException(new TreeException(TreeErrorKind.StorageFailed,
                    "Reads wait for the cloud's etcd cluster to confirm that this server's copy is current, and it did not: " + refusal.Message));
            }
            catch (TimeoutException)
            {
                batch.TrySetException(new TreeException(TreeErrorKind.StorageFailed,
                    $"This server's copy did not catch up with the cloud's etcd cluster within {settings.RequestTimeout.TotalSeconds:0} s (its watch is behind); try again."));
            }
            catch (Exception error)
            {
                // Reads waiting on this batch must always get an answer, and the next batch its own confirmation.
                batch.TrySetException(new TreeException(TreeErrorKind.StorageFailed, $"The cloud's etcd cluster could not confirm this server's copy ({error.GetType().Name}: {error.Message}); it may have lost its quorum."));
            }
        }
    }

    /// <summary>
    /// Runs an etcd call, trying again while a member is unreachable (another may answer) and when a try takes
    /// longer than a second, until the deadline. A member forwards a write to the leader, and a write forwarded to a
    /// leader that has just died is lost without an answer; the cluster has a new leader well within a second.
    /// Trying a write again is safe: every write sets values, and its comparison of revisions makes a second try
    /// after a first one that did arrive work on the values the first one left.
    /// </summary>
    private static async Task<T> CallAsync<T>(Func<DateTime, Task<T>> call, DateTime deadline)
    {
        while (true)
        {
            var attemptDeadline = Min(deadline, DateTime.UtcNow + AttemptTimeout);
            try
            {
                return await call(attemptDeadline).ConfigureAwait(false);
            }
            catch (RpcException error) when (error.StatusCode is StatusCode.Unavailable or StatusCode.DeadlineExceeded && DateTime.UtcNow + RetryPause < deadline)
            {
                if (error.StatusCode == StatusCode.Unavailable)
                {
                    await Task.Delay(RetryPause).ConfigureAwait(false);
                }
            }
            catch (Exception error) when (error is OperationCanceledException or HttpRequestException or IOException)
            {
                // The client library reports some lost calls this way rather than as a status.
                if (DateTime.UtcNow + RetryPause >= deadline)
                {
                    throw new TreeException(TreeErrorKind.StorageFailed,
                        $"The cloud's etcd cluster did not take the request in time ({error.Message}); it may have lost its quorum. " +
                        "A write refused this way may or may not have been made; try again.");
                }

                await Task.Delay(RetryPause).ConfigureAwait(false);
            }
            catch (RpcException error) when (error.StatusCode == StatusCode.InvalidArgument)
            {
                throw new TreeException(TreeErrorKind.InvalidData,
                    $"The cloud's etcd cluster refused the write ({error.Status.Detail}); on etcd a write may change at most as many records " +
                    "at once as its --max-txn-ops allows (128 unless set) and hold at most its --max-request-bytes (1.5 MB unless set).");
            }
            catch (RpcException error)
            {
                throw new TreeException(TreeErrorKind.StorageFailed,
                    $"The cloud's etcd cluster did not take the request in time ({error.Status.StatusCode}{(error.Status.Detail is { Length: > 0 } detail ? ": " + detail : "")}); " +
                    "it may have lost its quorum. A write refused this way may or may not have been made; try again.");
            }
        }
    }

    private static DateTime Min(DateTime a, DateTime b) => a < b ? a : b;
}
