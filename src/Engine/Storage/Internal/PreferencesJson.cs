using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace RainbowRooms.Engine.Storage.Internal;

/// The preferences file's format: one JSON object whose values are JSON numbers (32-bit integers) and JSON strings;
/// a journal line is such an object on one line. Anything else is damage, described in words for the log line.
internal static class PreferencesJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Relaxed escaping keeps language names such as "中文" readable for whoever opens the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions LineOptions = WriterOptions with { Indented = false };

    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        [NotNullWhen(true)] out List<KeyValuePair<string, PreferenceValue>>? entries,
        [NotNullWhen(false)] out string? problem)
    {
        entries = null;
        // A file saved by a text editor may start with a byte order mark, which the JSON reader refuses.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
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

            var found = new List<KeyValuePair<string, PreferenceValue>>();
            try
            {
                foreach (var property in root.EnumerateObject())
                {
                    var value = property.Value;
                    if (value.ValueKind == JsonValueKind.String)
                        found.Add(new(property.Name, PreferenceValue.Of(value.GetString()!)));
                    else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                        found.Add(new(property.Name, PreferenceValue.Of(number)));
                    else
                    {
                        problem = value.ValueKind == JsonValueKind.Number
                            ? $"{property.Name} is {value.GetRawText()}, not a 32-bit integer"
                            : $"{property.Name} holds a JSON {Describe(value.ValueKind)}, neither an integer nor a string";
                        return false;
                    }
                }
            }
            catch (InvalidOperationException e)
            {
                // JSON lets a file escape half of a surrogate pair ("\ud800"), which no .NET string can hold.
                problem = $"a text that cannot be read: {e.Message}";
                return false;
            }
            entries = found;
            problem = null;
            return true;
        }
    }

    public static void Write(Stream stream, IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in entries) WriteEntry(writer, key, value);
        writer.WriteEndObject();
    }

    /// One change as a journal line: a one-entry object on a single line, then a line end. JSON keeps line ends
    /// inside strings escaped, so the line end is the only one.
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
        if (value.Text is { } text) writer.WriteString(key, text);
        else writer.WriteNumber(key, value.Integer);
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
