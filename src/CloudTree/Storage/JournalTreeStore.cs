using System.Buffers;
using Microsoft.Win32.SafeHandles;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Storage.Internal;
using RainbowRooms.Shared;

namespace RainbowRooms.CloudTree.Storage;

/// <summary>
/// Keeps the tree in a folder as an append-only journal of writes plus a snapshot. One writer flushes the journal
/// to disk for every batch of writes that queued up meanwhile (group commit), so many concurrent writes share one
/// flush; when the journal has grown enough, the tree is written to a new snapshot and the old journal removed.
/// Journal segments are made ahead full of zeros and written over from the start: where the records end is found
/// by reading them, and the zeros after them are room not yet used.
/// </summary>
public sealed class JournalTreeStore : ITreeStore
{
    private const int MaxBatchBytes = 4 * 1024 * 1024;

    private readonly JournalFolder folder;
    private readonly JournalSettings settings;
    private readonly WriterQueue<PendingAppend> queue = new();
    private readonly Lock loadGate = new();
    private Thread? writer;
    private SafeFileHandle? journal;
    private bool journalPrepared;
    private long segment;
    private long journalBytes;
    private TreeNode? durableRoot;
    private Task compaction = Task.CompletedTask;
    private Task<SafeFileHandle>? nextJournal;
    private Exception? failure;
    private long flushCount;

    // A segment rolls once it holds CompactAfterBytes of records; the room beyond is for the batch that crosses that
    // line. Should a segment outgrow it, the writes after go on at its end, only without the quicker flush.
    private long PreparedBytes => settings.CompactAfterBytes + settings.CompactAfterBytes / 16;

    private JournalTreeStore(JournalFolder folder, JournalSettings settings)
    {
        this.folder = folder;
        this.settings = settings;
    }

    /// <summary>
    /// How many times the journal has been flushed to disk; fewer than the writes when writes arrive together.
    /// </summary>
    public long FlushCount => Interlocked.Read(ref flushCount);

    /// <summary>Bytes of a torn last write found and dropped when the store was loaded.</summary>
    public long DroppedTailBytes { get; private set; }

    /// <summary>
    /// Takes the folder for this process; a second open of the same folder fails until the first is disposed.
    /// </summary>
    public static JournalTreeStore Open(string folderPath, JournalSettings? settings = null) =>
        new(new JournalFolder(folderPath), settings ?? new JournalSettings());

    public Task<TreeNode?> LoadAsync() => Task.Run(Load);

    public Task AppendAsync(TreeWrite write, TreeNode? rootAfter)
    {
        if (writer is null)
        {
            throw new InvalidOperationException("Load the store before writing to it.");
        }

        var record = JournalRecord.Frame(TreeJson.Build(write, static (writer, written) => written.WriteJson(writer), JournalRecord.HeaderBytes));
        var append = new PendingAppend(record, rootAfter);
        return queue.TryAdd(append) ? append.Done.Task : Task.FromException(new ObjectDisposedException(nameof(JournalTreeStore)));
    }

    public async ValueTask DisposeAsync()
    {
        queue.Close();
        if (writer is not null)
        {
            await Task.Run(writer.Join).ConfigureAwait(false);
        }

        try
        {
            await compaction.ConfigureAwait(false);
        }
        catch (IOException)
        {
            // A failed compaction leaves the last snapshot and the journal after it whole; the next run compacts.
        }

        journal?.Dispose();
        if (nextJournal is not null)
        {
            try
            {
                // Left empty, the next segment is removed when the folder is loaded again.
                (await nextJournal.ConfigureAwait(false)).Dispose();
            }
            catch (IOException)
            {
                // It was never written to; the next load makes what it needs.
            }
        }

        queue.Dispose();
        folder.Dispose();
    }

