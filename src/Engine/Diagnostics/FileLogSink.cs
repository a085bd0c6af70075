namespace RainbowRooms.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file (the game's log in its data folder), each line closed before the next, so the file
/// is complete up to the last line even if the game is killed. A file that cannot be written is reported once on
/// standard error and then left alone: logging never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string path;
    private readonly TextWriter complaints;
    private bool folderMade;
    private bool broken;

    public FileLogSink(string path) : this(path, Console.Error)
    {
    }

    internal FileLogSink(string path, TextWriter complaints)
    {
        this.path = Path.GetFullPath(path);
        this.complaints = complaints;
    }

    public void Write(string line)
    {
        if (broken)
        {
            return;
        }

        try
        {
            if (!folderMade)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                folderMade = true;
            }
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e)
        {
            // Whatever the file system answers (no permission, a folder in the way, a full disk), the game goes on.
            broken = true;
            complaints.WriteLine($"log file {path} cannot be written ({e.Message}); logging goes on without it");
        }
    }
}
