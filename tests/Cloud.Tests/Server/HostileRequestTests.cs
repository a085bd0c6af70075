// Requests a careless or hostile client might send, sent as raw bytes: each is refused with its status and an
// {"error": ...}, leaves the tree as it was, and the server answers the next normal request; the secret never
// reaches the server's log.
using System.Text;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Server;

public sealed class HostileRequestTests : IAsyncLifetime
{
    private static readonly string Record = UserRecord.Json("u1", "d1", 3);

    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    /// <summary>
    /// Method, target as sent, body, secret, status, and a piece of the error (null where Kestrel itself refuses the
    /// request line, with an empty answer, before the server's code sees it).
    /// </summary>
    public static TheoryData<string, string, byte[]?, string?, int, string?> Cases { get; } = new()
    {
        { "PUT", "/Scores/a.json", Utf8("5"), null, 401, "Unauthorized" },
        { "PUT", "/Scores/a.json", Utf8("5"), "wrong", 401, "Unauthorized" },
        { "PUT", "/Users/x/../u2.json", Utf8("""{"UserId":"u2"}"""), RunningServer.Secret, 400, "\"..\"" },
        { "PUT", "/Users/%2E%2E/u2.json", Utf8("""{"UserId":"u2"}"""), RunningServer.Secret, 400, "\"..\"" },
        { "PUT", "/Users/./u2.json", Utf8("""{"UserId":"u2"}"""), RunningServer.Secret, 400, "\"..\"" },
        { "PUT", "/Users/u2%2Fx.json", Utf8("""{"UserId":"u2%2Fx"}"""), RunningServer.Secret, 400, "encoded slashes" },
        { "PUT", "/Scores/a%24b.json", Utf8("5"), RunningServer.Secret, 400, "must not contain" },
        { "PUT", "/Scores/a%23b.json", Utf8("5"), RunningServer.Secret, 400, "must not contain" },
        { "PUT", "/Scores/a[0].json", Utf8("5"), RunningServer.Secret, 400, "must not contain" },
        { "PUT", "/Scores/a.b.json", Utf8("5"), RunningServer.Secret, 400, "must not contain" },
        { "PUT", "/Scores/a%00b.json", Utf8("5"), RunningServer.Secret, 400, null },
        { "PUT", "/Scores/a%0Ab.json", Utf8("5"), RunningServer.Secret, 400, "control character" },
        { "PUT", "/Scores/" + new string('k', TreeKeys.MaxKeyBytes + 1) + ".json", Utf8("5"), RunningServer.Secret, 400, "768 bytes" },
        { "PUT", "/Scores/" + string.Concat(Enumerable.Repeat("%C3%A9", 385)) + ".json", Utf8("5"), RunningServer.Secret, 400, "768 bytes" },
        { "PUT", "/" + string.Join('/', Enumerable.Repeat("k", 33)) + ".json", Utf8("5"), RunningServer.Secret, 400, "deep" },
        { "PUT", "/Scores/a.json", Utf8("\"" + new string('x', 300 * 1024) + "\""), RunningServer.Secret, 413, "bytes" },
        { "PUT", "/Scores/a.json", Utf8(new string('[', 10_000) + new string(']', 10_000)), RunningServer.Secret, 400, "parse JSON" },
        { "PUT", "/Scores/a.json", Utf8(string.Concat(Enumerable.Repeat("{\"k\":", 10_000)) + "1" + new string('}', 10_000)), RunningServer.Secret, 400, "parse JSON" },
        { "PUT", "/Scores/a.json", [(byte)'"', 0xFF, 0xFE, (byte)'"'], RunningServer.Secret, 400, "UTF-8" },
        { "PUT", "/Scores/a.json", [(byte)'"', 0xC0, 0xAF, (byte)'"'], RunningServer.Secret, 400, "UTF-8" },
        { "PUT", "/Scores/a.json", [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'], RunningServer.Secret, 400, "UTF-8" },
        { "PATCH", "/Scores.json", [(byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}'], RunningServer.Secret, 400, "UTF-8" },
        { "PUT", "/Scores/a.json", Utf8("\"\\ud800\""), RunningServer.Secret, 400, "surrogate" },
        { "PATCH", "/Scores.json", Utf8("{\"\\udc00\":1}"), RunningServer.Secret, 400, "surrogate" },
        { "PUT", "/Scores/a.json", Utf8("9007199254740993"), RunningServer.Secret, 400, "2^53" },
        { "PUT", "/Scores/a.json", Utf8("-9007199254740992"), RunningServer.Secret, 400, "2^53" },
        { "PUT", "/Scores/a.json", Utf8("1e400"), RunningServer.Secret, 400, "2^53" },
        { "PATCH", "/Scores.json", Utf8("""{"a":{"b":123456789012345678901234567890}}"""), RunningServer.Secret, 400, "2^53" },
        { "PUT", "/Users/u1.json", Utf8("""{"UserId":"u1","Stars":"many"}"""), RunningServer.Secret, 400, "Stars" },
        { "PUT", "/Users/u1.json", Utf8("""{"UserId":"someone-else"}"""), RunningServer.Secret, 400, "UserId" },
        { "PUT", "/Users/u1.json", Utf8("[1,2,3]"), RunningServer.Secret, 400, "unknown field" },
        { "PATCH", "/Users/u1.json", Utf8("""{"Colour":"red"}"""), RunningServer.Secret, 400, "unknown field" },
        { "PUT", "/Users/u1/Stars.json", Utf8("2.5"), RunningServer.Secret, 400, "whole number" },
        { "GET", "/Users.json?orderBy=%22Stars%22&equalTo=3", null, RunningServer.Secret, 400, "Index not defined" },
        { "GET", "/Users.json?orderBy=DeviceId", null, RunningServer.Secret, 400, "JSON-encoded" },
        { "GET", "/Users.json?orderBy=%22DeviceId%22&limitToFirst=-1", null, RunningServer.Secret, 400, "positive integer" },
    };

    public async Task InitializeAsync()
    {
        server = await RunningServer.StartAsync(folder.Path, adjust: settings => settings with
        {
            LogRequests = false,
            RequestHeadersTimeout = TimeSpan.FromSeconds(1),
            MinBodyBytesPerSecond = 100,
            BodyGracePeriod = TimeSpan.FromSeconds(2),
        });
        Assert.Equal(200, (await server.PutAsync("/Users/u1.json", Record)).Status);
        Assert.Equal(200, (await server.PutAsync("/Scores/a.json", "1")).Status);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task HostileRequest_IsRefused_ChangesNothing_AndTheServerServesOn(string method, string target, byte[]? body, string? secret, int status, string? error)
    {
        var before = (await server.GetAsync("/.json")).Compact;
        var answer = await RawHttp.SendAsync(server.Url, method, target, body, secret);

        Assert.Equal(status, answer.Status);
        if (error is not null)
        {
            Assert.Contains(error, answer.Error);
        }

        Assert.Equal(before, (await server.GetAsync("/.json")).Compact);

        await AssertServesAsync();
    }

    [Fact]
    public async Task HostileRequests_NeverPutTheSecretInTheLog()
    {
        File.WriteAllText(folder.File("secret"), RunningServer.Secret);
        using var logged = await ServerProcess.StartListeningAsync(folder.File("logged"), folder.File("secret"));
        foreach (var row in Cases)
        {
            var (method, target, body) = ((string)row[0], (string)row[1], (byte[]?)row[2]);
            var withSecret = target + (target.Contains('?') ? "&" : "?") + "auth=" + RunningServer.Secret;
            await RawHttp.SendAsync(logged.Url, method, withSecret, body, null);
            await RawHttp.SendAsync(logged.Url, method, target, body, RunningServer.Secret + "-wrong");
        }

        logged.Kill();
        Assert.Contains("PUT /Scores/a.json 400", logged.Output);
        Assert.DoesNotContain(RunningServer.Secret, logged.Output);
        Assert.DoesNotContain(" failed", logged.Output);
    }

    [Fact]
    public async Task SlowSenders_AreCutOff_WhileOthersAreServed()
    {
        var trickle = RawHttp.TrickleAsync(server.Url, "/Scores/slow.json", 1000, TimeSpan.FromMilliseconds(100), RunningServer.Secret);
        var head = SendHeadSlowlyAsync();
        await AssertServesAsync();

        var slowBody = await trickle;
        Assert.True(slowBody.Status is 408 or 0, $"a trickled body was answered {slowBody.Status}: {slowBody.Body}");
        Assert.True(await head, "the server kept waiting for a request head that never ended");
        Assert.Equal("null", (await server.GetAsync("/Scores/slow.json")).Body);
        await AssertServesAsync();
    }

    /// <summary>Sends half a request head and then nothing: the server must close the connection by itself.</summary>
    private async Task<bool> SendHeadSlowlyAsync()
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(server.Url.Host, server.Url.Port);
        var stream = client.GetStream();
        await stream.WriteAsync("GET /Scores.json HTTP/1.1\r\nHost: x\r\n"u8.ToArray());
        var buffer = new byte[1024];
        using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            while (await stream.ReadAsync(buffer, giveUp.Token) > 0)
            {
            }

            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task AssertServesAsync()
    {
        Assert.Equal(200, (await server.PutAsync("/Scores/ok.json", "7")).Status);
        Assert.Equal("7", (await server.GetAsync("/Scores/ok.json")).Body);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/Scores/ok.json")).Status);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
