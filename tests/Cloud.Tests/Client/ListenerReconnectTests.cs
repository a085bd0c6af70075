/*
 * Listens to one record through a client with shortened time-outs while the connection beneath it
 * is broken, frozen or merely quiet. Writes go straight to the server over HTTP, and the
 * ChangeRecorder shows what reached the listener. In the two idle tests the client connects
 * through a FreezingProxy, whose connection count tells a stream that was kept from one that was
 * reopened.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.CloudServer;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Client;

/// <summary>
/// A listener outlives its connection: after the server restarts, or after the stream has gone silent past the idle
/// time-out, it reconnects, starts from the new first put, and reports only what really changed.
/// </summary>
public sealed class ListenerReconnectTests : IDisposable
{
    private readonly TestFolder folder = new();

    [Fact]
    public async Task AfterTheServerRestarts_TheListenerHearsChangesAgain()
    {
        var server = await RunningServer.StartAsync(folder.Path, GameRules.Rules);
        // The client keeps the address it was given, so the restarted server must listen on the
        // same port to be found again.
        var port = server.Url.Port;
        await server.PutAsync("/Users/u1.json", UserRecord.Json("u1", "phone-a", stars: 1));

        // Retries start after 50 ms and wait at most 200 ms, so the 500 ms pause after the restart
        // leaves time to reconnect before the next change.
        var settings = new CloudClientSettings { ReconnectDelay = TimeSpan.FromMilliseconds(50), MaxReconnectDelay = TimeSpan.FromMilliseconds(200) };
        await using var database = CloudDatabase.ForServer(server.Url, RunningServer.Secret, settings);
        var recorder = new ChangeRecorder();
        database.RootReference.Child("Users/u1").ValueChanged += recorder.Handle;
        Assert.Equal(1, UserRecord.Stars(await recorder.NextJsonAsync()));

        await server.DisposeAsync();
        await using var restarted = await RunningServer.StartAsync(folder.Path, GameRules.Rules, port: port);

        // The restarted server's first put brings the same record: no news. The change after it is news.
        await Task.Delay(500);
        await restarted.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":2}""");
        // Had the repeated record been reported, it would be next in the recorder and this would
        // read 1.
        Assert.Equal(2, UserRecord.Stars(await recorder.NextJsonAsync()));
    }

    [Fact]
    public async Task SilentStream_IsReopenedAfterTheIdleTimeout_AndBringsWhatChangedMeanwhile()
    {
        // With an hour between keep-alives, none arrives during the test to reset the client's
        // one-second idle time-out.
        await using var server = await RunningServer.StartAsync(folder.Path, GameRules.Rules, WithKeepAlive(TimeSpan.FromHours(1)));
        await server.PutAsync("/Users/u1.json", UserRecord.Json("u1", "phone-a", stars: 1));
        using var proxy = new FreezingProxy(server.Url);

        var settings = new CloudClientSettings { StreamIdleTimeout = TimeSpan.FromSeconds(1), ReconnectDelay = TimeSpan.FromMilliseconds(50) };
        await using var database = CloudDatabase.ForServer(proxy.Url, RunningServer.Secret, settings);
        var recorder = new ChangeRecorder();
        database.RootReference.Child("Users/u1").ValueChanged += recorder.Handle;
        Assert.Equal(1, UserRecord.Stars(await recorder.NextJsonAsync()));

        proxy.Freeze();
        // The write goes round the frozen proxy, so the listener can only learn of it from the
        // first value on a new connection.
        await server.SendAsync(HttpMethod.Patch, "/Users/u1.json", """{"Stars":5}""");
        Assert.Equal(5, UserRecord.Stars(await recorder.NextJsonAsync(seconds: 10)));
        // A lower bound, as the new stream may itself fall silent for a second and be reopened.
        Assert.True(proxy.ConnectionsMade >= 2);
    }

    [Fact]
    public async Task KeepAlives_KeepAQuietStreamOpen()
    {
        await using var server = await RunningServer.StartAsync(folder.Path, GameRules.Rules, WithKeepAlive(TimeSpan.FromMilliseconds(200)));
        using var proxy = new FreezingProxy(server.Url);
        var settings = new CloudClientSettings { StreamIdleTimeout = TimeSpan.FromSeconds(1) };
        await using var database = CloudDatabase.ForServer(proxy.Url, RunningServer.Secret, settings);
        var recorder = new ChangeRecorder();
        database.RootReference.Child("Users/u1").ValueChanged += recorder.Handle;
        await recorder.NextAsync();

        // The wait covers two idle time-outs of 1 s, while keep-alives come every 200 ms, about
        // five in each.
        Assert.True(await recorder.StaysQuietAsync(2.5));
        // Quiet alone would prove little: a reopened stream that brings the same value is not
        // reported either, so the connections are counted.
        Assert.Equal(1, proxy.ConnectionsMade);
    }

    public void Dispose() => folder.Dispose();

    private static Func<ServerSettings, ServerSettings> WithKeepAlive(TimeSpan interval) => settings => settings with
    {
        LogRequests = false,
        KeepAliveInterval = interval,
    };
}
