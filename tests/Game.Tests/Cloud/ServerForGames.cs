using System.Text.Json;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Keys;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// The real cloud server on a loopback port and games pointed at it; the test reads and changes the player records
/// on the server directly, as another device or an operator would.
/// </summary>
public sealed class ServerForGames : IAsyncDisposable
{
    /// <summary>
    /// Short, so that tests of a silent server end quickly, yet well above a loopback answer (milliseconds, or some
    /// hundreds when the disk is busy flushing and other test runs share the processors).
    /// </summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The identifier under which FixedDeviceSources' default hardware address finds its record.</summary>
    public static readonly string DeviceId = DeviceIDManager.calcMd5(new FixedDeviceSources().HardwareAddress);

    private readonly string serverFolder = Directory.CreateTempSubdirectory("rr-cloud-").FullName;
    private readonly List<string> gameFolders = [];
    private DatabaseRules rules;
    private readonly PushKeyGenerator keys = new();
    private RunningServer? server;
    private IDisposable? standIn;

    private ServerForGames(DatabaseRules rules) => this.rules = rules;

    public Uri Url { get; private set; } = null!;

    /// <summary>
    /// Starts the server with the game's rules, or with others (a server that does not check the records' shape),
    /// and with other settings when they are given.
    /// </summary>
    public static async Task<ServerForGames> StartAsync(DatabaseRules? rules = null, Func<CloudServer.ServerSettings, CloudServer.ServerSettings>? adjust = null)
    {
        var cloud = new ServerForGames(rules ?? GameRules.Rules);
        cloud.server = await RunningServer.StartAsync(cloud.serverFolder, cloud.rules, adjust);
        cloud.Url = cloud.server.Url;
        return cloud;
    }

    /// <summary>
    /// A game whose cloud is this server (reached through a proxy when one is given), on a data folder of its own
    /// unless one is given.
    /// </summary>
    public GameHarness StartGame(string? dataFolder = null, FixedDeviceSources? deviceSources = null, Uri? through = null) =>
        new(new GameOptions
        {
            DataFolder = dataFolder,
            DeviceSources = deviceSources,
            Configure = settings => settings with
            {
                CloudUrl = (through ?? Url).AbsoluteUri,
                CloudRequestTimeout = RequestTimeout,
            },
        });

    /// <summary>A game that has found its record on the server (or made it) and is watching it.</summary>
    public GameHarness StartGameWithRecord(string? dataFolder = null, Uri? through = null)
    {
        var game = StartGame(dataFolder, through: through);
        Assert.True(game.StepUntil(() => PlayerData.instance.currentUser != null && DatabaseManager.instance.refListeners.Count == 1),
            "the game did not find its record:\n" + string.Join("\n", game.Log.Recent));
        return game;
    }

    /// <summary>
    /// A data folder in which a child has played offline (the embedded cloud): prepare runs in that game.
    /// </summary>
    public string PlayedOffline(Action prepare)
    {
        var folder = Directory.CreateTempSubdirectory("rr-game-").FullName;
        gameFolders.Add(folder);
        using var game = new GameHarness(new() { DataFolder = folder });
        prepare();
        game.Step();
        return folder;
    }

    /// <summary>
    /// Puts a record for the device on the server, as a former install of the game left it; returns its key.
    /// </summary>
    public async Task<string> AddRecordAsync(int stars, string[]? roomsStars = null, string? deviceId = null, int rooms = 6)
    {
        var key = keys.Next();
        var user = new User(key, deviceId ?? DeviceId, rooms) { Stars = stars };
        roomsStars?.CopyTo(user.RoomsStars, 0);
        await PutAsync($"/Users/{key}.json", UserJson.Write(user));
        return key;
    }

    public async Task PutAsync(string path, string json) => Answered(await Server.PutAsync(path, json));

    public async Task PatchAsync(string path, string json) => Answered(await Server.SendAsync(HttpMethod.Patch, path, json));

    /// <summary>
    /// The device credentials the server has issued: id and device identifier, as the operator lists them.
    /// </summary>
    public async Task<Dictionary<string, string>> DevicesAsync()
    {
        var answer = Answered(await Server.GetAsync("/.devices.json"));
        return answer.Json.EnumerateObject().ToDictionary(credential => credential.Name, credential => credential.Value.GetProperty("DeviceId").GetString()!);
    }

    /// <summary>Another device registers with the server.</summary>
    public Task<string> RegisterAsync(string deviceId) => Server.RegisterAsync(deviceId);

    /// <summary>The operator revokes a device credential.</summary>
    public async Task RevokeAsync(string id) => Answered(await Server.SendAsync(HttpMethod.Delete, $"/.devices/{id}.json"));

    /// <summary>Every player record on the server, by key.</summary>
    public async Task<Dictionary<string, JsonElement>> RecordsAsync()
    {
        var answer = Answered(await Server.GetAsync("/Users.json"));
        return answer.Json.ValueKind == JsonValueKind.Object
            ? answer.Json.EnumerateObject().ToDictionary(record => record.Name, record => record.Value.Clone())
            : [];
    }

    public async Task<JsonElement> RecordAsync(string key) => (await RecordsAsync())[key];

    /// <summary>
    /// The record once it satisfies the condition (a write the game has sent may still be on its way), or as it is
    /// after some seconds.
    /// </summary>
    public async Task<JsonElement> RecordWhenAsync(string key, Func<JsonElement, bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var record = await RecordAsync(key);
            if (condition(record) || DateTime.UtcNow > deadline)
            {
                return record;
            }

            await Task.Delay(10);
        }
    }

    /// <summary>The server goes away: its port refuses connections until StartAgainAsync.</summary>
    public async Task StopAsync()
    {
        await Server.DisposeAsync();
        server = null;
    }

    /// <summary>
    /// The server comes back on the same port with the same data, with other rules when they are given.
    /// </summary>
    public async Task StartAgainAsync(DatabaseRules? newRules = null)
    {
        standIn?.Dispose();
        standIn = null;
        rules = newRules ?? rules;
        server = await RunningServer.StartAsync(serverFolder, rules, port: Url.Port);
    }

    /// <summary>The server stops and its port accepts connections but never answers, as a server that hangs.</summary>
    public async Task GoSilentAsync()
    {
        await StopAsync();
        standIn = new SilentPort(Url.Port);
    }

    /// <summary>
    /// The server stops and something else on its port answers every request with the same response, as a broken
    /// proxy or a failing server might.
    /// </summary>
    public async Task AnswerEverythingWithAsync(string status, string contentType, string body)
    {
        await StopAsync();
        standIn = new CannedAnswerPort(contentType, body, status, Url.Port);
    }

    public async ValueTask DisposeAsync()
    {
        standIn?.Dispose();
        if (server != null)
        {
            await server.DisposeAsync();
        }

        foreach (var folder in gameFolders.Append(serverFolder))
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    private RunningServer Server => server ?? throw new InvalidOperationException("the server is stopped");

    private static HttpAnswer Answered(HttpAnswer answer)
    {
        Assert.True(answer.Status is >= 200 and < 300, $"the server answered {answer.Status}: {answer.Body}");
        return answer;
    }
}