    private TreeNode? Load()
    {
        lock (loadGate)
        {
            if (writer is not null)
            {
                throw new InvalidOperationException("The store is loaded only once.");
            }

            var (root, firstSegment) = folder.ReadSnapshot();
            folder.RemoveSegmentsBefore(firstSegment);
            var segments = folder.SegmentsWithData(out var tornBytes);
            DroppedTailBytes = tornBytes;
            foreach (var replayed in segments)
            {
                root = Replay(replayed, root, isLast: replayed == segments[^1], out journalBytes);
            }

            // The last segment goes on where its records end. Room made ahead is still there unless a torn tail was
            // cut off; without it the flushes change the file's length until the writer rolls to a segment made
            // ahead (see CompactWhenDue).
            segment = segments.Count == 0 ? firstSegment : segments[^1];
            journal = folder.OpenSegment(segment);
            journalPrepared = RandomAccess.GetLength(journal) > journalBytes;
            DirectorySync.Flush(folder.Path);
            durableRoot = root;
            // The writer has a thread of its own, so that its wake-ups never queue behind the requests it serves.
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "Journal writer" };
            writer.Start();
            return root;
        }
    }

    /// <summary>
    /// Applies one segment's writes; recordBytes is where its records end. Zeros after them are room made ahead and
    /// never used, in any segment. Only the segment being written when the process stopped can end in a torn
    /// record; that tail is cut off so that new records follow the last whole one.
    /// </summary>
    private TreeNode? Replay(long replayed, TreeNode? root, bool isLast, out long recordBytes)
    {
        var file = folder.SegmentFile(replayed);
        var data = File.ReadAllBytes(file);
        root = JournalSegment.Replay(data, root, out var wholeBytes);
        recordBytes = wholeBytes;

        if (data.AsSpan(wholeBytes).ContainsAnyExcept((byte)0))
        {
            if (!isLast)
            {
                throw new InvalidDataException($"The journal segment {file} is damaged in the middle of the journal.");
            }

            using var torn = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.None);
            torn.SetLength(wholeBytes);
            torn.Flush(flushToDisk: true);
            DroppedTailBytes += JournalFolder.WrittenBytes(data.AsSpan(wholeBytes));
        }

        return root;
    }

    private void WriteLoop()
    {
        var batch = new List<PendingAppend>();
        var buffer = new ArrayBufferWriter<byte>();
        while (queue.TryTakeOrWait(out var append))
        {
            batch.Clear();
            buffer.ResetWrittenCount();
            do
            {
                batch.Add(append);
                buffer.Write(append.Record.Span);
            }
            while (buffer.WrittenCount < MaxBatchBytes && queue.TryTake(out append));

            if (failure is null)
            {
                try
                {
                    RandomAccess.Write(journal!, buffer.WrittenSpan, journalBytes);
                    DataSync.Flush(journal!);
                    Interlocked.Increment(ref flushCount);
                    journalBytes += buffer.WrittenCount;
                    durableRoot = batch[^1].RootAfter;
                    CompactWhenDue();
                }
                catch (Exception error)
                {
                    // After a failed write the file's end is unknown, so nothing more is written in this run.
                    failure = error;
                }
            }

            foreach (var written in batch)
            {
                if (failure is null)
                {
                    written.Done.TrySetResult();
                }
                else
                {
                    written.Done.TrySetException(new TreeException(TreeErrorKind.StorageFailed, "The database could not store the write.", failure));
                }
            }
        }
    }

    /// <summary>
    /// Starts the next segment and writes the snapshot in the background, so writes go on while it is made. The next
    /// segment is made half way there on a worker: making it durable takes a flush of the folder, and filling it
    /// with zeros takes a while, which every write queued behind the writer would otherwise wait out. A segment
    /// opened at load with no room left was not made ahead, or lost its room to a torn tail, so the writer leaves it
    /// for the next one as soon as that is ready.
    /// </summary>
    private void CompactWhenDue()
    {
        if (nextJournal is null && journalBytes >= settings.CompactAfterBytes / 2)
        {
            var next = segment + 1;
            var prepared = PreparedBytes;
            nextJournal = Task.Run(() => folder.CreateSegment(next, prepared));
        }

        if (!journalPrepared && nextJournal is { IsCompleted: true })
        {
            RollToNextSegment();
            return;
        }

        if (journalBytes < settings.CompactAfterBytes || !compaction.IsCompleted)
        {
            return;
        }

        RollToNextSegment();
        var root = durableRoot;
        var firstUncovered = segment;
        compaction = Task.Run(() =>
        {
            folder.WriteSnapshot(root, firstUncovered);
            folder.RemoveSegmentsBefore(firstUncovered);
        });
    }

    private void RollToNextSegment()
    {
        journal!.Dispose();
        segment++;
        journal = nextJournal!.GetAwaiter().GetResult();
        journalPrepared = true;
        nextJournal = null;
        journalBytes = 0;
    }

    private sealed record PendingAppend(ReadOnlyMemory<byte> Record, TreeNode? RootAfter)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
