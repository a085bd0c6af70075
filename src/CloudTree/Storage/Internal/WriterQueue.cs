using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace RainbowRooms.CloudTree.Storage.Internal;

/// <summary>
/// The queue between the writes and the journal's one writer thread. Adding takes no lock: the writer is woken only
/// when it has found the queue empty and gone to sleep, so while it flushes, the thread that applies everybody's
/// writes hands them on without ever waiting for it (a blocking collection's lock, shared with the writer's takes,
/// held that thread up on every write).
/// </summary>
internal sealed class WriterQueue<T> : IDisposable
{
    private readonly ConcurrentQueue<T> items = new();
    private readonly SemaphoreSlim wake = new(0);
    private int asleep;
    private int adding;
    private volatile bool closing;
    private volatile bool closed;

    /// <summary>Queues the item; false once the queue is closed, when it was not queued.</summary>
    public bool TryAdd(T item)
    {
        Interlocked.Increment(ref adding);
        try
        {
            if (closing)
            {
                return false;
            }

            items.Enqueue(item);
            if (Volatile.Read(ref asleep) == 1 && Interlocked.Exchange(ref asleep, 0) == 1)
            {
                wake.Release();
            }

            return true;
        }
        finally
        {
            Interlocked.Decrement(ref adding);
        }
    }

    /// <summary>The next item without waiting, for a batch of what has queued up.</summary>
    public bool TryTake([MaybeNullWhen(false)] out T item) => items.TryDequeue(out item);

    /// <summary>Waits for the next item; false once the queue is closed and every item queued before is taken.</summary>
    public bool TryTakeOrWait([MaybeNullWhen(false)] out T item)
    {
        while (true)
        {
            if (items.TryDequeue(out item))
            {
                return true;
            }

            if (closed)
            {
                return false;
            }

            // Say so before looking once more, so that an add made meanwhile either is found or wakes the writer.
            Interlocked.Exchange(ref asleep, 1);
            if (items.TryDequeue(out item))
            {
                if (Interlocked.Exchange(ref asleep, 0) == 0)
                {
                    // An add took the word and wakes the writer: that wake is spent here, not on the next sleep.
                    wake.Wait();
                }

                return true;
            }

            if (closed)
            {
                Interlocked.Exchange(ref asleep, 0);
                continue;
            }

            wake.Wait();
        }
    }

    /// <summary>
    /// Refuses every later add and, once the adds under way are in, lets the writer take what is left and stop.
    /// </summary>
    public void Close()
    {
        closing = true;
        Interlocked.MemoryBarrier();
        var spin = new SpinWait();
        while (Volatile.Read(ref adding) != 0)
        {
            spin.SpinOnce();
        }

        closed = true;
        if (Interlocked.Exchange(ref asleep, 0) == 1)
        {
            wake.Release();
        }
    }

    public void Dispose() => wake.Dispose();
}
