/*
 * Feeds lines to a Log and checks what arrives at its sinks, its LineWritten event and its Recent
 * list. ListSink keeps lines in memory, so content, order and count can be compared directly.
 */
using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Engine.Tests.Diagnostics;

/// <summary>
/// The log: every sink and watcher gets each line once, whole, from any thread; recent lines are kept.
/// </summary>
public class LogTests
{
    [Fact]
    public void Line_ReachesEverySinkAndWatcher_InOrder()
    {
        var first = new ListSink();
        var second = new ListSink();
        var log = new Log(first, second);
        var watched = new List<string>();
        log.LineWritten += watched.Add;

        log.Line("room Kitchen complete");
        log.Line("star added");

        string[] expected = ["room Kitchen complete", "star added"];
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
        Assert.Equal(expected, watched);
        Assert.Equal(expected, log.Recent);
    }

    [Fact]
    public void Recent_KeepsOnlyTheLastLines()
    {
        var log = Log.Silent();
        // Fifty lines too many push out numbers 0 to 49, so the oldest one kept is 50 and the
        // newest is the capacity plus 49.
        for (var i = 0; i < Log.RecentCapacity + 50; i++)
        {
            log.Line($"line {i}");
        }

        Assert.Equal(Log.RecentCapacity, log.Recent.Count);
        Assert.Equal("line 50", log.Recent[0]);
        Assert.Equal($"line {Log.RecentCapacity + 49}", log.Recent[^1]);
    }

    [Fact]
    public void TextOverSeveralLines_IsWrittenAsOneLine()
    {
        var sink = new ListSink();

        new Log(sink).Line("fault in Chair1\n   at Tap()\r\n   at Step()");

        // Each line break becomes one space, and "\r\n" counts as one break. With the three spaces
        // of indent that makes four before each "at".
        Assert.Equal(["fault in Chair1    at Tap()    at Step()"], sink.Lines);
    }

    [Fact]
    public void LinesFromManyThreads_ReachTheSinksWholeAndOneAtATime()
    {
        const int Threads = 8, LinesEach = 2000;
        // ListSink is not thread-safe: concurrent calls would lose or corrupt entries.
        var sink = new ListSink();
        var log = new Log(sink);

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (var i = 0; i < LinesEach; i++)
            {
                // Thread and counter make each text unique, so 8 x 2000 = 16000 distinct lines
                // mean that none was lost, doubled or mixed with another.
                log.Line($"{t}:{i}");
            }
        });

        Assert.Equal(Threads * LinesEach, sink.Lines.Count);
        Assert.Equal(Threads * LinesEach, sink.Lines.Distinct().Count());
        Assert.Equal(Log.RecentCapacity, log.Recent.Count);
    }

    /// <summary>
    /// Has no lock on purpose of the threading test: it relies on the Log to call Write for one
    /// line at a time.
    /// </summary>
    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(string line) => Lines.Add(line);
    }
}
