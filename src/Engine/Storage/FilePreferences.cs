using RainbowRooms.Engine.Storage.Internal;

namespace RainbowRooms.Engine.Storage;

/// The game's preferences as a JSON file, so a child's stars and unlocked rooms survive the game being killed at any
/// moment: each change is written beside the file, flushed to disk and renamed over it before the setter returns.
/// A damaged file is kept aside as a backup and the game starts with defaults. Main thread only.
public sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly string tempPath;
    private readonly string folder;
    private readonly Log log;
    private readonly PreferenceTable table;

    public FilePreferences(string path, Log log)
    {
        this.path = Path.GetFullPath(path);
        tempPath = this.path + ".tmp";
        folder = Path.GetDirectoryName(this.path)!;
        this.log = log;
        table = new PreferenceTable(log);
        RemoveStaleTemp();
        Load();
    }

    public bool HasKey(string key) => table.HasKey(key);
    public bool HasInt(string key) => table.HasInt(key);
    public bool HasString(string key) => table.HasString(key);
    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        table.Set(key, PreferenceValue.Of(value));
        Save();
    }

    public void SetString(string key, string value)
    {
        table.Set(key, PreferenceValue.Of(value));
        Save();
    }

    public void DeleteAll()
    {
        table.Clear();
        Save();
    }

    // A temporary file is left only by a game killed while saving; the real file still holds the store before that
    // change, and the half-written copy is worth nothing.
    private void RemoveStaleTemp()
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving replaces it anyway, or reports why it cannot.
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }

        if (PreferencesJson.TryParse(bytes, out var entries, out var problem))
            foreach (var (key, value) in entries) table.Set(key, value);
        else
            SetAside(problem);
    }

    private void SetAside(string problem)
    {
        var stamped = $"{path}.bak-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        var backup = stamped;
        string kept;
        try
        {
            for (var n = 2; File.Exists(backup); n++) backup = $"{stamped}-{n}";
            File.Move(path, backup);
            kept = $"kept as {backup}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"could not keep a copy ({e.Message})";
        }
        log.Line($"preferences file {path} is unreadable ({problem}); {kept}; starting with defaults");
        Save();
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PreferencesJson.Write(stream, table.Entries);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            DirectorySync.Flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"preferences file {path} could not be saved ({e.Message}); the change holds until the game closes");
        }
    }
}
