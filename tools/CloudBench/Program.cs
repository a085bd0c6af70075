// Benchmark of the cloud database: durable writes with group commit, then the real server over loopback HTTP
// through the game's client. Prints its figures; every load is bounded in count and stays on 127.0.0.1.
using System.Diagnostics;
using RainbowRooms.CloudClient;
using RainbowRooms.CloudServer;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

const int StoreWriters = 64;
const int StoreWritesPerWriter = 100;
const int SequentialWrites = 300;
const int HttpWriters = 32;
const int HttpWritesPerWriter = 50;
const int RecordsForQueries = 10_000;
const int Queries = 300;
const string Secret = "bench-secret";
const int RoomCount = 6;

// Initialise: one scratch folder for the whole run.
var scratch = Path.Combine(Path.GetTempPath(), "rainbow-cloud-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(scratch);
try
{
    // 1. The store alone: concurrent durable writes, and how many of them each flush to disk carried.
    var storeFolder = Path.Combine(scratch, "store");
    var store = JournalTreeStore.Open(storeFolder);
    await using (var database = await TreeDatabase.OpenAsync(store, DatabaseRules.Game))
    {
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, StoreWriters).Select(writer => Task.Run(async () =>
        {
            for (var index = 0; index < StoreWritesPerWriter; index++)
            {
                var key = $"w{writer}-{index}";
                var record = TreeJson.Parse(RecordJson(key, "device-" + writer));
                await database.WriteAsync(TreeWrite.Set(TreePath.Parse("/Users/" + key), record));
            }
        })));
        var writes = StoreWriters * StoreWritesPerWriter;
        Print("store: durable writes, 64 writers", $"{writes / clock.Elapsed.TotalSeconds:0} writes/s, {store.FlushCount} flushes, {(double)writes / store.FlushCount:0.0} writes per flush");
    }

    var reopenClock = Stopwatch.StartNew();
    await using (await TreeDatabase.OpenAsync(JournalTreeStore.Open(storeFolder), DatabaseRules.Game))
    {
        Print("store: reopen and replay 6400 records", $"{reopenClock.Elapsed.TotalMilliseconds:0} ms");
    }

    // 2. The real server over loopback, through the game's client.
    await using var host = await CloudServerHost.StartAsync(new ServerSettings
    {
        DataFolder = Path.Combine(scratch, "server"),
        Secret = Secret,
        Urls = ["http://127.0.0.1:0"],
        LogRequests = false,
    });
    await using var cloud = CloudDatabase.ForServer(host.Addresses[0], Secret);
    var users = cloud.RootReference.Child("Users");

    var latencies = new List<double>();
    for (var index = 0; index < SequentialWrites; index++)
    {
        var place = users.Push();
        var started = Stopwatch.GetTimestamp();
        await place.SetRawJsonValueAsync(RecordJson(place.Key!, "sequential"));
        latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    Print("http: one writer, set of a record", Percentiles(latencies));

    var httpClock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, HttpWriters).Select(writer => Task.Run(async () =>
    {
        for (var index = 0; index < HttpWritesPerWriter; index++)
        {
            var place = users.Push();
            await place.SetRawJsonValueAsync(RecordJson(place.Key!, "device-" + writer));
        }
    })));
    Print("http: 32 writers, sets", $"{HttpWriters * HttpWritesPerWriter / httpClock.Elapsed.TotalSeconds:0} writes/s");

    // NOTE: the device query scans the children of "Users"; fill it up to see what that costs.
    var filled = 300 + HttpWriters * HttpWritesPerWriter;
    await Task.WhenAll(Enumerable.Range(0, HttpWriters).Select(writer => Task.Run(async () =>
    {
        for (var index = writer; index < RecordsForQueries - filled; index += HttpWriters)
        {
            var place = users.Push();
            await place.SetRawJsonValueAsync(RecordJson(place.Key!, "filler-" + index));
        }
    })));

    var queryLatencies = new List<double>();
    var readLatencies = new List<double>();
    var known = users.Push();
    await known.SetRawJsonValueAsync(RecordJson(known.Key!, "the-device"));
    for (var index = 0; index < Queries; index++)
    {
        var started = Stopwatch.GetTimestamp();
        var found = await users.OrderByChild("DeviceId").EqualTo("the-device").GetValueAsync();
        queryLatencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (found.ChildrenCount != 1)
        {
            throw new InvalidOperationException("The device query found the wrong records.");
        }

        started = Stopwatch.GetTimestamp();
        await known.GetValueAsync();
        readLatencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    Print($"http: device query among {RecordsForQueries} records", Percentiles(queryLatencies));
    Print("http: read of one record", Percentiles(readLatencies));
}
finally
{
    // Unload: the scratch folder goes with the run.
    Directory.Delete(scratch, recursive: true);
}

// A player's record as the game writes it, with a free slot per room in each list.
static string RecordJson(string key, string device)
{
    var freeSlots = string.Join(',', Enumerable.Repeat("\"\"", RoomCount));
    return $$"""{"UserId":"{{key}}","DeviceId":"{{device}}","Stars":0,"RoomsStars":[{{freeSlots}}],"UnlockedRooms":[{{freeSlots}}]}""";
}

static string Percentiles(List<double> milliseconds)
{
    milliseconds.Sort();
    double At(double share) => milliseconds[(int)Math.Min(milliseconds.Count - 1, share * milliseconds.Count)];
    return $"median {At(0.5):0.00} ms, p99 {At(0.99):0.00} ms, mean {milliseconds.Average():0.00} ms";
}

static void Print(string what, string figures) => Console.WriteLine($"{what,-42} {figures}");
