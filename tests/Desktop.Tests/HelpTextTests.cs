namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The program's --help, which a parent reads: the options (kiosk mode and the way out of it among them) and every
/// key and mouse move the game answers.
/// </summary>
public class HelpTextTests : IDisposable
{
    private readonly DesktopProgram program = new();

    [Fact]
    public void Help_ListsTheKeysAndTheMouseMoves_AndEndsWithoutOpeningAWindow()
    {
        var (exit, output) = program.Run("", TimeSpan.FromSeconds(30), "--help");

        Assert.Equal(0, exit);
        Assert.Contains("--size WxH", output);
        foreach (var line in new[]
        {
            "Right, Left arrows ", "double click the character ", "wheel away from you, or Ctrl+drag ",
            "quick drag up or down on the character ", "  L ", "  M ", "  F11 ", "Escape leaves full screen", "  F3 ",
            "  --kiosk ", "kiosk.json", "Ctrl+Alt+Q, held for two seconds ",
        })
        {
            Assert.Contains(line, output);
        }
    }

    public void Dispose() => program.Dispose();
}
