namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// Lets a request wait until this server's copy has taken in a given etcd revision, so that a write is answered
/// only when the server's own readers and listeners see it.
/// </summary>
internal sealed class RevisionWaits
{
    private readonly Lock gate = new();
    private readonly PriorityQueue<TaskCompletionSource, long> waiting = new();
    private long applied;

    public long Applied
    {
        get
        {
            lock (gate)
            {
                return applied;
            }
        }
    }

    public Task UntilAppliedAsync(long revision)
    {
        lock (gate)
        {
            if (revision <= applied)
            {
                return Task.CompletedTask;
            }

            var wait = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Enqueue(wait, revision);
            return wait.Task;
        }
    }

    public void MarkApplied(long revision)
    {
        lock (gate)
        {
            applied = Math.Max(applied, revision);
            while (waiting.TryPeek(out var wait, out var due) && due <= applied)
            {
                waiting.Dequeue();
                wait.TrySetResult();
            }
        }
    }
}
