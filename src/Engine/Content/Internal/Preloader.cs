using System.Collections.Concurrent;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Prepares things by resource path on a worker thread before the game asks for them, one at a time in the order
/// asked. The main thread asks (Request) and takes what is ready (Take); it never waits for the worker: a thing
/// taken before it is ready is simply loaded where it is needed, and the worker's copy is dropped.
/// </summary>
internal sealed class Preloader<T> where T : class
{
    private readonly ConcurrentQueue<(string Path, Func<T> Prepare)> queue = new();

    // Asked for and not yet taken: the worker keeps only what is still here when it is done. Each request has its own
    // token, so a request made again after a Clear is not answered by the old one's work.
    private readonly ConcurrentDictionary<string, object> wanted = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, T> ready = new(StringComparer.Ordinal);
    private readonly object idle = new();
    private int working;

    public void Request(string path, Func<T> prepare)
    {
        if (!wanted.TryAdd(path, prepare))
        {
            return;
        }

        queue.Enqueue((path, prepare));
        if (Interlocked.Exchange(ref working, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static p => p.Work(), this, preferLocal: false);
        }
    }

    /// <summary>The prepared thing, or null when it is not ready; either way the worker stops caring for it.</summary>
    public T? Take(string path)
    {
        wanted.TryRemove(path, out _);
        return ready.TryRemove(path, out var prepared) ? prepared : null;
    }

    /// <summary>The prepared thing, left for the main thread to take; null when it is not ready. Any thread.</summary>
    public T? Peek(string path) => ready.TryGetValue(path, out var prepared) ? prepared : null;

    /// <summary>Forgets everything asked for and prepared.</summary>
    public void Clear()
    {
        wanted.Clear();
        ready.Clear();
    }

    /// <summary>
    /// Blocks until the worker has nothing left to do, or the time is up; true when it is idle. For tools and tests:
    /// the game itself never waits.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (idle)
        {
            while (Volatile.Read(ref working) == 1)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(idle, TimeSpan.FromMilliseconds(left)))
                {
                    return Volatile.Read(ref working) == 0;
                }
            }
        }
        return true;
    }

    private void Work()
    {
        while (true)
        {
            while (queue.TryDequeue(out var job))
            {
                if (!IsWanted(job))
                {
                    continue;
                }

                T prepared;
                try
                {
                    prepared = job.Prepare();
                }
                catch (Exception)
                {
                    // Whatever went wrong happens again where the thing is needed, and is reported there; an exception
                    // here would end the whole program.
                    continue;
                }
                ready[job.Path] = prepared;
                // Taken (or forgotten) while it was being made: nobody will take this one.
                if (!IsWanted(job))
                {
                    ready.TryRemove(KeyValuePair.Create(job.Path, prepared));
                }
            }
            lock (idle)
            {
                Volatile.Write(ref working, 0);
                Monitor.PulseAll(idle);
            }
            // A request that came in after the queue ran dry but saw the worker still busy started no worker.
            if (queue.IsEmpty || Interlocked.Exchange(ref working, 1) == 1)
            {
                return;
            }
        }
    }

    private bool IsWanted((string Path, Func<T> Prepare) job) => wanted.TryGetValue(job.Path, out var token) && ReferenceEquals(token, job.Prepare);
}
