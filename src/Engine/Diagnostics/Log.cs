namespace RainbowRooms.Engine.Diagnostics;

/// The game's log: plain lines, one per event worth a developer's attention, sent to every sink and kept in memory
/// (the most recent ones) for the debug overlay and tests. Safe to call from any thread, because cloud requests
/// complete and log on worker threads.
public sealed class Log
{
    public const int RecentCapacity = 200;

    private readonly ILogSink[] sinks;
    private readonly object gate = new();
    private readonly Queue<string> recent = new(RecentCapacity);

    public Log(params ILogSink[] sinks) => this.sinks = sinks;

    /// A log that keeps its recent lines but writes them nowhere, for tests.
    public static Log Silent() => new();

    /// Raised after each line reached the sinks, on the thread that wrote it.
    public event Action<string>? LineWritten;

    /// The last lines written, oldest first; a copy, so it can be read while other threads log.
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (gate) return recent.ToArray();
        }
    }

    public void Line(string text)
    {
        // An exception message can span lines; one event stays one line, so the file reads line by line.
        var line = text.ReplaceLineEndings(" ");
        lock (gate)
        {
            if (recent.Count == RecentCapacity) recent.Dequeue();
            recent.Enqueue(line);
            foreach (var sink in sinks) sink.Write(line);
        }
        LineWritten?.Invoke(line);
    }
}
