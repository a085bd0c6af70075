// json-server, the peer every cloud figure is compared with, as a child process holding the same 1,000 player
// records, and the requests that read and patch them there.
namespace RainbowRooms.Bench.Cloud;

public static class PeerServer
{
    public static async Task<ChildServer> StartAsync(string scratch)
    {
        var peerFolder = PeerFolder.Find();
        var peerDatabase = Path.Combine(scratch, "peer-db.json");
        await File.WriteAllTextAsync(peerDatabase, PlayerRecords.PeerDatabase());
        return await ChildServer.StartAsync("node",
            port => [Path.Combine(peerFolder, "node_modules", "json-server", "lib", "cli", "bin.js"), "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quiet", peerDatabase],
            "users/" + PlayerRecords.Key(0), peerFolder);
    }

    public static LoadRequest Get(int connection, int count) => new("GET", $"users/{PlayerRecords.Key(connection * 37 + count)}");

    public static LoadRequest Patch(int connection, int count) => new("PATCH", $"users/{PlayerRecords.Key(connection)}", PlayerRecords.StarsJson(count));
}
