using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using RainbowRooms.Cloud.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests.Support;

/// <summary>
/// The real cloud server as a process of its own on a loopback port, with the game's rules and a secret in a file,
/// and the REST calls a test makes to put records in and read them back.
/// </summary>
public sealed class ConsoleServer : IDisposable
{
    public const string Secret = "console-test-secret-9b2c";

    private readonly DirectoryInfo folder;
    private readonly ServerProcess server;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private ConsoleServer(DirectoryInfo folder, ServerProcess server)
    {
        this.folder = folder;
        this.server = server;
    }

    public Uri Url => server.Url;

    public Uri ConsoleUrl => new(server.Url, "/.console/");

    public HttpClient Http => http;

    public static async Task<ConsoleServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("rr-console-");
        var secretFile = Path.Combine(folder.FullName, "secret");
        await File.WriteAllTextAsync(secretFile, Secret + "\n");
        return new ConsoleServer(folder, await ServerProcess.StartListeningAsync(Path.Combine(folder.FullName, "data"), secretFile));
    }

    /// <summary>
    /// Puts a whole player record under "Users" as the game writes it, with six room slots in each list.
    /// </summary>
    public Task PutRecordAsync(string key, string deviceId, int stars, string[]? roomStars = null, string[]? unlocked = null) =>
        SendAsync(HttpMethod.Put, $"Users/{Uri.EscapeDataString(key)}.json", JsonSerializer.Serialize(new
        {
            UserId = key,
            DeviceId = deviceId,
            Stars = stars,
            RoomsStars = Slots(roomStars),
            UnlockedRooms = Slots(unlocked),
        }));

    public async Task<JsonElement> GetRecordAsync(string key) =>
        JsonDocument.Parse(await SendAsync(HttpMethod.Get, $"Users/{Uri.EscapeDataString(key)}.json")).RootElement.Clone();

    /// <summary>
    /// Registers a device as the game does, with no credential; returns its credential's id and token.
    /// </summary>
    public async Task<(string Id, string Token)> RegisterAsync(string deviceId)
    {
        using var answer = await http.PostAsync(new Uri(Url, ".devices.json"),
            new StringContent(JsonSerializer.Serialize(new { DeviceId = deviceId }), Encoding.UTF8, "application/json"));
        var body = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"the registration was answered {answer.StatusCode}: {body}");
        using var document = JsonDocument.Parse(body);
        return (document.RootElement.GetProperty("id").GetString()!, document.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>The device identifiers of every credential the server holds.</summary>
    public async Task<IReadOnlyList<string>> CredentialDevicesAsync()
    {
        using var document = JsonDocument.Parse(await SendAsync(HttpMethod.Get, ".devices.json"));
        return [.. document.RootElement.EnumerateObject().Select(credential => credential.Value.GetProperty("DeviceId").GetString()!)];
    }

    /// <summary>The status of a request with a device's token.</summary>
    public async Task<int> StatusWithTokenAsync(string token, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Url, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return (int)answer.StatusCode;
    }

    /// <summary>Kills the server process, as a crash or a pulled cable would end it.</summary>
    public void Stop() => server.Kill();

    private async Task<string> SendAsync(HttpMethod method, string path, string? body = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(Url, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Secret);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        using var answer = await http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"{method} {path} was answered {answer.StatusCode}: {text}");
        return text;
    }

    private static string[] Slots(string[]? names) => [.. names ?? [], .. Enumerable.Repeat("", 6 - (names?.Length ?? 0))];

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        folder.Delete(true);
    }
}
