using System.Collections.Concurrent;

namespace RainbowRooms.Engine.Storage.Internal;

/// Prepares pictures on a worker thread before the game asks for them, one at a time in the order asked. The main
/// thread asks (Request) and takes what is ready (Take); it never waits for the worker: a picture taken before it
/// is ready is simply loaded where it is needed, and the worker's copy is dropped.
internal sealed class PicturePreloader
{
    private readonly Func<string, float, PreparedPicture> prepare;
    private readonly ConcurrentQueue<(string Path, float Scale)> queue = new();

    // Asked for and not yet taken: the worker prepares and keeps only what is still here at the same scale.
    private readonly ConcurrentDictionary<string, float> wanted = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, PreparedPicture> ready = new(StringComparer.Ordinal);
    private readonly object idle = new();
    private int working;

    public PicturePreloader(Func<string, float, PreparedPicture> prepare) => this.prepare = prepare;

    public void Request(string path, float scale)
    {
        if (!wanted.TryAdd(path, scale)) return;
        queue.Enqueue((path, scale));
        if (Interlocked.Exchange(ref working, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static p => p.Work(), this, preferLocal: false);
    }

    /// The prepared picture at this scale, or null when it is not ready; either way the worker stops caring for it.
    public PreparedPicture? Take(string path, float scale)
    {
        wanted.TryRemove(path, out _);
        return ready.TryRemove(path, out var prepared) && prepared.Scale == scale ? prepared : null;
    }

    /// Forgets everything asked for and prepared (the raster scale changed).
    public void Clear()
    {
        wanted.Clear();
        ready.Clear();
    }

    /// Blocks until the worker has nothing left to do, or the time is up; true when it is idle. For tools and tests:
    /// the game itself never waits.
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (idle)
        {
            while (Volatile.Read(ref working) == 1)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(idle, TimeSpan.FromMilliseconds(left))) return Volatile.Read(ref working) == 0;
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
                if (!IsWanted(job)) continue;
                PreparedPicture prepared;
                try
                {
                    prepared = prepare(job.Path, job.Scale);
                }
                catch (Exception)
                {
                    // Whatever went wrong happens again where the picture is needed, and is reported there; an
                    // exception here would end the whole program.
                    continue;
                }
                ready[job.Path] = prepared;
                // Taken (or the scale changed) while it was being made: nobody will take this one.
                if (!IsWanted(job)) ready.TryRemove(KeyValuePair.Create(job.Path, prepared));
            }
            lock (idle)
            {
                Volatile.Write(ref working, 0);
                Monitor.PulseAll(idle);
            }
            // A request that came in after the queue ran dry but saw the worker still busy started no worker.
            if (queue.IsEmpty || Interlocked.Exchange(ref working, 1) == 1) return;
        }
    }

    private bool IsWanted((string Path, float Scale) job) => wanted.TryGetValue(job.Path, out var scale) && scale == job.Scale;
}
