using System.Net.Http.Headers;
using System.Text;
using RainbowRooms.CloudServer;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// The real server, run in the test's process on a loopback port chosen by the system, with its data in a test
/// folder; plus an HTTP client for raw protocol requests.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Secret = "test-secret-7f3a";

    private readonly CloudServerHost host;

    private RunningServer(CloudServerHost host)
    {
        this.host = host;
        Url = host.Addresses[0];
    }

    public Uri Url { get; }

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public const string Journal = "journal";
    public const string Etcd = "etcd";

    /// <summary>The stores a server can keep its tree in; tests of the protocol run on each.</summary>
    public static TheoryData<string> Stores => new() { Journal, Etcd };

    /// <summary>Each row of a table of cases once for every store, the store first.</summary>
    public static IEnumerable<object?[]> OnEachStore(params object?[][] rows) =>
        from store in new[] { Journal, Etcd } from row in rows select (object?[])[store, .. row];

    public static async Task<RunningServer> StartAsync(string dataFolder, DatabaseRules? rules = null, Func<ServerSettings, ServerSettings>? adjust = null, int port = 0)
    {
        var settings = new ServerSettings
        {
            DataFolder = dataFolder,
            Secret = Secret,
            Urls = [$"http://127.0.0.1:{port}"],
            Rules = rules ?? TestRules.Open,
            LogRequests = false,
        };
        return new RunningServer(await CloudServerHost.StartAsync(adjust?.Invoke(settings) ?? settings));
    }

    /// <summary>
    /// A server on the given store: the journal in dataFolder, or a key prefix of its own on the shared etcd member.
    /// </summary>
    public static async Task<RunningServer> StartOnAsync(string store, string dataFolder, DatabaseRules? rules = null, Func<ServerSettings, ServerSettings>? adjust = null)
    {
        if (store == Journal)
        {
            return await StartAsync(dataFolder, rules, adjust);
        }

        var etcd = await EtcdCluster.SharedAsync();
        var onEtcd = new EtcdSettings { Endpoints = etcd.EndpointUris, Prefix = $"/test-{Guid.NewGuid():N}/" };
        return await StartAsync(dataFolder, rules, settings => (adjust?.Invoke(settings) ?? settings) with { Etcd = onEtcd });
    }

    /// <summary>Sends a request with the secret as ?auth= (pathAndQuery may already have a query).</summary>
    public async Task<HttpAnswer> SendAsync(HttpMethod method, string pathAndQuery, string? body = null, string? secret = Secret)
    {
        var url = secret is null ? pathAndQuery : pathAndQuery + (pathAndQuery.Contains('?') ? "&" : "?") + "auth=" + Uri.EscapeDataString(secret);
        using var request = new HttpRequestMessage(method, new Uri(Url, url));
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        }

        using var response = await Http.SendAsync(request);
        return new HttpAnswer((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<HttpAnswer> GetAsync(string pathAndQuery) => SendAsync(HttpMethod.Get, pathAndQuery);

    /// <summary>Registers a device as the game does, without any credential; returns the token it was given.</summary>
    public async Task<string> RegisterAsync(string deviceId)
    {
        var answer = await SendAsync(HttpMethod.Post, "/.devices.json", System.Text.Json.JsonSerializer.Serialize(new { DeviceId = deviceId }), secret: null);
        Assert.True(answer.Status == 200, $"the registration was answered {answer.Status}: {answer.Body}");
        return answer.Json.GetProperty("token").GetString()!;
    }

    public Task<HttpAnswer> PutAsync(string path, string body) => SendAsync(HttpMethod.Put, path, body);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await host.DisposeAsync();
    }
}
