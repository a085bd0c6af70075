// Concurrent writers keep writing while the server program is killed with SIGKILL at random moments, again and again;
// after every restart each write that had been answered is there. The test run kills it twenty times; a long run:
//   CLOUD_KILL_ROUNDS=200 dotnet test tests/Cloud.Tests --filter FullyQualifiedName~ServerKillTests
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using RainbowRooms.Cloud.Tests.Support;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The data folder and the dictionary of answered writes both last through all rounds. Each restart
/// is therefore checked against everything answered since the first round, not just the latest.
/// </summary>
public sealed class ServerKillTests(ITestOutputHelper log) : IDisposable
{
    private const string Secret = "kill-secret-5d81";
    private const int DefaultRounds = 20;
    /// <summary>
    /// Each writer gets its own name, such as r3w5 for the sixth writer of the fourth round, so
    /// keys never collide between writers or rounds.
    /// </summary>
    private const int Writers = 6;

    private readonly TestFolder folder = new();

    private string DataFolder => folder.File("data");

    [Fact]
    public async Task KilledWhileWriting_KeepsEveryAnsweredWrite()
    {
        var asked = Environment.GetEnvironmentVariable("CLOUD_KILL_ROUNDS");
        // Unset means the default; a value that is not a whole number makes the parse throw and
        // the test fail.
        var rounds = asked is null ? DefaultRounds : int.Parse(asked, CultureInfo.InvariantCulture);
        // The seed goes into the failure messages, so the delays and junk bytes drawn in a failing
        // run can be drawn again. The timing of the writers still differs from run to run.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        File.WriteAllText(folder.File("secret"), Secret);
        // Maps each record's key to the Stars value it was written with. All the writers add to it
        // at once, hence the concurrent dictionary.
        var answered = new ConcurrentDictionary<string, int>();
        var tornTails = 0;
        var planted = 0;

        for (var round = 0; round < rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            // The block ends before any junk is planted, so the server is already disposed when
            // the journal is appended to.
            using (var server = await ServerProcess.StartListeningAsync(DataFolder, folder.File("secret")))
            {
                // A tail torn in one round is only reported by the next start. That is why one
                // more server is started after the loop.
                tornTails += server.Output.Contains("Dropped a torn last journal record") ? 1 : 0;
                await CheckEveryAnsweredWriteAsync(server, answered, context);

                using var stop = new CancellationTokenSource();
                // ToList starts the writers now. Without it the lazy query would not run until
                // WhenAll, after the kill.
                var writers = Enumerable.Range(0, Writers).Select(writer => WriteUntilKilledAsync(server, $"r{round}w{writer}", answered, stop.Token)).ToList();
                await Task.Delay(random.Next(20, 400));
                server.Kill();
                // The token only stops a writer between two writes; a request under way is left to
                // end by itself.
                await stop.CancelAsync();
                // Waiting here completes the set of answered writes before the next check, and
                // brings up any failed assertion from a writer.
                await Task.WhenAll(writers);
            }

            // Now and then the crash also leaves the start of a record that never finished: it must be dropped.
            if (random.Next(4) == 0)
            {
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                // Picks the journal whose name sorts last and adds 1 to 63 random bytes behind its
                // content.
                File.AppendAllBytes(Directory.GetFiles(DataFolder, "journal.*").Max()!, junk);
                planted++;
            }
        }

        using (var last = await ServerProcess.StartListeningAsync(DataFolder, folder.File("secret")))
        {
            tornTails += last.Output.Contains("Dropped a torn last journal record") ? 1 : 0;
            await CheckEveryAnsweredWriteAsync(last, answered, $"after the last round, seed {seed}");
        }

        log.WriteLine($"{rounds} kills survived, {answered.Count} answered writes, 0 lost; torn tails dropped: {tornTails} ({planted} planted)");
        // There may be more dropped tails than planted ones, because a kill can tear a record by
        // itself.
        Assert.True(tornTails >= planted, $"only {tornTails} torn tails were dropped, {planted} were planted");
        // Keeps the test from passing emptily when the servers die before they answer anything.
        Assert.True(answered.Count >= rounds, $"too few writes were answered to show anything: {answered.Count}");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Writes player record after player record under its own name until the server dies, noting each write that was answered.
    /// </summary>
    private static async Task WriteUntilKilledAsync(ServerProcess server, string name, ConcurrentDictionary<string, int> answered, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        for (var index = 0; !stop.IsCancellationRequested; index++)
        {
            var key = $"{name}i{index}";
            try
            {
                using var content = new StringContent(UserRecord.Json(key, name, index), Encoding.UTF8, "application/json");
                using var answer = await http.PutAsync(new Uri(server.Url, $"/Users/{key}.json?auth={Secret}"), content, CancellationToken.None);
                Assert.Equal(200, (int)answer.StatusCode);
                // Noted only after the 200. A write cut off before its answer may or may not be on
                // disk, and the test claims nothing about it.
                answered[key] = index;
            }
            catch (HttpRequestException)
            {
                // The expected end of a writer: the killed server no longer takes or finishes the
                // request.
                return;
            }
        }
    }

    private static async Task CheckEveryAnsweredWriteAsync(ServerProcess server, ConcurrentDictionary<string, int> answered, string context)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var stored = JsonDocument.Parse(await http.GetStringAsync(new Uri(server.Url, $"/Users.json?auth={Secret}")));
        // Before the first write there are no users and the body is not an object, so the
        // comparison starts from an empty dictionary.
        var values = stored.RootElement.ValueKind == JsonValueKind.Object
            ? stored.RootElement.EnumerateObject().ToDictionary(property => property.Name, property => property.Value.GetProperty("Stars").GetInt32())
            : [];
        // A write counts as lost when its key is missing or its Stars differ. Stored records that
        // were never noted are ignored, since the server may have saved them just before it died.
        var lost = answered.Where(write => !values.TryGetValue(write.Key, out var value) || value != write.Value).Select(write => write.Key).ToList();
        Assert.True(lost.Count == 0, $"{context}: {lost.Count} answered writes lost, for example {string.Join(", ", lost.Take(5))}");
    }
}
