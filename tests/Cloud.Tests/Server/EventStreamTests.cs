using System.Net.Http.Headers;
using System.Text.Json;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The event stream of a watched place: a first put with the whole value, then put and patch events for sets,
/// updates and deletes, with paths relative to the place, and keep-alives while nothing happens.
/// </summary>
public sealed class EventStreamTests : IDisposable
{
    private readonly TestFolder folder = new();
    private Task<RunningServer> StartAsync(string store) =>
        RunningServer.StartOnAsync(store, folder.Path, adjust: settings => settings with
        {
            LogRequests = false,
            KeepAliveInterval = TimeSpan.FromMilliseconds(300),
        });

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task Stream_StartsWithTheWholeValue_ThenDescribesEachChange(string store)
    {
        await using var server = await StartAsync(store);
        await server.PutAsync("/Scores/ann.json", """{"score":1,"team":"red"}""");
        using var stream = await OpenAsync(server, "/Scores/ann.json");
        Assert.Equal(("put", """{"path":"/","data":{"score":1,"team":"red"}}"""), await stream.NextChangeAsync());

        await server.PutAsync("/Scores/ann/score.json", "2");
        Assert.Equal(("put", """{"path":"/score","data":2}"""), await stream.NextChangeAsync());

        await server.SendAsync(HttpMethod.Patch, "/Scores/ann.json", """{"score":3,"rooms/0":"Farm"}""");
        Assert.Equal(("patch", """{"path":"/","data":{"score":3,"rooms/0":"Farm"}}"""), await stream.NextChangeAsync());

        // An update from above that touches the place arrives as the place's whole new value.
        await server.SendAsync(HttpMethod.Patch, "/Scores.json", """{"ann/team":"blue","bob":{"score":9}}""");
        Assert.Equal(("put", """{"path":"/","data":{"rooms":["Farm"],"score":3,"team":"blue"}}"""), await stream.NextChangeAsync());

        // Writes elsewhere, and writes that change nothing, say nothing.
        await server.PutAsync("/Scores/bob/score.json", "10");
        await server.PutAsync("/Scores/ann/score.json", "3");
        await server.SendAsync(HttpMethod.Delete, "/Scores/ann/team.json");
        Assert.Equal(("put", """{"path":"/team","data":null}"""), await stream.NextChangeAsync());

        await server.SendAsync(HttpMethod.Delete, "/Scores.json");
        Assert.Equal(("put", """{"path":"/","data":null}"""), await stream.NextChangeAsync());
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task SilentStream_SendsKeepAlivesWithNullData(string store)
    {
        await using var server = await StartAsync(store);
        using var stream = await OpenAsync(server, "/Scores.json");
        Assert.Equal(("put", """{"path":"/","data":null}"""), await stream.NextAsync());
        Assert.Equal(("keep-alive", "null"), await stream.NextAsync());
        Assert.Equal(("keep-alive", "null"), await stream.NextAsync());
    }

    [Theory]
    [MemberData(nameof(RunningServer.Stores), MemberType = typeof(RunningServer))]
    public async Task StreamOfAPlaceTheRulesDoNotOpen_IsRefusedBeforeItStarts(string store)
    {
        await using var gameServer = await RunningServer.StartOnAsync(store, Path.Combine(folder.Path, "game"), GameRules.Rules);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(gameServer.Url, "/Other.json?auth=" + RunningServer.Secret));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        using var response = await gameServer.Http.SendAsync(request);
        Assert.Equal(403, (int)response.StatusCode);
        Assert.StartsWith("Permission denied", new HttpAnswer(403, await response.Content.ReadAsStringAsync()).Error);
    }

    private static async Task<RawEventStream> OpenAsync(RunningServer server, string url)
    {
        var (status, stream) = await RawEventStream.OpenAsync(server, url, RunningServer.Secret);
        Assert.Equal(200, status);
        return stream!;
    }
}
