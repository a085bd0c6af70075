// The disk's own latency, the floor under every durable write: a small record appended to a file and flushed to
// disk, again and again, the way the journal's writer does, on the file system of the cloud server's data folder.
using System.Diagnostics;

namespace RainbowRooms.Bench.Cloud;

public static class FsyncProbe
{
    private const int MaxFlushes = 50_000;
    private static readonly byte[] Record = new byte[64];

    public static LoadResult Run(string folder, TimeSpan duration)
    {
        var file = Path.Combine(folder, "fsync-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
            var latencies = new List<long>(MaxFlushes);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < duration && latencies.Count < MaxFlushes)
            {
                var started = Stopwatch.GetTimestamp();
                stream.Write(Record);
                stream.Flush(flushToDisk: true);
                latencies.Add(Stopwatch.GetTimestamp() - started);
            }

            return new LoadResult(latencies, clock.Elapsed);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
