using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// "devices --data DIR list" and "devices --data DIR revoke ID": the operator's listing and revocation on the
/// data folder of a stopped server (a running one holds the folder; use its REST calls with the secret instead).
/// </summary>
internal static class DeviceCommand
{
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output)
    {
        if (args is not (["--data", _, "list"] or ["--data", _, "revoke", _]))
        {
            throw new ArgumentException("devices needs --data DIR and then list or revoke ID.");
        }

        await using var store = JournalTreeStore.Open(args[1]);
        using var registry = DeviceRegistry.Open(args[1]);
        if (args[2] == "list")
        {
            foreach (var credential in registry.List())
            {
                output.WriteLine($"{credential.Id}  {credential.Issued:u}  {credential.DeviceId}");
            }

            output.WriteLine($"{registry.Count} device credentials");
            return 0;
        }

        if (registry.Revoke(args[3]))
        {
            output.WriteLine($"revoked {args[3]}");
            return 0;
        }

        output.WriteLine($"no device credential has the id {args[3]}");
        return 1;
    }
}
