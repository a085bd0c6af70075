using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudClient;

/// <summary>A query of a place's children, read once; the answer's children come in the query's order.</summary>
public sealed class DatabaseQuery
{
    private readonly CloudDatabase database;
    private readonly TreePath path;
    private readonly TreeQuery query;

    internal DatabaseQuery(CloudDatabase database, TreePath path, TreeQuery query)
    {
        this.database = database;
        this.path = path;
        this.query = query;
    }

    /// <summary>Only the children whose ordered value equals the string.</summary>
    public DatabaseQuery EqualTo(string value) => new(database, path, query with { EqualTo = new QueryBound(TreeLeaf.FromString(value)) });

    public Task<DataSnapshot> GetValueAsync() => database.ReadAsync(path, query);
}
