// Many event-stream listeners on one record: each PATCH of the record is timed from its sending to the moment the
// last listener has read its event. The PATCHes may go to another server node than the one listened to.
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;

namespace RainbowRooms.Bench.Cloud;

/// <summary>
/// RunAsync arms a countdown, and each ListenAsync loop lowers it through Heard; the one that
/// reaches zero completes allHeard with its timestamp. The same countdown serves connecting and
/// each PATCH, so only one wait can be in progress at a time.
/// </summary>
public sealed class FanOutProbe(Uri server, string secret, string place, Uri? writeServer = null)
{
    private const int OpenedAtOnce = 100;

    private int waiting;
    /// <summary>
    /// Continuations run asynchronously so that completing it does not resume RunAsync inside the
    /// last listener's read loop.
    /// </summary>
    private TaskCompletionSource<long> allHeard = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task<LoadResult> RunAsync(int listeners, int patches)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = listeners + 1, UseProxy = false };
        using var client = new HttpClient(handler) { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        using var writer = new HttpClient { BaseAddress = writeServer ?? server };
        writer.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        using var stop = new CancellationTokenSource();

        // The listeners connect a hundred at a time, each counted in once it has read the record's first value.
        var reading = new List<Task>();
        for (var opened = 0; opened < listeners; opened += OpenedAtOnce)
        {
            // The last batch may be smaller: 250 listeners connect as 100, 100 and 50.
            var batch = Math.Min(OpenedAtOnce, listeners - opened);
            Arm(batch);
            reading.AddRange(Enumerable.Range(0, batch).Select(_ => ListenAsync(client, stop.Token)));
            await WaitAllHeardAsync();
        }

        var times = new List<long>(patches);
        for (var patch = 1; patch <= patches; patch++)
        {
            // Arming comes before sending, since events can reach listeners before the PATCH is
            // answered.
            Arm(listeners);
            var sent = Stopwatch.GetTimestamp();
            using (var answer = await writer.PatchAsync(place, new StringContent(PlayerRecords.StarsJson(patch), Encoding.UTF8, "application/json")))
            {
                answer.EnsureSuccessStatusCode();
            }

            // The end time was taken in Heard, so neither a late answer nor the wake-up of this
            // method lengthens the figure.
            times.Add(await WaitAllHeardAsync() - sent);
            await Task.Delay(10);
        }

        await stop.CancelAsync();
        // The empty continuation absorbs each listener's cancellation, which would otherwise make
        // WhenAll throw.
        await Task.WhenAll(reading.Select(task => task.ContinueWith(_ => { }, TaskScheduler.Default)));
        return new LoadResult(times, TimeSpan.FromSeconds(1));
    }

    private void Arm(int count)
    {
        // The new source is in place before the count, so whoever counts down to zero completes
        // this round's source.
        allHeard = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref waiting, count);
    }

    /// <summary>
    /// If an event is missing for ten seconds, this throws TimeoutException and ends the run.
    /// </summary>
    private async Task<long> WaitAllHeardAsync() => await allHeard.Task.WaitAsync(TimeSpan.FromSeconds(10));

    private void Heard()
    {
        var now = Stopwatch.GetTimestamp();
        if (Interlocked.Decrement(ref waiting) == 0)
        {
            allHeard.TrySetResult(now);
        }
    }

    private async Task ListenAsync(HttpClient client, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, place);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        // An event stream stays open, so waiting for the whole body would not return.
        using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
        answer.EnsureSuccessStatusCode();
        using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync(stop));
        while (await reader.ReadLineAsync(stop) is { } line)
        {
            // Only event-name lines count; data and blank lines would lower the countdown more
            // than once per event.
            if (line is "event: put" or "event: patch")
            {
                Heard();
            }
        }
    }
}
