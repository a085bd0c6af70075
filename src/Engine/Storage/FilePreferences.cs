using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage.Internal;
using RainbowRooms.Shared;

namespace RainbowRooms.Engine.Storage;

/// <summary>
/// The game's preferences as a JSON file, so a child's stars and unlocked rooms survive the game being killed at any
/// moment. A change is appended to a journal beside the file before its setter returns, and flushed to the disk
/// by a worker thread straight after, so a room change never waits for the disk (a power cut can cost the last
/// moment's changes, never the file). Opening folds the journal into the file: written beside it, flushed and
/// renamed over it, then the journal emptied. A file that cannot be read as a whole is moved aside as a backup and
/// the game starts with defaults; a damaged entry is left out (the file copied aside first) and the others kept.
/// Main thread only.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    // A long session folds its journal into the file once it grows this long, so reading it at the next start
    // stays quick.
    internal const long FoldingLength = 64 * 1024;

    private readonly string path;
    private readonly string tempPath;
    private readonly string folder;
    private readonly Log log;
    private readonly PreferenceTable table;
    private readonly PreferencesJournal journal;
    private bool saveFailed;

    public FilePreferences(string path, Log log)
    {
        this.path = Path.GetFullPath(path);
        tempPath = this.path + ".tmp";
        folder = Path.GetDirectoryName(this.path)!;
        this.log = log;
        table = new PreferenceTable(log);
        journal = new PreferencesJournal(this.path + ".journal", log);
        RemoveStaleTemp();
        var rewrite = !Load();
        foreach (var (key, value) in journal.Read())
        {
            table.Set(key, value);
        }

        if (rewrite || journal.Length > 0 || !journal.Exists)
        {
            Fold();
        }
    }

    public bool HasKey(string key) => table.HasKey(key);
    public bool HasInt(string key) => table.HasInt(key);
    public bool HasString(string key) => table.HasString(key);
    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Save(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Save(key, PreferenceValue.Of(value));

    public void DeleteAll()
    {
        table.Clear();
        Fold();
    }

    // After a failed save the whole store is written, so the change that failed is saved with the next one.
    private void Save(string key, PreferenceValue value)
    {
        table.Set(key, value);
        if (saveFailed || journal.Length >= FoldingLength)
        {
            Fold();
            return;
        }
        try
        {
            journal.Append(key, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailedSave(e);
        }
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

    // False when the file must be written again: it was set aside, or some of its entries were damaged.
    private bool Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return false;
        }

        if (!PreferencesJson.TryParse(bytes, out var entries, out var problem, out var dropped))
        {
            SetAside(problem);
            return false;
        }
        foreach (var (key, value) in entries)
        {
            table.Set(key, value);
        }

        if (dropped.Count == 0)
        {
            return true;
        }
        // The file is written again without the damaged entries, so the next start reads it cleanly; the copy keeps
        // what they held.
        log.Line($"preferences file {path} has damaged entries ({string.Join("; ", dropped)}); {KeepAside(move: false)}; " +
                 $"the other {entries.Count} entries are kept");
        return false;
    }

    private void SetAside(string problem) =>
        log.Line($"preferences file {path} is unreadable ({problem}); {KeepAside(move: true)}; starting with defaults");

    // A copy of the file as it was, beside it under a name of its own; says in words where it went, for the log.
    private string KeepAside(bool move)
    {
        var stamped = $"{path}.bak-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        var backup = stamped;
        try
        {
            for (var n = 2; File.Exists(backup); n++)
            {
                backup = $"{stamped}-{n}";
            }

            if (move)
            {
                File.Move(path, backup);
            }
            else
            {
                File.Copy(path, backup);
            }

            return $"kept as {backup}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep a copy ({e.Message})";
        }
    }

    // The journal is emptied only once the file holding its changes is on the disk under its real name; a kill in
    // between leaves lines the file already holds, and reading them again changes nothing.
    private void Fold()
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
            journal.Clear();
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailedSave(e);
        }
    }

    private void ReportFailedSave(Exception e)
    {
        saveFailed = true;
        log.Line($"preferences file {path} could not be saved ({e.Message}); the change holds until the game closes");
    }
}
