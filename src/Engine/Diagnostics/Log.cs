namespace RainbowRooms.Engine.Diagnostics;

/// <summary>
/// The game's log: plain lines, one per event worth a developer's attention, sent to every sink and kept in memory
/// (the most recent ones) for the debug overlay and tests. Safe to call from any thread, because cloud requests
/// complete and log on worker threads.
/// </summary>
public sealed class Log
{
    public const int RecentCapacity = 200;

    private readonly ILogSink[] sinks;
    private readonly object gate = new();
    private readonly Queue<string> recent = new(RecentCapacity);

    public Log(params ILogSink[] sinks) => this.sinks = sinks;

    /// <summary>A log that keeps its recent lines but writes them nowhere, for tests.</summary>
    public static Log Silent() => new();

    /// <summary>Raised after each line reached the sinks, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The last lines written, oldest first; a copy, so it can be read while other threads log.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (gate)
            {
                return recent.ToArray();
            }
        }
    }

    public void Line(string text)
    {
        // An exception message can span lines; one event stays one line, so the file reads line by line.
        var line = text.ReplaceLineEndings(" ");
        lock (gate)
        {
            if (recent.Count == RecentCapacity)
            {
                recent.Dequeue();
            }

            recent.Enqueue(line);
            foreach (var sink in sinks)
            {
                sink.Write(line);
            }
        }
        LineWritten?.Invoke(line);
    }
}
