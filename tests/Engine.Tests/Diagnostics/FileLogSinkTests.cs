/*
 * Writes through a Log into real files in a temporary folder. The text is read back right after
 * each line, so a sink that held lines in a buffer would fail.
 */
using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Engine.Tests.Diagnostics;

/// <summary>The log file: appended line by line, and a file that cannot be written never stops the game.</summary>
public class FileLogSinkTests
{
    [Theory]
    [InlineData("logs/deeper/game.log", null)]
    [InlineData("game.log", "from the last run\n")]
    public void Lines_AreAppendedAndReadableAtOnce(string relative, string? earlier)
    {
        using var folder = new TempFolder();
        // With no earlier text neither the file nor its folders exist, and the sink has to make
        // them. A null earlier counts as empty text in the sums below.
        var file = earlier == null ? folder.PathOf(relative) : folder.Write(relative, earlier);
        var log = new Log(new FileLogSink(file));

        log.Line("first");
        Assert.Equal(earlier + "first\n", File.ReadAllText(file));
        log.Line("second");
        Assert.Equal(earlier + "first\nsecond\n", File.ReadAllText(file));
    }

    [Fact]
    public void UnwritableFile_IsReportedOnceAndTheOtherSinksGoOn()
    {
        using var folder = new TempFolder();
        // A directory with the log's name makes writing to that path fail.
        var inTheWay = Directory.CreateDirectory(folder.PathOf("game.log")).FullName;
        var complaints = new StringWriter();
        var log = new Log(new FileLogSink(inTheWay, complaints), new FileLogSink(folder.PathOf("other.log")));

        log.Line("first");
        log.Line("second");

        var reported = complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines failed to be written, but only the first failure is reported.
        Assert.Single(reported);
        Assert.Contains(inTheWay, reported[0]);
        Assert.Equal("first\nsecond\n", File.ReadAllText(folder.PathOf("other.log")));
    }
}
