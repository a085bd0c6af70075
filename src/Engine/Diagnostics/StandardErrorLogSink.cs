namespace RainbowRooms.Engine.Diagnostics;

/// <summary>Sends log lines to standard error, where a developer running the game from a terminal sees them.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed terminal is no reason to stop the game.
        }
    }
}
