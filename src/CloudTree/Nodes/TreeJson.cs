using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// Converts between JSON text and tree nodes. Arrays are stored as branches keyed "0", "1", ... and read back as
/// arrays while more than half of their slots are filled; null values and empty objects are simply not stored.
/// </summary>
public static class TreeJson
{
    private const string ParseError = "Invalid data; couldn't parse JSON object, array, or value.";

    private const int MaxSpareBytes = 64 * 1024;
    private const int MaxCachedBytes = 4 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? spareBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? spareWriter;

    /// <summary>
    /// 2^53: from here on a number no longer keeps every integer, so a larger one would be stored changed.
    /// </summary>
    private const double MaxSafeNumber = 9007199254740992;

    /// <summary>
    /// Reads a value that will sit at the given depth below the root, so the whole tree stays within its depth.
    /// </summary>
    public static TreeNode? Parse(ReadOnlySpan<byte> utf8, int depth = 0)
    {
        using var document = ParseDocument(utf8);
        return FromElement(document.RootElement, depth);
    }

    public static TreeNode? Parse(string json, int depth = 0)
    {
        using var document = ParseDocument(json);
        return FromElement(document.RootElement, depth);
    }

    /// <summary>Opens JSON text for reading, turning a syntax error into the database's own refusal.</summary>
    public static JsonDocument ParseDocument(ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new TreeException(TreeErrorKind.InvalidData, "Invalid data; the JSON text is not valid UTF-8.");
        }

