using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// Device credentials of a tree on etcd belong to every server of it: a device registered through one server is
/// served by another at once, a revocation through any of them ends its watch on all of them, and a server started
/// later knows the live credentials and not the revoked ones.
/// </summary>
public sealed class SharedDeviceCredentialTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly string prefix = $"/test-{Guid.NewGuid():N}/";

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task ACredentialIssuedThroughOneServer_ServesThroughAnother_AndARevocationThroughEitherReachesBoth()
    {
        await using var first = await StartNodeAsync("first");
        await using var second = await StartNodeAsync("second");

        var revoked = await first.RegisterAsync("phone-a");
        Assert.Equal(200, (await second.SendAsync(HttpMethod.Put, "/Users/a1.json", UserRecord.Json("a1", "phone-a", 3), revoked)).Status);
        var (status, opened) = await RawEventStream.OpenAsync(first, "/Users/a1.json", revoked);
        Assert.Equal(200, status);
        using var stream = opened!;
        Assert.Equal("put", (await stream.NextChangeAsync()).Name);

        var id = Assert.Single((await second.GetAsync("/.devices.json")).Json.EnumerateObject()).Name;
        Assert.Equal(200, (await second.SendAsync(HttpMethod.Delete, $"/.devices/{id}.json")).Status);

        Assert.True(await stream.EndsAsync());
        Assert.Equal(401, (await first.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: revoked)).Status);
        Assert.Equal("{}", (await first.GetAsync("/.devices.json")).Body);

        var live = await second.RegisterAsync("phone-a");
        await using var later = await StartNodeAsync("later");
        Assert.Equal(200, (await later.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: live)).Status);
        Assert.Equal(401, (await later.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: revoked)).Status);
        Assert.Single((await later.GetAsync("/.devices.json")).Json.EnumerateObject());
    }

    private async Task<RunningServer> StartNodeAsync(string name)
    {
        var etcd = await EtcdCluster.SharedAsync();
        return await RunningServer.StartAsync(folder.File(name), GameRules.Rules, settings => settings with
        {
            Etcd = new EtcdSettings { Endpoints = etcd.EndpointUris, Prefix = prefix },
        });
    }
}
