// A load on one server for a bounded time: a number of connections, each sending its next request as soon as the
// last is answered (closed loop), or at a steady pace of its own, as players' games do. Every answer must be a
// success; the latencies of all of them are kept.
using System.Diagnostics;
using System.Net.Http.Headers;

namespace RainbowRooms.Bench.Cloud;

public static class LoadRun
{
    /// Makes one request: the connection's index and its running count of requests are given, to spread the load.
    public delegate HttpRequestMessage RequestMaker(int connection, int count);

    /// perConnectionRate: requests per second each connection sends; null sends the next at once (closed loop).
    public static async Task<LoadResult> RunAsync(Uri server, string? secret, int connections, TimeSpan warmUp, TimeSpan measured, RequestMaker makeRequest, double? perConnectionRate = null)
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
        };
        using var client = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
        if (secret is not null)
        {
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        }

        await RunForAsync(client, connections, warmUp, makeRequest, perConnectionRate);
        var clock = Stopwatch.StartNew();
        var latencies = await RunForAsync(client, connections, measured, makeRequest, perConnectionRate);
        return new LoadResult(latencies, clock.Elapsed);
    }

    private static async Task<List<long>> RunForAsync(HttpClient client, int connections, TimeSpan duration, RequestMaker makeRequest, double? perConnectionRate)
    {
        var start = Stopwatch.GetTimestamp();
        var end = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var interval = perConnectionRate is { } rate ? Stopwatch.Frequency / rate : 0;
        var perConnection = await Task.WhenAll(Enumerable.Range(0, connections).Select(connection => Task.Run(async () =>
        {
            var latencies = new List<long>(64 * 1024);
            for (var count = 0; Stopwatch.GetTimestamp() < end; count++)
            {
                // Paced connections start spread over one interval, so that they do not all send at once.
                var due = start + (long)((count + (double)connection / connections) * interval);
                if (Stopwatch.GetElapsedTime(due) is { Ticks: < 0 } early)
                {
                    await Task.Delay(-early);
                }

                using var request = makeRequest(connection, count);
                var started = Stopwatch.GetTimestamp();
                using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead);
                latencies.Add(Stopwatch.GetTimestamp() - started);
                if (!answer.IsSuccessStatusCode)
                {
                    throw new InvalidOperationException($"{request.Method} {request.RequestUri} answered {(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
                }
            }

            return latencies;
        })));
        return perConnection.SelectMany(latencies => latencies).ToList();
    }
}
