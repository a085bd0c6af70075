using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Shared;

namespace RainbowRooms.Engine.Storage.Internal;

/// <summary>
/// The changes made since the preferences file was last written: one JSON object a line, appended as each is made.
/// An append is a single small write, which the operating system keeps from then on even if the game is killed; a
/// worker thread then flushes the journal to the disk, so the frame that made the change never waits for the disk.
/// A line cut off by a kill or a power cut has no line end, and reading drops it.
/// </summary>
internal sealed class PreferencesJournal
{
    private readonly string folder;
    private readonly Log log;
    private int flushQueued;

    public PreferencesJournal(string path, Log log)
    {
        Path = path;
        folder = System.IO.Path.GetDirectoryName(path)!;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>Bytes appended since the journal was last emptied, or found in it when it was read.</summary>
    public long Length { get; private set; }

    public bool Exists => File.Exists(Path);

    /// <summary>
    /// Every change of the whole lines, oldest first. A damaged line is logged and skipped: the lines after it are
    /// later changes and still hold.
    /// </summary>
    public List<KeyValuePair<string, PreferenceValue>> Read()
    {
        var changes = new List<KeyValuePair<string, PreferenceValue>>();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return changes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"preferences journal {Path} cannot be read ({e.Message}); its changes are lost");
            return changes;
        }
        Length = bytes.Length;
        var rest = bytes.AsMemory();
        for (var line = 1; rest.Span.IndexOf((byte)'\n') is var end and >= 0; line++)
        {
            if (!PreferencesJson.TryParse(rest[..end], out var entries, out var problem, out var dropped))
            {
                log.Line($"preferences journal {Path}: line {line} is damaged ({problem}); its change is lost");
            }
            else
            {
                changes.AddRange(entries);
                if (dropped.Count > 0)
                {
                    log.Line($"preferences journal {Path}: line {line} is damaged ({string.Join("; ", dropped)}); its change is lost");
                }
            }
            rest = rest[(end + 1)..];
        }
        return changes;
    }

    /// <summary>
    /// Appends one change. Throws IOException or UnauthorizedAccessException when the journal cannot be written.
    /// </summary>
    public void Append(string key, PreferenceValue value)
    {
        var line = PreferencesJson.Line(key, value);
        using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
        {
            stream.Write(line);
        }

        Length += line.Length;
        if (Interlocked.Exchange(ref flushQueued, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static journal => journal.Flush(), this, preferLocal: false);
        }
    }

    /// <summary>
    /// Empties the journal, on the disk before it returns: the preferences file holds every change by then. Throws
    /// as Append does.
    /// </summary>
    public void Clear()
    {
        var created = !Exists;
        using (var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
        {
            stream.Flush(flushToDisk: true);
        }

        if (created)
        {
            DirectorySync.Flush(folder);
        }

        Length = 0;
    }

    // NOTE: the flag drops before the flush starts, so a change appended during a flush queues the next one: every
    // append is followed by a flush that began after it.
    private void Flush()
    {
        Volatile.Write(ref flushQueued, 0);
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The data folder went away with its game; there is nothing left to flush.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"preferences journal {Path} could not be flushed to the disk ({e.Message})");
        }
    }
}
