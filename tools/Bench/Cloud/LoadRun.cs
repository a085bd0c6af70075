// A load on one server for a bounded time: a number of connections, each sending its next request as soon as the
// last is answered (closed loop), or at a steady pace of its own, as players' games do. Every answer must be a
// success; the latencies of all of them are kept.
using System.Diagnostics;

namespace RainbowRooms.Bench.Cloud;

public static class LoadRun
{
    /// <summary>
    /// Makes one request: the connection's index and its running count of requests are given, to spread the load.
    /// </summary>
    public delegate LoadRequest RequestMaker(int connection, int count);

    /// <summary>
    /// perConnectionRate: requests per second each connection sends; null sends the next at once (closed loop).
    /// </summary>
    public static Task<LoadResult> RunAsync(Uri server, string? secret, int connections, TimeSpan warmUp, TimeSpan measured, RequestMaker makeRequest, double? perConnectionRate = null) =>
        RunWithCredentialsAsync(server, _ => secret, connections, warmUp, measured, makeRequest, perConnectionRate);

    /// <summary>The same, each connection sending the credential of its own (a device's, for its own record).</summary>
    public static async Task<LoadResult> RunWithCredentialsAsync(Uri server, Func<int, string?> credentialOf, int connections, TimeSpan warmUp, TimeSpan measured, RequestMaker makeRequest, double? perConnectionRate = null)
    {
        var opened = await Task.WhenAll(Enumerable.Range(0, connections).Select(connection => RawHttpConnection.OpenAsync(server, credentialOf(connection))));
        try
        {
            await RunForAsync(opened, warmUp, makeRequest, perConnectionRate);
            var clock = Stopwatch.StartNew();
            var latencies = await RunForAsync(opened, measured, makeRequest, perConnectionRate);
            return new LoadResult(latencies, clock.Elapsed);
        }
        finally
        {
            foreach (var connection in opened)
            {
                connection.Dispose();
            }
        }
    }

    private static async Task<List<long>> RunForAsync(RawHttpConnection[] opened, TimeSpan duration, RequestMaker makeRequest, double? perConnectionRate)
    {
        var start = Stopwatch.GetTimestamp();
        var end = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var interval = perConnectionRate is { } rate ? Stopwatch.Frequency / rate : 0;
        var perConnection = await Task.WhenAll(opened.Select((http, connection) => Task.Run(async () =>
        {
            var latencies = new List<long>(64 * 1024);
            for (var count = 0; Stopwatch.GetTimestamp() < end; count++)
            {
                // Paced connections start spread over one interval, so that they do not all send at once.
                var due = start + (long)((count + (double)connection / opened.Length) * interval);
                if (Stopwatch.GetElapsedTime(due) is { Ticks: < 0 } early)
                {
                    await Task.Delay(-early);
                }

                var request = makeRequest(connection, count);
                var started = Stopwatch.GetTimestamp();
                var (status, failure) = await http.SendAsync(request);
                latencies.Add(Stopwatch.GetTimestamp() - started);
                if (status is < 200 or >= 300)
                {
                    throw new InvalidOperationException($"{request.Method} {request.Path} answered {status}: {failure}");
                }
            }

            return latencies;
        })));
        return perConnection.SelectMany(latencies => latencies).ToList();
    }
}
