using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Engine.Storage.Internal;

/// <summary>
/// The entries of a preferences store and the rule between kinds. Reading an integer key as a string (or the reverse)
/// is a mistake in the game's code, so every such read is logged, and the caller gets its default as for a missing key.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);
    private readonly Log log;

    public PreferenceTable(Log log) => this.log = log;

    public IReadOnlyDictionary<string, PreferenceValue> Entries => entries;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public bool HasInt(string key) => entries.TryGetValue(key, out var value) && !value.IsString;

    public bool HasString(string key) => entries.TryGetValue(key, out var value) && value.IsString;

    public int GetInt(string key, int defaultValue)
    {
        if (!entries.TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        if (!value.IsString)
        {
            return value.Integer;
        }

        log.Line($"preference {key} holds a string, not an integer");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        if (!entries.TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        if (value.Text is { } text)
        {
            return text;
        }

        log.Line($"preference {key} holds an integer, not a string");
        return defaultValue;
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
    }

    public void Clear() => entries.Clear();
}
