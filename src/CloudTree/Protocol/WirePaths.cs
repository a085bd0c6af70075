using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Protocol;

/// <summary>
/// How tree paths appear in URLs: every place is its path with ".json" added (/Users/KEY.json, the root /.json),
/// each key percent-encoded. "/.info/connected.json" is the server's own, out of the tree's reach (no key has a dot).
/// </summary>
public static class WirePaths
{
    public const string Suffix = ".json";
    public const string ConnectedPath = "/.info/connected.json";

    public static string ToUrlPath(TreePath path) =>
        "/" + string.Join('/', path.Keys.Select(Uri.EscapeDataString)) + Suffix;
}
