using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.Shared;

namespace RainbowRooms.CloudTree.Storage.Internal;

/// <summary>
/// The files of a journal store: "tree.snapshot" (the whole tree, and the first journal segment it does not
/// cover) and the segments "journal.000001", ... written after it. A "lock" file keeps a second process out.
/// </summary>
internal sealed class JournalFolder : IDisposable
{
    private const string SnapshotName = "tree.snapshot";
    private const string SegmentPrefix = "journal.";
    private const int PrepareChunkBytes = 256 * 1024;

    private readonly FileStream lockFile;

    public JournalFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
        try
        {
            lockFile = new FileStream(System.IO.Path.Combine(Path, "lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new IOException($"The data folder {Path} is in use by another process.");
        }
    }

    public string Path { get; }

    private string SnapshotFile => System.IO.Path.Combine(Path, SnapshotName);

    public string SegmentFile(long segment) =>
        System.IO.Path.Combine(Path, SegmentPrefix + segment.ToString("D6", CultureInfo.InvariantCulture));

    public List<long> Segments() =>
        Directory.EnumerateFiles(Path, SegmentPrefix + "*")
            .Select(file => long.TryParse(System.IO.Path.GetFileName(file)[SegmentPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var segment) ? segment : -1)
            .Where(segment => segment > 0)
            .Order()
            .ToList();

    /// <summary>
    /// The segments, oldest first, after removing the ones at the end that hold no whole record: a segment made ahead
    /// of the roll to it and never written (or whose first write was cut short, and so never answered) must not make
    /// the one before it, which may end in a torn record, look like the middle. tornBytes counts what such a cut
    /// write had put in them; zeros made ahead count for nothing.
    /// </summary>
    public List<long> SegmentsWithData(out long tornBytes)
    {
        var segments = Segments();
        var removed = false;
        tornBytes = 0;
        while (segments.Count > 0 && !StartsWithRecord(SegmentFile(segments[^1])))
        {
            tornBytes += WrittenBytes(File.ReadAllBytes(SegmentFile(segments[^1])));
            File.Delete(SegmentFile(segments[^1]));
            segments.RemoveAt(segments.Count - 1);
            removed = true;
        }

        if (removed)
        {
            DirectorySync.Flush(Path);
        }

        return segments;
    }

    /// <summary>
    /// Makes a new segment of preparedBytes zeros and makes it and its entry in the folder durable. Writing into room
    /// that is already there and flushed changes no metadata, so the journal's flushes then need no commit of the
    /// file system's own journal (see DataSync). A stretch of zeros never reads as a record.
    /// </summary>
    public SafeFileHandle CreateSegment(long segment, long preparedBytes)
    {
        var file = File.OpenHandle(SegmentFile(segment), FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            var zeros = new byte[(int)Math.Clamp(preparedBytes, 1, PrepareChunkBytes)];
            for (long offset = 0; offset < preparedBytes; offset += zeros.Length)
            {
                RandomAccess.Write(file, zeros.AsSpan(0, (int)Math.Min(zeros.Length, preparedBytes - offset)), offset);
                RandomAccess.FlushToDisk(file);
            }

            DirectorySync.Flush(Path);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Opens a segment to go on writing it, making it when there is none.</summary>
    public SafeFileHandle OpenSegment(long segment) =>
        File.OpenHandle(SegmentFile(segment), FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);

    /// <summary>
    /// The tree of the last snapshot and the first segment to replay after it; an empty tree and segment 1 when there
    /// is no snapshot yet. A damaged snapshot stops the load, since it was written whole before it replaced anything.
    /// </summary>
    public (TreeNode? Root, long FirstSegment) ReadSnapshot()
    {
        if (!File.Exists(SnapshotFile))
        {
            return (null, 1);
        }

        var data = File.ReadAllBytes(SnapshotFile);
        var records = JournalRecord.ReadAll(data, out var wholeBytes);
        if (records.Count != 1 || wholeBytes != data.Length)
        {
            throw new InvalidDataException($"The snapshot {SnapshotFile} is damaged.");
        }

        using var document = JsonDocument.Parse(data.AsMemory(records[0]));
        return (TreeJson.FromElement(document.RootElement.GetProperty("root")), document.RootElement.GetProperty("journal").GetInt64());
    }

    /// <summary>
    /// Writes the snapshot beside the old one and renames it into place, so a crash leaves one or the other whole.
    /// </summary>
    public void WriteSnapshot(TreeNode? root, long firstSegment)
    {
        var payload = TreeJson.Build(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("journal", firstSegment);
            writer.WritePropertyName("root");
            TreeJson.Write(writer, root);
            writer.WriteEndObject();
        });
        var record = new ArrayBufferWriter<byte>(payload.Length + JournalRecord.HeaderBytes);
        JournalRecord.Write(record, payload);

        var temporary = SnapshotFile + ".new";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 0))
        {
            file.Write(record.WrittenSpan);
            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, SnapshotFile, overwrite: true);
        DirectorySync.Flush(Path);
    }

    /// <summary>
    /// Removes segments a snapshot covers, including any left by a crash between the snapshot and this clean-up.
    /// </summary>
    public void RemoveSegmentsBefore(long firstSegment)
    {
        foreach (var segment in Segments().Where(segment => segment < firstSegment))
        {
            File.Delete(SegmentFile(segment));
        }

        DirectorySync.Flush(Path);
    }

    public void Dispose() => lockFile.Dispose();

    /// <summary>How many bytes data holds from its first to its last that is not zero: what a write put in room made ahead.</summary>
    public static long WrittenBytes(ReadOnlySpan<byte> data)
    {
        var first = data.IndexOfAnyExcept((byte)0);
        return first < 0 ? 0 : data.LastIndexOfAnyExcept((byte)0) - first + 1;
    }

    private static bool StartsWithRecord(string file)
    {
        using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[JournalRecord.HeaderBytes];
        if (RandomAccess.Read(handle, header, 0) < header.Length)
        {
            return false;
        }

        var length = JournalRecord.PayloadLength(header);
        if (length == 0 || length > RandomAccess.GetLength(handle) - header.Length)
        {
            return false;
        }

        var record = new byte[header.Length + length];
        return RandomAccess.Read(handle, record, 0) == record.Length && JournalRecord.ReadAll(record, out _).Count == 1;
    }
}