        try
        {
            var reader = new Utf8JsonReader(utf8);
            return JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException)
        {
            throw new TreeException(TreeErrorKind.InvalidData, ParseError);
        }
    }

    public static JsonDocument ParseDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (Exception error) when (error is JsonException or ArgumentException)
        {
            // ArgumentException: the text holds half of a UTF-16 surrogate pair.
            throw new TreeException(TreeErrorKind.InvalidData, ParseError);
        }
    }

    public static TreeNode? FromElement(JsonElement element, int depth = 0)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return TreeLeaf.FromString(StringOf(element));
            case JsonValueKind.Number:
                return element.TryGetDouble(out var number) && Math.Abs(number) < MaxSafeNumber
                    ? TreeLeaf.FromNumber(number)
                    : throw new TreeException(TreeErrorKind.InvalidData, "Invalid data; numbers must lie strictly between -2^53 and 2^53.");
            case JsonValueKind.True:
                return TreeLeaf.True;
            case JsonValueKind.False:
                return TreeLeaf.False;
            case JsonValueKind.Object:
                CheckDepth(depth + 1);
                return TreeBranch.FromChildren(ObjectChildren(element, depth + 1));
            case JsonValueKind.Array:
                CheckDepth(depth + 1);
                return TreeBranch.FromChildren(ArrayChildren(element, depth + 1));
            default:
                return null;
        }
    }

    /// <summary>
    /// A JSON string as text. "\ud800" (half a surrogate pair) is valid JSON but no text at all, so it is refused as data.
    /// </summary>
    public static string StringOf(JsonElement element)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw HalfSurrogate();
        }
    }

    /// <summary>A property name as text, refused like StringOf when it holds half a surrogate pair.</summary>
    public static string NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw HalfSurrogate();
        }
    }

    public static void Write(Utf8JsonWriter writer, TreeNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case TreeLeaf leaf:
                WriteLeaf(writer, leaf);
                break;
            case TreeBranch { ArrayLength: not null } branch:
                // An array's keys are all indexes, and a branch keeps them in order of value: gaps read as null.
                writer.WriteStartArray();
                var next = 0;
                foreach (var (key, child) in branch.Children)
                {
                    TreeKeys.TryParseInteger(key, out var index);
                    for (; next < index; next++)
                    {
                        writer.WriteNullValue();
                    }

                    Write(writer, child);
                    next++;
                }

                writer.WriteEndArray();
                break;
            case TreeBranch branch:
                writer.WriteStartObject();
                foreach (var (key, child) in branch.Children)
                {
                    writer.WritePropertyName(key);
                    Write(writer, child);
                }

                writer.WriteEndObject();
                break;
        }
    }

    public static byte[] ToUtf8(TreeNode? node) => Build(writer => Write(writer, node));

    /// <summary>
    /// The node's JSON, kept with a small branch for the next read of the same version (a player's record is read
    /// far more often than it is written). The bytes are shared by all who read that version: never change them.
    /// </summary>
    public static byte[] CachedUtf8(TreeNode? node)
    {
        if (node is not TreeBranch branch)
        {
            return ToUtf8(node);
        }

        if (branch.Utf8 is { } kept)
        {
            return kept;
        }

        var bytes = ToUtf8(branch);
        if (bytes.Length <= MaxCachedBytes)
        {
            branch.Utf8 = bytes;
        }

        return bytes;
    }

    /// <summary>
    /// Writes JSON the way the whole database does: compact, with only the characters JSON requires escaped
    /// (room names and messages stay readable in the journal and in answers).
    /// </summary>
    public static byte[] Build(Action<Utf8JsonWriter> write) => Build(write, static (writer, build) => build(writer));

    /// <summary>
    /// The same with the state the writing needs handed in, so that a static lambda serves and no delegate is made
    /// for each call (the journal and the answers to writes build one for every request). With headroom, the JSON
    /// starts that many bytes into the array, so a caller can put a header before it without copying it again.
    /// </summary>
    public static byte[] Build<TState>(TState state, Action<Utf8JsonWriter, TState> write, int headroom = 0)
    {
        // Every answer is built here, so each thread keeps its buffer and writer; a build inside a build gets its own.
        var buffer = spareBuffer ?? new ArrayBufferWriter<byte>();
        var writer = spareWriter ?? new Utf8JsonWriter(buffer, WriterOptions);
        (spareBuffer, spareWriter) = (null, null);
        try
        {
            writer.Reset(buffer);
            write(writer, state);
            writer.Flush();
            var built = new byte[headroom + buffer.WrittenCount];
            buffer.WrittenSpan.CopyTo(built.AsSpan(headroom));
            return built;
        }
        finally
        {
            buffer.ResetWrittenCount();
            writer.Reset();
            if (buffer.Capacity <= MaxSpareBytes)
            {
                spareBuffer = buffer;
            }

            spareWriter = writer;
        }
    }

    public static string ToJson(TreeNode? node) => System.Text.Encoding.UTF8.GetString(ToUtf8(node));

    private static void WriteLeaf(Utf8JsonWriter writer, TreeLeaf leaf)
    {
        switch (leaf.Kind)
        {
            case JsonValueKind.String:
                writer.WriteStringValue(leaf.StringValue);
                break;
            case JsonValueKind.Number:
                writer.WriteNumberValue(leaf.NumberValue);
                break;
            default:
                writer.WriteBooleanValue(leaf.Kind == JsonValueKind.True);
                break;
        }
    }

    private static IEnumerable<KeyValuePair<string, TreeNode>> ObjectChildren(JsonElement element, int depth)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = NameOf(property);
            TreeKeys.Check(key);
            if (FromElement(property.Value, depth) is { } child)
            {
                yield return new(key, child);
            }
        }
    }

    private static IEnumerable<KeyValuePair<string, TreeNode>> ArrayChildren(JsonElement element, int depth)
    {
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (FromElement(item, depth) is { } child)
            {
                yield return new(index.ToString(), child);
            }

            index++;
        }
    }

    private static TreeException HalfSurrogate() =>
        new(TreeErrorKind.InvalidData, "Invalid data; a string holds half of a UTF-16 surrogate pair.");

    private static void CheckDepth(int depth)
    {
        if (depth > TreePath.MaxDepth)
        {
            throw new TreeException(TreeErrorKind.InvalidData, $"Data may be at most {TreePath.MaxDepth} levels deep below the root.");
        }
    }
}
