using System.Collections.Concurrent;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The places requests name, each parsed once. A game reads and writes the same record again and again, and parsing
/// its URL anew every time made most of what a read allocated, so most of the collections a stream of reads causes.
/// A path is immutable, so one parse serves every request that names it. Past a bound the cache starts over, so that
/// clients naming ever new places cannot make it grow.
/// </summary>
internal sealed class TreePathCache
{
    public const int Capacity = 8192;

    private readonly ConcurrentDictionary<string, TreePath> paths = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TreePath>.AlternateLookup<ReadOnlySpan<char>> byText;
    private int added;

    public TreePathCache()
    {
        byText = paths.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The path of text ("/Users/KEY"); a key the tree does not allow throws as TreePath.Parse does.</summary>
    public TreePath Parse(ReadOnlySpan<char> text)
    {
        if (byText.TryGetValue(text, out var known))
        {
            return known;
        }

        var key = text.ToString();
        var path = TreePath.Parse(key);
        if (Interlocked.Increment(ref added) > Capacity)
        {
            paths.Clear();
            Volatile.Write(ref added, 1);
        }

        paths.TryAdd(key, path);
        return path;
    }
}
