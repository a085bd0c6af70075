using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage.Internal;

namespace RainbowRooms.Engine.Storage;

/// <summary>
/// A preferences store that lives only as long as the game does, for tests and for runs that must leave no trace.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable table;

    public MemoryPreferences(Log? log = null) => table = new PreferenceTable(log ?? Log.Silent());

    public bool HasKey(string key) => table.HasKey(key);
    public bool HasInt(string key) => table.HasInt(key);
    public bool HasString(string key) => table.HasString(key);
    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetInt(string key, int value) => table.Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => table.Set(key, PreferenceValue.Of(value));
    public void DeleteAll() => table.Clear();
}
