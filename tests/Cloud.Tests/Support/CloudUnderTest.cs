using RainbowRooms.CloudClient;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// A client as the game uses it, on each backend: the real server on a loopback port (on its journal, or on a
/// real etcd member), or the embedded store. All run the game's rules, so a test written once shows that the game
/// behaves the same on each.
/// </summary>
public sealed class CloudUnderTest : IAsyncDisposable
{
    public const string Server = "server";
    public const string ServerOnEtcd = "server on etcd";
    public const string Embedded = "embedded";

    private readonly RunningServer? server;

    private CloudUnderTest(CloudDatabase database, RunningServer? server)
    {
        Database = database;
        this.server = server;
    }

    public static TheoryData<string> Backends => new() { Server, ServerOnEtcd, Embedded };

    public CloudDatabase Database { get; }

    public DatabaseReference Users => Database.RootReference.Child("Users");

    public static async Task<CloudUnderTest> OpenAsync(string backend, TestFolder folder)
    {
        if (backend == Embedded)
        {
            return new CloudUnderTest(CloudDatabase.Embedded(folder.File("embedded"), GameRules.Rules), null);
        }

        var server = await RunningServer.StartOnAsync(backend == ServerOnEtcd ? RunningServer.Etcd : RunningServer.Journal, folder.File("server"), GameRules.Rules);
        return new CloudUnderTest(CloudDatabase.ForServer(server.Url, RunningServer.Secret), server);
    }

    public async ValueTask DisposeAsync()
    {
        await Database.DisposeAsync();
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
