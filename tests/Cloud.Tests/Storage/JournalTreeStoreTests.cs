/*
 * Runs the journal store through TreeDatabase on real files and checks what a later open reads
 * back. Most tests write inside a block whose end closes the database, sometimes rewrite the
 * journal files by hand as a stopped process could have left them, then open the same folder again
 * and compare the tree's JSON. The block matters because a folder can be open in one store at a
 * time. Set, Update and OpenAsync build the writes and the usual opening; tests that need the
 * store's counters or other settings open the store themselves.
 */
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.Cloud.Tests.Storage;

/// <summary>
/// The journal store: everything written is there after reopening, a torn last record is dropped, compaction keeps
/// the folder small without losing writes, and concurrent writes share flushes.
/// </summary>
public sealed class JournalTreeStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, each theory row included, so no
    /// case finds another's journal here.
    /// </summary>
    private readonly TestFolder folder = new();

    [Fact]
    public async Task Reopen_GivesBackEverySetUpdateAndDelete()
    {
        // The database must be closed before the folder is opened again below, since a second open
        // is refused while the first lasts.
        await using (var database = await OpenAsync())
        {
            await database.WriteAsync(Auth.Operator, Set("/Scores/a", """{"score":1,"name":"Ann"}"""));
            await database.WriteAsync(Auth.Operator, Set("/Scores/b", """{"score":2}"""));
            // The key a/score is a path below /Scores: it changes that one value to 5 and leaves
            // a's name alone, while c is added whole. The null set on the next line then deletes
            // b.
            await database.WriteAsync(Auth.Operator, Update("/Scores", """{"a/score":5,"c":{"score":3}}"""));
            await database.WriteAsync(Auth.Operator, Set("/Scores/b", "null"));
        }

        await using var reopened = await OpenAsync();
        // The text is compared exactly, so key order counts: name comes before score although
        // score was written first.
        Assert.Equal("""{"a":{"name":"Ann","score":5},"c":{"score":3}}""", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores"))));
    }

    [Theory]
    [InlineData("cut the last record in half")]
    [InlineData("cut the last record to part of its header")]
    [InlineData("flip a byte of the last record")]
    [InlineData("append garbage")]
    [InlineData("cut the last record in half, in room made ahead")]
    public async Task TornTail_IsDropped_AndTheStoreGoesOnFromTheLastWholeRecord(string damage)
    {
        await using (var database = await OpenAsync())
        {
            for (var index = 0; index < 10; index++)
            {
                await database.WriteAsync(Auth.Operator, Set($"/Scores/s{index}", index.ToString()));
            }
        }

        // Single fails the test if closing left more than one segment. The cuts below count back
        // from the end of this file, so they also need it to end with the last record, with no
        // unused zeros after it.
        var journal = Directory.GetFiles(folder.Path, "journal.*").Single();
        var bytes = File.ReadAllBytes(journal);
        // A record is an 8-byte header followed by the payload, here rebuilt from the same write
        // to learn its length. Each damage is measured from this number.
        var lastRecordLength = 8 + TreeJson.Build(Set("/Scores/s9", "9").WriteJson).Length;
        // Garbage after the last record leaves s9 whole; every other damage spoils the record that
        // holds it.
        var keepsLastWrite = damage.StartsWith("append");
        // Cutting all but 5 bytes of the record leaves less than its 8-byte header. The flipped
        // byte lies in the payload, so the length still fits and only the content is wrong, which
        // costs the whole record. The garbage is 4 bytes and then 8 letters, hence the 12 expected
        // below.
        File.WriteAllBytes(journal, damage switch
        {
            "cut the last record in half" => bytes[..^(lastRecordLength / 2)],
            "cut the last record in half, in room made ahead" => [.. bytes[..^(lastRecordLength / 2)], .. new byte[4096]],
            "cut the last record to part of its header" => bytes[..^(lastRecordLength - 5)],
            "flip a byte of the last record" => [.. bytes[..^3], (byte)(bytes[^3] ^ 0x40), .. bytes[^2..]],
            _ => [.. bytes, .. "\u0007\u0000\u0000\u0000garbage!"u8],
        });

        // Opened here rather than through OpenAsync, to keep hold of the store and read
        // DroppedTailBytes from it.
        var store = JournalTreeStore.Open(folder.Path);
        await using (var database = await TreeDatabase.OpenAsync(store, TestRules.Open))
        {
            Assert.True(store.DroppedTailBytes > 0);
            // What the log reports as dropped is what the torn write left, never the unused room after it.
            Assert.Equal(damage switch
            {
                "cut the last record to part of its header" => 5,
                "flip a byte of the last record" => lastRecordLength,
                "append garbage" => 12,
                _ => lastRecordLength - lastRecordLength / 2,
            }, store.DroppedTailBytes);
            var scores = TreeJson.ToJson(database.Read(Auth.Operator, TreePath.Parse("/Scores")));
            // Every score is a plain number, so the commas separate just the children: ten pieces
            // with s9, nine without.
            Assert.Equal(keepsLastWrite ? 10 : 9, scores.Split(',').Length);
            Assert.Contains("\"s8\":8", scores);
            Assert.Equal(keepsLastWrite, scores.Contains("\"s9\":9"));
            await database.WriteAsync(Auth.Operator, Set("/Scores/after", "1"));
        }

        // This open shows that the write made after the drop landed where a reader reaches it: had
        // damaged bytes stayed in front of it, reading would stop before it.
        await using var reopened = await OpenAsync();
        Assert.Equal("1", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores/after"))));
        Assert.Equal("8", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores/s8"))));
    }

    [Fact]
    public async Task TornTail_BeforeAnEmptySegmentMadeAhead_IsDropped_AndTheEmptySegmentRemoved()
    {
        await using (var database = await OpenAsync())
        {
            for (var index = 0; index < 3; index++)
            {
                await database.WriteAsync(Auth.Operator, Set($"/Scores/s{index}", index.ToString()));
            }
        }

        // A stop just as the next segment had been made ahead of the roll, while the last record was half written.
        var journal = Directory.GetFiles(folder.Path, "journal.*").Single();
        // Four bytes off the end spoil only the record of s2, so s0 and s1 must survive.
        File.WriteAllBytes(journal, File.ReadAllBytes(journal)[..^4]);
        var madeAhead = folder.File("journal.000002");
        // The file has no bytes at all, unlike the zero-filled segments of the next test. The torn
        // record is thus in the last segment with content, though not in the last file.
        File.WriteAllBytes(madeAhead, []);

        var store = JournalTreeStore.Open(folder.Path);
        await using (var database = await TreeDatabase.OpenAsync(store, TestRules.Open))
        {
            Assert.True(store.DroppedTailBytes > 0);
            Assert.False(File.Exists(madeAhead));
            Assert.Equal("""{"s0":0,"s1":1}""", TreeJson.ToJson(database.Read(Auth.Operator, TreePath.Parse("/Scores"))));
            await database.WriteAsync(Auth.Operator, Set("/Scores/after", "1"));
        }

        await using var reopened = await OpenAsync();
        Assert.Equal("""{"after":1,"s0":0,"s1":1}""", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores"))));
    }

    /// <summary>
    /// Segments are made ahead full of zeros: the zeros after the records of any segment are room never used, not a
    /// torn tail; a segment made ahead that holds no whole record is removed, and what a write cut short had put in
    /// it counts as dropped; new writes follow the last record rather than the zeros, so they are read back after the
    /// next load.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("a first record cut short")]
    public async Task RoomMadeAhead_IsNoTornTail_AndWritesGoOnWhereTheRecordsEnd(string madeAheadHolds)
    {
        await using (var database = await OpenAsync())
        {
            for (var index = 0; index < 10; index++)
            {
                await database.WriteAsync(Auth.Operator, Set($"/Scores/s{index}", index.ToString()));
            }
        }

        var bytes = File.ReadAllBytes(folder.File("journal.000001"));
        // Keys s0 to s9 and their values have one digit each, so all ten records are equally long
        // and a tenth of the file is one record. Multiples of it fall on record boundaries.
        var recordLength = bytes.Length / 10;
        var room = new byte[300];
        // Records 0 to 4 stay in the first segment and 5 to 9 move to the second, each followed by
        // 300 zeros. Reading must therefore pass from the zeros of one segment to the records of
        // the next.
        File.WriteAllBytes(folder.File("journal.000001"), [.. bytes[..(5 * recordLength)], .. room]);
        File.WriteAllBytes(folder.File("journal.000002"), [.. bytes[(5 * recordLength)..], .. room]);
        var madeAhead = folder.File("journal.000003");
        File.WriteAllBytes(madeAhead, madeAheadHolds == "nothing" ? room : [.. bytes[..(recordLength / 2)], .. room]);

        var store = JournalTreeStore.Open(folder.Path);
        await using (var database = await TreeDatabase.OpenAsync(store, TestRules.Open))
        {
            // Only the half record counts as dropped; the 300 zeros after it do not.
            Assert.Equal(madeAheadHolds == "nothing" ? 0 : recordLength / 2, store.DroppedTailBytes);
            Assert.False(File.Exists(madeAhead));
            Assert.Equal(10, ((TreeBranch)database.Read(Auth.Operator, TreePath.Parse("/Scores"))!).Children.Count);
            await database.WriteAsync(Auth.Operator, Set("/Scores/after", "1"));
        }

        await using var reopened = await OpenAsync();
        Assert.Equal("1", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores/after"))));
        Assert.Equal("9", TreeJson.ToJson(reopened.Read(Auth.Operator, TreePath.Parse("/Scores/s9"))));
    }

    [Fact]
    public async Task Compaction_WritesASnapshot_RemovesOldJournal_AndLosesNothing()
    {
        // The 500 writes below carry 500 × 40 = 20,000 bytes in their names alone, several times
        // this limit, so compaction has to happen while writes go on.
        var settings = new JournalSettings { CompactAfterBytes = 4096 };
        await using (var database = await TreeDatabase.OpenAsync(JournalTreeStore.Open(folder.Path, settings), TestRules.Open))
        {
            for (var round = 0; round < 20; round++)
            {
                // Each round is awaited before the next begins, so the last value of every key is
                // certain to be 19, whatever the order within a round.
                await Task.WhenAll(Enumerable.Range(0, 25).Select(index =>
                    database.WriteAsync(Auth.Operator, Set($"/Scores/s{index}", $$"""{"score":{{round}},"name":"{{new string('n', 40)}}"}"""))));
            }
        }

        Assert.True(File.Exists(folder.File("tree.snapshot")));
        // In the sum below, a segment of nothing but zeros adds 0, as the search gives -1 and one
        // is added.
        Assert.True(Directory.GetFiles(folder.Path, "journal.*").Length <= 2);
        // Segments are made ahead full of zeros, so what counts is where each one's records end, not its length.
        Assert.True(Directory.GetFiles(folder.Path, "journal.*").Sum(file => File.ReadAllBytes(file).AsSpan().LastIndexOfAnyExcept((byte)0) + 1) < 3 * 4096);

        await using var reopened = await OpenAsync();
        var scores = (TreeBranch)reopened.Read(Auth.Operator, TreePath.Parse("/Scores"))!;
        Assert.Equal(25, scores.Children.Count);
        Assert.All(scores.Children.Values, score => Assert.Equal("19", TreeJson.ToJson(((TreeBranch)score).Child("score"))));
    }

    [Fact]
    public async Task ConcurrentWrites_ShareFlushes()
    {
        var store = JournalTreeStore.Open(folder.Path);
        await using var database = await TreeDatabase.OpenAsync(store, TestRules.Open);
        const int writes = 400;
        await Task.WhenAll(Enumerable.Range(0, writes).Select(index => Task.Run(() => database.WriteAsync(Auth.Operator, Set($"/Scores/s{index}", "1")))));
        // At most 200 flushes for 400 writes means that a flush serves two writes or more on
        // average.
        Assert.InRange(store.FlushCount, 1, writes / 2);
    }

    /// <summary>
    /// Many writers at once, with refused writes among them: each write is readable as soon as it is answered, a
    /// watcher sees every writer's writes in the order they were made, and nothing is lost or reordered on disk.
    /// </summary>
    [Fact]
    public async Task ConcurrentWriters_ReadTheirWritesOnceAnswered_AndWatchersSeeThemInOrder()
    {
        const int writers = 40;
        const int writesEach = 25;
        // The watcher adds to this list without a lock, so the test relies on changes being
        // delivered one at a time. It is read only after the database is closed.
        var watched = new List<(string Writer, int Value)>();
        await using (var database = await OpenAsync())
        {
            using var watch = database.Watch(Auth.Operator, TreePath.Parse("/Log"), change =>
            {
                // Paths arrive relative to the watched /Log, so a write to /Log/w3 has depth 1 and
                // its last key, w3, names the writer.
                if (change.Path.Depth == 1)
                {
                    watched.Add((change.Path.LastKey!, (int)((TreeLeaf)change.Changes[0].Value!).NumberValue));
                }
            });
            await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(async () =>
            {
                for (var count = 0; count < writesEach; count++)
                {
                    // Counts 4, 9, 14, 19 and 24 become refused writes, leaving each writer 20
                    // accepted ones, the last with value 23.
                    if (count % 5 == 4)
                    {
                        var refused = await Assert.ThrowsAsync<TreeException>(() => database.WriteAsync(Auth.Operator, Set($"/Users/u{writer}", """{"Stars":"many"}""")));
                        Assert.Equal(TreeErrorKind.ValidationFailed, refused.Kind);
                        continue;
                    }

                    await database.WriteAsync(Auth.Operator, Set($"/Log/w{writer}", count.ToString()));
                    // Each writer has a key of its own, so nobody else can change the value
                    // between the answer and this read.
                    Assert.Equal(count.ToString(), TreeJson.ToJson(database.Read(Auth.Operator, TreePath.Parse($"/Log/w{writer}"))));
                }
            })));
        }

        int[] expected = [.. Enumerable.Range(0, writesEach).Where(count => count % 5 != 4)];
        for (var writer = 0; writer < writers; writer++)
        {
            Assert.Equal(expected, watched.Where(change => change.Writer == $"w{writer}").Select(change => change.Value));
        }

        await using var reopened = await OpenAsync();
        Assert.Equal(writers, ((TreeBranch)reopened.Read(Auth.Operator, TreePath.Parse("/Log"))!).Children.Count);
        Assert.All(((TreeBranch)reopened.Read(Auth.Operator, TreePath.Parse("/Log"))!).Children.Values, last => Assert.Equal("23", TreeJson.ToJson(last)));
        // The only writes to /Users were the refused ones, so finding nothing after a reopen shows
        // that none reached the journal.
        Assert.Null(reopened.Read(Auth.Operator, TreePath.Parse("/Users")));
    }

    [Fact]
    public async Task SecondOpenOfTheSameFolder_IsRefusedWhileTheFirstIsOpen()
    {
        await using var first = await OpenAsync();
        // Opening the store itself throws, before any database is built on it.
        var refused = Assert.Throws<IOException>(() => JournalTreeStore.Open(folder.Path));
        Assert.Contains("in use", refused.Message);
    }

    public void Dispose() => folder.Dispose();

    private static TreeWrite Set(string path, string json) => TreeWrite.Set(TreePath.Parse(path), TreeJson.Parse(json));

    private static TreeWrite Update(string path, string json)
    {
        // The document is disposed on return and its elements cannot be read after that, so
        // TreeWrite.Update has to read the children before it returns.
        using var children = System.Text.Json.JsonDocument.Parse(json);
        return TreeWrite.Update(TreePath.Parse(path), children.RootElement);
    }

    private async Task<TreeDatabase> OpenAsync() => await TreeDatabase.OpenAsync(JournalTreeStore.Open(folder.Path), TestRules.Open);
}
