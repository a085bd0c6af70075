namespace RainbowRooms.Engine.Diagnostics;

/// <summary>
/// Where the game's log lines go (standard error, a file). The log calls its sinks one line at a time under its own
/// lock, so a sink needs no locking of its own; a sink never throws, because logging must never stop the game.
/// </summary>
public interface ILogSink
{
    void Write(string line);
}
