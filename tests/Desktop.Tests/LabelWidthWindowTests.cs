using RainbowRooms.Engine.Sdl;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The window remembers the widths it has measured, since the interface lays out its labels every frame; a width
/// remembered is the one of that text at that size, also after many others have been measured.
/// </summary>
public sealed class LabelWidthWindowTests
{
    [SkippableFact]
    public void RememberedWidth_BelongsToItsTextAndSize()
    {
        using var display = new VirtualDisplay();
        display.Require();
        using var onDisplay = new ThisProcessDisplay(display.Name!);
        using var window = new SdlBackend(480, 270, "Rainbow Rooms labels", false, _ => { });
        Skip.If(window.FontFilePath is null, "no system font to measure with");
        var one = window.MeasureText("1", 34);
        var ten = window.MeasureText("10", 34);
        var bigOne = window.MeasureText("1", 68);
        Assert.True(ten > one * 1.5f, $"'10' measures {ten}, '1' {one}");
        Assert.InRange(bigOne, one * 1.8f, one * 2.2f);
        // More texts than are remembered at once (a long game's star counts, the words of wrapped lines).
        var widths = Enumerable.Range(0, 2000).Select(n => window.MeasureText(n.ToString(), 34)).ToList();
        Assert.Equal(one, widths[1]);
        Assert.Equal(ten, widths[10]);
        Assert.Equal(bigOne, window.MeasureText("1", 68));
        Assert.True(widths[1999] > widths[199] && widths[199] > widths[19], "a longer count measures wider");
    }
}
