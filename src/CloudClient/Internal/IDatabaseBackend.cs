using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// What a database client needs from where the tree lives: a server over HTTP or the embedded store in the game's
/// data folder. Values travel as JSON bytes both ways; failures are DatabaseExceptions in the returned tasks.
/// </summary>
internal interface IDatabaseBackend : IAsyncDisposable
{
    /// <summary>The text form of a place, for logs.</summary>
    string Describe(TreePath path);

    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>The value at the path, or the query's answer (an object keyed by child key, in query order).</summary>
    Task<byte[]> ReadAsync(TreePath path, TreeQuery? query);

    Task SetAsync(TreePath path, byte[] json);

    /// <summary>Writes the children named in a JSON object, whose keys may be slash paths.</summary>
    Task UpdateAsync(TreePath path, byte[] childrenJson);

    /// <summary>Feeds the listener the place's value and every change until disposed.</summary>
    IDisposable Watch(TreePath path, ValueListener listener);
}
