using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace RainbowRooms.Engine.Storage.Internal;

/// <summary>
/// The preferences file's format: one JSON object whose values are JSON numbers (32-bit integers) and JSON strings;
/// a journal line is such an object on one line. Anything else is damage, described in words for the log line: of
/// the whole, or of single entries.
/// </summary>
internal static class PreferencesJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Relaxed escaping keeps language names such as "中文" readable for whoever opens the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions LineOptions = WriterOptions with { Indented = false };

    /// <summary>
    /// Reads a file or a journal line. Bytes that are not one JSON object are refused with the reason. Inside the
    /// object an entry that is neither a 32-bit integer nor a readable string is left out, with its reason in
    /// dropped, and the other entries still count: one damaged value must not cost a child the rest of the progress.
    /// </summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        [NotNullWhen(true)] out List<KeyValuePair<string, PreferenceValue>>? entries,
        [NotNullWhen(false)] out string? problem,
        out List<string> dropped)
    {
        entries = null;
        dropped = [];
        // A file saved by a text editor may start with a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"a JSON {Describe(root.ValueKind)} where an object belongs";
                return false;
            }

            entries = [];
            foreach (var property in root.EnumerateObject())
            {
                if (Entry(property, out var damage) is { } entry)
                {
                    entries.Add(entry);
                }
                else
                {
                    dropped.Add(damage!);
                }
            }
            problem = null;
            return true;
        }
    }

    private static KeyValuePair<string, PreferenceValue>? Entry(JsonProperty property, out string? damage)
    {
        damage = null;
        string name;
        try
        {
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            // JSON lets a file escape half of a surrogate pair ("\ud800"), which no .NET string can hold.
            damage = $"the entry {Shown(property.ToString())} has a name that cannot be read";
            return null;
        }

        var value = property.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return new(name, PreferenceValue.Of(number));
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            try
            {
                return new(name, PreferenceValue.Of(value.GetString()!));
            }
            catch (InvalidOperationException)
            {
                damage = $"{name} holds a text that cannot be read: {Shown(value.GetRawText())}";
                return null;
            }
        }
        damage = value.ValueKind == JsonValueKind.Number
            ? $"{name} is {Shown(value.GetRawText())}, not a 32-bit integer"
            : $"{name} holds a JSON {Describe(value.ValueKind)}, neither an integer nor a string: {Shown(value.GetRawText())}";
        return null;
    }

    // The damaged text goes into the log line, so whoever looks can still see what was there; a long one is cut.
    private static string Shown(string raw) => raw.Length <= 80 ? raw : raw[..80] + "...";

    public static void Write(Stream stream, IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            WriteEntry(writer, key, value);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// One change as a journal line: a one-entry object on a single line, then a line end. JSON keeps line ends
    /// inside strings escaped, so the line end is the only one.
    /// </summary>
    public static byte[] Line(string key, PreferenceValue value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, LineOptions))
        {
            writer.WriteStartObject();
            WriteEntry(writer, key, value);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        if (value.Text is { } text)
        {
            writer.WriteString(key, text);
        }
        else
        {
            writer.WriteNumber(key, value.Integer);
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "object",
        JsonValueKind.String => "string",
        _ => "number",
    };
}
