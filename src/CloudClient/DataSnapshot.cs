using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudClient;

/// <summary>
/// The value of one place as it was read: its key, its children (in the order the database gave them, which for a
/// query is the query's order) and its JSON text.
/// </summary>
public sealed class DataSnapshot
{
    private readonly JsonElement value;

    private DataSnapshot(string? key, JsonElement value)
    {
        Key = key;
        this.value = value;
    }

    /// <summary>The place's key; null for the root.</summary>
    public string? Key { get; }

    /// <summary>False for an absent value, and for a query that matched nothing.</summary>
    public bool Exists => value.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => false,
        JsonValueKind.Object or JsonValueKind.Array => HasChildren,
        _ => true,
    };

    public bool HasChildren => Children.Any();

    public int ChildrenCount => Children.Count();

    public IEnumerable<DataSnapshot> Children => value.ValueKind switch
    {
        JsonValueKind.Object => value.EnumerateObject().Select(child => new DataSnapshot(child.Name, child.Value)),
        JsonValueKind.Array => value.EnumerateArray()
            .Select((child, index) => new DataSnapshot(index.ToString(), child))
            .Where(child => child.value.ValueKind != JsonValueKind.Null),
        _ => [],
    };

    public DataSnapshot Child(string path)
    {
        var snapshot = this;
        foreach (var key in TreePath.Parse(path).Keys)
        {
            snapshot = snapshot.Children.FirstOrDefault(child => child.Key == key) ?? new DataSnapshot(key, default);
        }

        return snapshot;
    }

    /// <summary>The value's JSON text, or null when there is no value.</summary>
    public string? GetRawJsonValue() => Exists ? value.GetRawText() : null;

    /// <summary>Reads an answer of the database; anything but JSON is a malformed answer.</summary>
    internal static DataSnapshot Parse(string? key, ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var document = JsonDocument.ParseValue(ref reader);
            return new DataSnapshot(key, document.RootElement.Clone());
        }
        catch (JsonException error)
        {
            throw new DatabaseException(new DatabaseError(DatabaseErrorKind.MalformedAnswer, $"The database's answer is not JSON: {error.Message}"));
        }
    }
}
