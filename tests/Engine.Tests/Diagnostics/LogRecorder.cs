using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Engine.Tests.Diagnostics;

/// <summary>A silent log and the lines it received, for tests that check what was (or was not) reported.</summary>
public sealed class LogRecorder
{
    public LogRecorder() => Log.LineWritten += Lines.Add;

    public Log Log { get; } = Log.Silent();

    public List<string> Lines { get; } = new();
}
