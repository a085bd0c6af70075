namespace RainbowRooms.Engine.Storage;

/// <summary>
/// The game's small durable key-value store (stars, unlocked rooms, language, sound on or off). Integers and strings
/// are different kinds: reading a key as the other kind logs the mistake and answers the default, and setting a key
/// replaces whatever kind it held.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    bool HasInt(string key);
    bool HasString(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteAll();
}
