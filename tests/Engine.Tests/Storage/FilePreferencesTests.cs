/*
 * Exercises FilePreferences against real files in a temporary folder. A setter appends its change
 * to a journal beside the main file, and opening a store reads the file, applies the journal over
 * it and folds both into the file. Most tests therefore prepare or damage those files, open a
 * store, and compare its values, its log lines and any backup copies; many then open a second
 * store to see what really reached the disk. The inherited contract checks run through a wrapper
 * that reopens the file on each call.
 */
using System.Text;
using System.Text.Json;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Tests.Diagnostics;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// The preferences file: the shared rules through the disk, the file's format, and every way a file can be damaged.
/// </summary>
public sealed class FilePreferencesTests : PreferencesContractTests, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files;
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// The file sits in a subfolder, so tests that open a store first also rely on it to create
    /// that folder.
    /// </summary>
    private string FilePath => folder.PathOf("data/prefs.json");
    private string JournalPath => FilePath + ".journal";

    // Every call of the shared checks opens the file afresh, so each of them also proves that the change was on disk
    // when its setter returned.
    protected override IPreferences Open() => new ReopenedEachCall(FilePath, Recorder.Log);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_SurviveReopening_WhateverTheyHold()
    {
        var preferences = new FilePreferences(FilePath, Recorder.Log);
        preferences.SetInt("lowest", int.MinValue);
        preferences.SetInt("highest", int.MaxValue);
        // Zero and the empty text equal the getters' defaults, so a lost entry would read back the
        // same; HasInt and HasString below tell the two apart.
        preferences.SetInt("zero", 0);
        preferences.SetString("empty", "");
        preferences.SetString("language", "中文");
        preferences.SetString("tricky", "a \"quote\", a \\ and a\nnew line");
        preferences.SetString("Français", "é");

        // The first store is neither closed nor flushed, so the values can only come from what
        // each setter had already written.
        var reopened = new FilePreferences(FilePath, Recorder.Log);

        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal(int.MaxValue, reopened.GetInt("highest"));
        Assert.True(reopened.HasInt("zero"));
        Assert.True(reopened.HasString("empty"));
        Assert.Equal("中文", reopened.GetString("language"));
        Assert.Equal("a \"quote\", a \\ and a\nnew line", reopened.GetString("tricky"));
        Assert.Equal("é", reopened.GetString("Français"));
        Assert.Empty(Recorder.Lines);
    }

    [Fact]
    public void EachChange_IsAJournalLine_AndReopeningFoldsThemIntoOneObjectOfJsonNumbersAndStrings()
    {
        var preferences = new FilePreferences(FilePath, Recorder.Log);
        preferences.SetInt("stars", 12);
        preferences.SetString("language", "Spanish");
        preferences.SetInt("stars", 13);

        var lines = File.ReadAllLines(JournalPath);
        // Both changes to stars stay as separate lines in the order they were made; nothing is
        // merged while the session runs.
        Assert.Equal(["{\"stars\":12}", "{\"language\":\"Spanish\"}", "{\"stars\":13}"], lines);

        // Opening is enough to fold: the store is dropped at once, and the file must then hold
        // each key once with its last value.
        _ = new FilePreferences(FilePath, Recorder.Log);

        using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(13, document.RootElement.GetProperty("stars").GetInt32());
        Assert.Equal("Spanish", document.RootElement.GetProperty("language").GetString());
        Assert.Equal(2, document.RootElement.EnumerateObject().Count());
        // The journal is emptied, not deleted: reading a missing file would throw here.
        Assert.Empty(File.ReadAllBytes(JournalPath));
        Assert.Empty(Recorder.Lines);
    }

    /// <summary>
    /// The last column says whether a line is logged. Text after the final newline is an unfinished
    /// write and is dropped quietly. A bad line that does end in a newline is skipped and logged,
    /// and later lines still apply: in the fourth row stars stays 2 and the language still becomes
    /// Spanish.
    /// </summary>
    public static TheoryData<string, string, int, string, bool> Journals => new()
    {
        // What the journal holds after the file's {"stars": 1, "language": "French"}; what then reads back.
        { "later changes win", "{\"stars\":2}\n{\"stars\":3}\n", 3, "French", false },
        { "a kill cut the last line off", "{\"stars\":2}\n{\"language\":\"Spa", 2, "French", false },
        { "a power cut left zeros", "{\"stars\":2}\n\0\0\0\0", 2, "French", false },
        { "a damaged line among good ones", "{\"stars\":2}\n{\"stars\":[3]}\n{\"language\":\"Spanish\"}\n", 2, "Spanish", true },
        { "zeros on a line of their own", "\0\0\0\n{\"stars\":4}\n", 4, "French", true },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public void Journal_IsReadOverTheFile_DroppingACutOffLastLineQuietly(string damage, string journal, int stars, string language, bool logged)
    {
        folder.Write("data/prefs.json", "{\"stars\": 1, \"language\": \"French\"}");
        folder.Write("data/prefs.json.journal", journal);

        var preferences = new FilePreferences(FilePath, Recorder.Log);

        Assert.Equal(stars, preferences.GetInt("stars"));
        Assert.Equal(language, preferences.GetString("language"));
        Assert.True(Recorder.Lines.Count == (logged ? 1 : 0), $"{damage}: {string.Join(" / ", Recorder.Lines)}");
        if (logged)
        {
            Assert.StartsWith($"preferences journal {JournalPath}: line ", Recorder.Lines[0]);
        }

        // Damage in the journal alone makes no backup, even when it is logged.
        Assert.Empty(Backups());
    }

    [Fact]
    public void AJournalThatCannotBeRead_IsLogged_AndTheGameStartsWithTheFile()
    {
        folder.Write("data/prefs.json", "{\"stars\": 1}");
        // A folder at the journal's path makes both reading and appending fail.
        Directory.CreateDirectory(JournalPath);

        var preferences = new FilePreferences(FilePath, Recorder.Log);
        preferences.SetInt("rooms", 2);

        Assert.Equal(1, preferences.GetInt("stars"));
        Assert.Equal(2, preferences.GetInt("rooms"));
        Assert.StartsWith($"preferences journal {JournalPath} cannot be read", Recorder.Lines[0]);
        // Later save failures may be logged or not, since the check also passes on an empty rest;
        // no other kind of line is allowed.
        Assert.All(Recorder.Lines.Skip(1), line => Assert.StartsWith($"preferences file {FilePath} could not be saved", line));
    }

    /// <summary>
    /// The 20,000 changes would come to about 380 kB if the journal were never folded, so the limit
    /// holds only if folding happens during the session, not just on opening.
    /// </summary>
    [Fact]
    public void ALongSession_FoldsItsJournal_SoItStaysShort()
    {
        var preferences = new FilePreferences(FilePath, Recorder.Log);
        var longest = 0L;
        for (var n = 0; n < 10_000; n++)
        {
            preferences.SetString("ROOM_NAME", n % 2 == 0 ? "Kitchen" : "Garden");
            preferences.SetInt("STARS", n);
            longest = Math.Max(longest, new FileInfo(JournalPath).Length);
        }

        // The extra 100 bytes allow for the lines that take the journal past the folding length.
        // The lower bound of 1 shows that the journal was in use at all.
        Assert.InRange(longest, 1, FilePreferences.FoldingLength + 100);
        var reopened = new FilePreferences(FilePath, Recorder.Log);
        // The last n is 9,999, which is odd, hence Garden.
        Assert.Equal("Garden", reopened.GetString("ROOM_NAME"));
        Assert.Equal(9_999, reopened.GetInt("STARS"));
        Assert.Empty(Recorder.Lines);
    }

    /// <summary>
    /// Files from which no entry can be taken: some do not parse, while the last two are valid JSON
    /// whose root is not an object.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "cut off", Encoding.UTF8.GetBytes("{\"stars\": 3, \"language\": \"Fre") },
        { "not JSON", Encoding.UTF8.GetBytes("stars=3") },
        { "binary", [0xFF, 0x00, 0x13, 0x37, 0x7B] },
        { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "string", Encoding.UTF8.GetBytes("\"stars\"") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsKeptAsABackup_AndTheGameStartsWithDefaults(string damage, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, bytes);

        var preferences = new FilePreferences(FilePath, Recorder.Log);

        Assert.False(preferences.HasKey("stars"), damage);
        Assert.False(preferences.HasKey("language"), damage);
        var line = Assert.Single(Recorder.Lines);
        var backup = Assert.Single(Backups());
        // The backup must match byte for byte, so that nothing of the player's data is lost by
        // starting over.
        Assert.Equal(bytes, File.ReadAllBytes(backup));
        Assert.StartsWith($"preferences file {FilePath} is unreadable (", line);
        Assert.EndsWith($"; kept as {backup}; starting with defaults", line);

        preferences.SetInt("stars", 1);
        // Recorder already holds the damage line, so a second recorder shows whether this later
        // start is quiet.
        var quiet = new LogRecorder();
        Assert.Equal(1, new FilePreferences(FilePath, quiet.Log).GetInt("stars"));
        Assert.Empty(quiet.Lines);
    }

    public static TheoryData<string, string, string> DamagedEntries => new()
    {
        // What stands where the star count belongs, between two good entries; the words the log line names it by.
        { "boolean value", "true", "stars holds a JSON boolean" },
        { "null value", "null", "stars holds a JSON null" },
        { "object value", "{\"count\": 3}", "stars holds a JSON object" },
        { "array value", "[3]", "stars holds a JSON array" },
        { "fraction", "1.5", "stars is 1.5, not a 32-bit integer" },
        { "beyond 32 bits", "3000000000", "stars is 3000000000, not a 32-bit integer" },
        { "half a surrogate pair", "\"\\ud800\"", "stars holds a text that cannot be read" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void AFileWithOneDamagedEntry_KeepsItsGoodEntries_LogsTheBadOne_AndKeepsACopy(string damage, string value, string named)
    {
        // The doubled braces are literal ones. The bad value stands in the middle to show that
        // reading goes on past it.
        var bytes = Encoding.UTF8.GetBytes($"{{\"language\": \"French\", \"stars\": {value}, \"rooms\": 2}}");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, bytes);

        var preferences = new FilePreferences(FilePath, Recorder.Log);

        Assert.Equal("French", preferences.GetString("language"));
        Assert.Equal(2, preferences.GetInt("rooms"));
        Assert.False(preferences.HasKey("stars"), damage);
        var line = Assert.Single(Recorder.Lines);
        var copy = Assert.Single(Backups());
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.StartsWith($"preferences file {FilePath} has damaged entries (", line);
        Assert.Contains(named, line);
        // The two are language and rooms.
        Assert.EndsWith($"; kept as {copy}; the other 2 entries are kept", line);

        // The file was written again without the damaged entry: the next start reads it quietly.
        var quiet = new LogRecorder();
        var reopened = new FilePreferences(FilePath, quiet.Log);
        Assert.Equal("French", reopened.GetString("language"));
        Assert.Equal(2, reopened.GetInt("rooms"));
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void AnEntryWhoseNameCannotBeRead_IsLeftOut_AndTheOthersAreKept()
    {
        folder.Write("data/prefs.json", "{\"STARS\": 7, \"\\udc00\": 1, \"LANGUAGE\": 3}");

        var preferences = new FilePreferences(FilePath, Recorder.Log);

        Assert.Equal(7, preferences.GetInt("STARS"));
        Assert.Equal(3, preferences.GetInt("LANGUAGE"));
        Assert.Contains("has a name that cannot be read", Assert.Single(Recorder.Lines));
    }

    [Fact]
    public void FileSavedWithAByteOrderMark_ReadsNormally()
    {
        // The bytes are written raw so that the mark really stands before the brace; taken as part
        // of the JSON, it would make the whole file count as damaged.
        folder.Write("data/prefs.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"stars\": 4}")]);

        Assert.Equal(4, new FilePreferences(FilePath, Recorder.Log).GetInt("stars"));
        Assert.Empty(Recorder.Lines);
    }

    [Fact]
    public void TwoDamagedStarts_KeepTwoBackups()
    {
        folder.Write("data/prefs.json", "first damage");
        _ = new FilePreferences(FilePath, Recorder.Log);
        // Replaces the file the first start left behind. The two starts follow closely, so the
        // backup names must differ even then, or the second would overwrite the first.
        folder.Write("data/prefs.json", "second damage");
        _ = new FilePreferences(FilePath, Recorder.Log);

        // Sorted by content, because the order in which GetFiles lists files is not guaranteed.
        var kept = Backups().Select(File.ReadAllText).Order().ToArray();

        Assert.Equal(["first damage", "second damage"], kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TemporaryFileLeftByAKill_IsIgnoredAndRemoved(bool storeExists)
    {
        if (storeExists)
        {
            folder.Write("data/prefs.json", "{\"stars\": 1}");
        }

        // The temporary file holds a newer but cut-off value. Reading 2 would mean it was used;
        // the expected value is 1 from the real file, or the default 0 without one.
        folder.Write("data/prefs.json.tmp", "{\"stars\": 2, \"lang");

        var preferences = new FilePreferences(FilePath, Recorder.Log);

        Assert.Equal(storeExists ? 1 : 0, preferences.GetInt("stars"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(Recorder.Lines);
    }

    [Fact]
    public void FailedSave_IsLogged_AndTheGameKeepsTheNewValue()
    {
        var preferences = new FilePreferences(FilePath, Recorder.Log);
        // A folder where the journal belongs makes the next save fail.
        File.Delete(JournalPath);
        var blocker = Directory.CreateDirectory(JournalPath);

        // The setter must not throw: the failure goes to the log, and the value stays in memory.
        preferences.SetInt("stars", 1);

        Assert.Equal(1, preferences.GetInt("stars"));
        var line = Assert.Single(Recorder.Lines);
        Assert.StartsWith($"preferences file {FilePath} could not be saved", line);

        // Once the path is free, the next save must also carry the change that failed: stars is
        // never set again, yet the reopened store has it.
        blocker.Delete();
        preferences.SetInt("rooms", 2);
        var reopened = new FilePreferences(FilePath, Recorder.Log);
        Assert.Equal(1, reopened.GetInt("stars"));
        Assert.Equal(2, reopened.GetInt("rooms"));
    }

    /// <summary>
    /// GetFiles throws if the data folder is missing, so call this only after a store or the test
    /// has created it.
    /// </summary>
    private string[] Backups() => Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.json.bak-*");

    /// <summary>
    /// Keeps no values between calls, so a getter can only return what an earlier setter left on
    /// disk. Its own default arguments are the ones that count, as they are passed on explicitly.
    /// </summary>
    private sealed class ReopenedEachCall(string path, Log log) : IPreferences
    {
        /// <summary>
        /// Each opening also reads and folds the journal, so a complaint about files written by the
        /// previous call would land in the shared log.
        /// </summary>
        private FilePreferences Fresh() => new(path, log);

        public bool HasKey(string key) => Fresh().HasKey(key);
        public bool HasInt(string key) => Fresh().HasInt(key);
        public bool HasString(string key) => Fresh().HasString(key);
        public int GetInt(string key, int defaultValue = 0) => Fresh().GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => Fresh().GetString(key, defaultValue);
        public void SetInt(string key, int value) => Fresh().SetInt(key, value);
        public void SetString(string key, string value) => Fresh().SetString(key, value);
        public void DeleteAll() => Fresh().DeleteAll();
    }
}
