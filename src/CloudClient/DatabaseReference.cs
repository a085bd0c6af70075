using System.Text;
using System.Text.Json;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudClient;

/// <summary>
/// One place of the database ("Users", "Users/KEY"). References are cheap values: two references to the same place
/// are equal, and a listener added through one can be removed through the other.
/// </summary>
public sealed class DatabaseReference : IEquatable<DatabaseReference>
{
    private readonly CloudDatabase database;
    private readonly TreePath path;

    internal DatabaseReference(CloudDatabase database, TreePath path)
    {
        this.database = database;
        this.path = path;
    }

    /// <summary>The last key of the place; null for the root.</summary>
    public string? Key => path.LastKey;

    /// <summary>The place as a slash path from the root ("/Users/KEY").</summary>
    public string Path => path.ToString();

    /// <summary>
    /// Raised on a worker thread with the place's value when first added, then whenever the value changes.
    /// </summary>
    public event EventHandler<ValueChangedEventArgs> ValueChanged
    {
        add => database.AddListener(path, value);
        remove => database.RemoveListener(path, value);
    }

    /// <summary>
    /// The place below this one at a key or slash path; a forbidden key is a programming error (ArgumentException).
    /// </summary>
    public DatabaseReference Child(string childPath)
    {
        try
        {
            return new DatabaseReference(database, path.Append(TreePath.Parse(childPath)));
        }
        catch (TreeException invalid)
        {
            throw new ArgumentException(invalid.Message, nameof(childPath));
        }
    }

    /// <summary>
    /// A child at a new push key, made here without asking the database: keys sort in the order they were made.
    /// </summary>
    public DatabaseReference Push() => new(database, path.Child(database.NewPushKey()));

    public Task<DataSnapshot> GetValueAsync() => database.ReadAsync(path, null);

    /// <summary>Replaces the value of the place with the JSON text (null deletes it).</summary>
    public Task SetRawJsonValueAsync(string json) => database.SetAsync(path, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Writes only the named children (keys may be slash paths), all in one write; the others stay as they are.
    /// </summary>
    public Task UpdateChildrenAsync(IDictionary<string, object?> children)
    {
        byte[] json;
        try
        {
            json = JsonSerializer.SerializeToUtf8Bytes(children);
        }
        catch (Exception error) when (error is NotSupportedException or JsonException)
        {
            return Task.FromException(new DatabaseException(new DatabaseError(DatabaseErrorKind.InvalidRequest, error.Message)));
        }

        return database.UpdateAsync(path, json);
    }

    /// <summary>A query of this place's children ordered by the value of the named child.</summary>
    public DatabaseQuery OrderByChild(string childPath)
    {
        try
        {
            return new DatabaseQuery(database, path, new TreeQuery(QueryOrder.ByChild(childPath)));
        }
        catch (TreeException invalid)
        {
            throw new ArgumentException(invalid.Message, nameof(childPath));
        }
    }

    public override string ToString() => database.Describe(path);

    public bool Equals(DatabaseReference? other) => other is not null && other.database == database && other.path.Equals(path);

    public override bool Equals(object? obj) => Equals(obj as DatabaseReference);

    public override int GetHashCode() => path.GetHashCode();
}
