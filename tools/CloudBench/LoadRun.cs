// A closed-loop load on one server: a number of connections, each sending its next request as soon as the last is
// answered, for a bounded time. Every answer must be a success; the latencies of all of them are kept.
using System.Diagnostics;
using System.Net.Http.Headers;

namespace RainbowRooms.CloudBench;

public static class LoadRun
{
    /// Makes one request: the connection's index and its running count of requests are given, to spread the load.
    public delegate HttpRequestMessage RequestMaker(int connection, int count);

    public static async Task<LoadResult> RunAsync(Uri server, string? secret, int connections, TimeSpan warmUp, TimeSpan measured, RequestMaker makeRequest)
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

        await RunForAsync(client, connections, warmUp, makeRequest);
        var clock = Stopwatch.StartNew();
        var latencies = await RunForAsync(client, connections, measured, makeRequest);
        return new LoadResult(latencies, clock.Elapsed);
    }

    private static async Task<List<long>> RunForAsync(HttpClient client, int connections, TimeSpan duration, RequestMaker makeRequest)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perConnection = await Task.WhenAll(Enumerable.Range(0, connections).Select(connection => Task.Run(async () =>
        {
            var latencies = new List<long>(64 * 1024);
            for (var count = 0; Stopwatch.GetTimestamp() < end; count++)
            {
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
