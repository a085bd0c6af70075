/*
 * Starts a server process in a temporary folder, runs many Player clients against it until a
 * shared deadline, and then judges what they collected. Each player alone writes its own record,
 * counting the stars up by one, so the values its listener hears must form an unbroken run from 0.
 * Failures during play are gathered in each player's Errors rather than thrown, and the test
 * reports them together at the end. A MemorySampler follows the server's working set from before
 * the first client until the last value has been heard.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.Game.Cloud;
using Xunit.Abstractions;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// Many games at once against one server program: each client writes its record's star count, reads it back, now
/// and then reads another player's record, and listens to its own record all the while. Nothing may fail, the
/// server's memory stays bounded, and every listener hears every change of its record, in order.
/// RR_LOAD_CLIENTS and RR_LOAD_SECONDS set the size (50 clients for 10 s unless told; the published figure is
/// 200 for 60 s).
/// </summary>
public class CloudLoadTests(ITestOutputHelper output)
{
    /// <summary>
    /// 1 GiB, in bytes to match the working set figure.
    /// </summary>
    private const long MemoryLimitBytes = 1L << 30;
    /// <summary>
    /// The wait after each round; it holds a client to at most about 20 writes a second.
    /// </summary>
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    [Fact]
    public async Task ManyGamesReadingWritingAndListening_HaveNoErrors_BoundedMemory_AndEveryChangeHeard()
    {
        var clients = Setting("RR_LOAD_CLIENTS", 50);
        var seconds = Setting("RR_LOAD_SECONDS", 10);
        var folder = Directory.CreateTempSubdirectory("rr-load-").FullName;
        try
        {
            var secretFile = Path.Combine(folder, "secret");
            await File.WriteAllTextAsync(secretFile, RunningServer.Secret);
            // The server reads the same secret from the file that the players hand to their
            // clients.
            using var server = await ServerProcess.StartListeningAsync(Path.Combine(folder, "data"), secretFile);
            using var memory = new MemorySampler(server.ProcessId);

            // The list is needed: a lazy query would build new players each time it was walked.
            // Keys run -Load0000, -Load0001 and so on, one record each.
            var players = Enumerable.Range(0, clients).Select(i => new Player($"-Load{i:D4}", server.Url)).ToList();
            // Every record must exist before anyone plays, because players look up each other's
            // records and count a missing one as an error.
            await Task.WhenAll(players.Select(p => p.StartAsync()));
            var started = Stopwatch.StartNew();
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(players.Select(p => Task.Run(() => p.PlayUntilAsync(deadline, players))));
            var played = started.Elapsed;
            // Writing has ended, so LastWritten stands still; the listeners may still be behind
            // and get time to catch up.
            foreach (var player in players)
            {
                await player.HeardLastAsync();
            }

            // Stops before Peak is read, so the sampler can no longer change it.
            memory.Stop();

            // Star counts start at 0 and rise by one per successful write, so the last one is also
            // the number of writes.
            var writes = players.Sum(p => p.LastWritten);
            var errors = players.Sum(p => p.Errors.Count);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load: {clients} clients, {played.TotalSeconds:F0} s, {writes} writes, {players.Sum(p => p.Reads)} reads, {errors} errors, server working set {memory.First / 1048576} MiB at start, peak {memory.Peak / 1048576} MiB"));
            Assert.True(errors == 0, string.Join("\n", players.SelectMany(p => p.Errors).Take(20)));
            Assert.True(memory.Peak < MemoryLimitBytes, $"the server's working set reached {memory.Peak / 1048576} MiB");
            // Guards against an idle run passing: 50 clients must manage at least 500 writes
            // between them.
            Assert.True(writes >= clients * 10L, $"only {writes} writes: the load did not run");
            foreach (var player in players)
            {
                // The 0 comes from the record written at the start. A player that wrote up to 3
                // must have heard exactly 0, 1, 2, 3; a missing, repeated or swapped value fails.
                Assert.True(player.Heard.SequenceEqual(Enumerable.Range(0, player.LastWritten + 1)),
                    $"{player.Key} wrote 0..{player.LastWritten} and heard {string.Join(",", player.Heard.TakeLast(10))} ({player.Heard.Count} values)");
            }

            await Task.WhenAll(players.Select(p => p.DisposeAsync().AsTask()));
        }
        finally
        {
            // Runs after the sampler and the server have been disposed at the end of the try
            // block, so the data folder is deleted last.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A variable that is unset, not a number, zero or negative gives the fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;

    /// <summary>
    /// One game's client: the real library, a listener on its own record, and the record's last star count written.
    /// </summary>
    private sealed class Player(string key, Uri server) : IAsyncDisposable
    {
        private readonly CloudDatabase database = CloudDatabase.ForServer(server, RunningServer.Secret);
        /// <summary>
        /// Locked at each use, since the listener adds to it while the test polls it.
        /// </summary>
        private readonly List<int> heard = [];
        private DatabaseReference record = null!;

        public string Key => key;
        public int LastWritten { get; private set; }
        public long Reads { get; private set; }
        public ConcurrentQueue<string> Errors { get; } = new();

        /// <summary>
        /// Hands out a copy, so callers can walk it while more values arrive.
        /// </summary>
        public List<int> Heard
        {
            get
            {
                lock (heard)
                {
                    return [.. heard];
                }
            }
        }

        /// <summary>
        /// Writes the record before listening, so that the first value heard is its star count of
        /// 0, and returns only when that has arrived.
        /// </summary>
        public async Task StartAsync()
        {
            record = database.RootReference.Child(DatabaseManager.UsersKey).Child(key);
            await record.SetRawJsonValueAsync(UserJson.Write(new User(key, "load-device-" + key, 6)));
            record.ValueChanged += OnChanged;
            await WaitForAsync(() => Heard.Count > 0, "its first value");
        }

        /// <summary>
        /// One round writes the next star count, reads it back and sometimes reads another record.
        /// A failed round is noted and play goes on.
        /// </summary>
        public async Task PlayUntilAsync(DateTime deadline, IReadOnlyList<Player> everyone)
        {
            var random = new Random(key.GetHashCode(StringComparison.Ordinal));
            while (DateTime.UtcNow < deadline)
            {
                try
                {
                    await record.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = LastWritten + 1 });
                    // Raised only after the write has succeeded; if it throws, the next round
                    // tries the same number again.
                    LastWritten++;
                    var back = UserJson.Read((await record.GetValueAsync()).GetRawJsonValue()!);
                    Reads++;
                    if (back.Stars != LastWritten)
                    {
                        Errors.Enqueue($"{key} wrote {LastWritten} and read {back.Stars}");
                    }

                    // About one round in five; the record picked may also be the player's own.
                    if (random.Next(5) == 0)
                    {
                        var other = everyone[random.Next(everyone.Count)];
                        if (!(await database.RootReference.Child(DatabaseManager.UsersKey).Child(other.Key).GetValueAsync()).Exists)
                        {
                            Errors.Enqueue($"{key} found no record for {other.Key}");
                        }

                        Reads++;
                    }
                }
                catch (Exception failure)
                {
                    Errors.Enqueue($"{key}: {failure.GetType().Name}: {failure.Message}");
                }
                await Task.Delay(Pause);
            }
        }

        /// <summary>
        /// The -1 stands for nothing heard yet, which must not pass for a last value of 0.
        /// </summary>
        public Task HeardLastAsync() => WaitForAsync(() => Heard.LastOrDefault(-1) == LastWritten, $"the last value {LastWritten}");

        public async ValueTask DisposeAsync()
        {
            record.ValueChanged -= OnChanged;
            await database.DisposeAsync();
        }

        /// <summary>
        /// A listener error becomes a test error. A snapshot without a record adds nothing, so the
        /// list holds star counts only.
        /// </summary>
        private void OnChanged(object? sender, ValueChangedEventArgs change)
        {
            if (change.DatabaseError is { } error)
            {
                Errors.Enqueue($"{key} listener: {error.Message}");
                return;
            }
            var json = change.Snapshot?.GetRawJsonValue();
            if (json == null)
            {
                return;
            }

            lock (heard)
            {
                heard.Add(UserJson.Read(json).Stars);
            }
        }

        /// <summary>
        /// After 30 seconds it notes an error and returns instead of throwing, so the other players
        /// are still waited for and the test fails later with the whole list.
        /// </summary>
        private async Task WaitForAsync(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                {
                    Errors.Enqueue($"{key}: the listener never heard {what}");
                    return;
                }
                await Task.Delay(20);
            }
        }
    }

    /// <summary>The server process's working set, sampled every half second while the load runs.</summary>
    private sealed class MemorySampler : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Task sampling;

        public MemorySampler(int processId)
        {
            var process = Process.GetProcessById(processId);
            // Measured before the task starts, hence before any client connects.
            First = Sample(process);
            sampling = Task.Run(async () =>
            {
                // The task owns the process handle and releases it when sampling ends.
                using (process)
                {
                    while (!stop.IsCancellationRequested)
                    {
                        Peak = Math.Max(Peak, Sample(process));
                        try
                        {
                            await Task.Delay(500, stop.Token);
                        }
                        catch (OperationCanceledException)
                        {
                            // The load is over.
                        }
                    }
                }
            });
        }

        public long First { get; }
        public long Peak { get; private set; }

        /// <summary>
        /// Cancelling also cuts the half-second delay short, so the wait for the task is brief.
        /// </summary>
        public void Stop()
        {
            stop.Cancel();
            sampling.Wait();
        }

        /// <summary>
        /// Covers a test that fails before it reaches Stop; after a normal run only the token
        /// source is left to release.
        /// </summary>
        public void Dispose()
        {
            if (!stop.IsCancellationRequested)
            {
                Stop();
            }

            stop.Dispose();
        }

        private static long Sample(Process process)
        {
            // Process keeps the figures it has read, so without a refresh each sample would repeat
            // the first.
            process.Refresh();
            return process.WorkingSet64;
        }
    }
}
