/*
 * Checks the two switches for kiosk mode separately: DesktopOptions.Parse for the command line,
 * and KioskSetting.IsOn for kiosk.json in a data folder. Each file test writes its text to a
 * temporary folder, asks IsOn, then reads log.Recent, because the log is what tells a refused file
 * from a plain "off". xUnit builds a new instance per test case, so every row starts with an empty
 * folder and an empty log, and the exact line counts depend on that.
 */
using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// How kiosk mode is turned on: --kiosk on the command line, or kiosk.json in the data folder, which a grown-up writes
/// by hand, so a file that says anything else is logged and the game starts as usual.
/// </summary>
public class KioskSettingTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("rr-kiosk-").FullName;
    private readonly Log log = Log.Silent();

    [Theory]
    [InlineData(new[] { "--kiosk" }, true)]
    [InlineData(new[] { "--size", "1024x768", "--kiosk", "--no-intro" }, true)]
    [InlineData(new[] { "--fullscreen" }, false)]
    [InlineData(new string[0], false)]
    public void TheKioskOption_TurnsKioskModeOn(string[] args, bool kiosk)
    {
        var (options, error) = DesktopOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal(kiosk, options!.Kiosk);
    }

    /// <summary>
    /// A comment, a trailing comma and an extra property are all accepted, since a hand-written
    /// file may well have them.
    /// </summary>
    [Theory]
    [InlineData("""{ "kiosk": true }""", true)]
    [InlineData("""{"kiosk":false}""", false)]
    [InlineData("{\n  // the school's computers\n  \"kiosk\": true,\n}\n", true)]
    [InlineData("""{ "kiosk": true, "note": "room 4" }""", true)]
    public void KioskJson_TurnsKioskModeOnOrOff_WithoutALogLine(string text, bool kiosk)
    {
        File.WriteAllText(Path.Combine(dataFolder, "kiosk.json"), text);

        Assert.Equal(kiosk, KioskSetting.IsOn(dataFolder, log));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void WithoutKioskJson_KioskModeIsOff_AndNothingIsLogged()
    {
        Assert.False(KioskSetting.IsOn(dataFolder, log));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// Only an object with a lower-case "kiosk" holding true or false counts. A different case, a
    /// string, a number, a cut-off word or a second object after the first refuses the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("kiosk: true")]
    [InlineData("true")]
    [InlineData("[true]")]
    [InlineData("{}")]
    [InlineData("""{ "Kiosk": true }""")]
    [InlineData("""{ "kiosk": "yes" }""")]
    [InlineData("""{ "kiosk": 1 }""")]
    [InlineData("""{ "kiosk": tru""")]
    [InlineData("""{ "kiosk": true } { "kiosk": false }""")]
    public void AMalformedKioskJson_IsLoggedAndIgnored(string text)
    {
        File.WriteAllText(Path.Combine(dataFolder, "kiosk.json"), text);

        Assert.False(KioskSetting.IsOn(dataFolder, log));
        var line = Assert.Single(log.Recent);
        Assert.Contains("kiosk.json", line);
        Assert.Contains("kiosk mode stays off", line);
    }

    [Fact]
    public void AKioskJsonOfBrokenBytesOrFarTooLong_IsLoggedAndIgnored()
    {
        var path = Path.Combine(dataFolder, "kiosk.json");
        File.WriteAllBytes(path, [0x7B, 0xFF, 0xFE, 0x00, 0x22]);
        Assert.False(KioskSetting.IsOn(dataFolder, log));

        // This text is well-formed and says true, so only its length, over 10,000 characters, can
        // get it refused.
        File.WriteAllText(path, "{ \"kiosk\": true, \"padding\": \"" + new string('x', 10_000) + "\" }");
        Assert.False(KioskSetting.IsOn(dataFolder, log));

        // Both refusals went to the same log, one line each.
        Assert.Equal(2, log.Recent.Count);
        Assert.All(log.Recent, line => Assert.Contains("kiosk mode stays off", line));
    }

    public void Dispose() => Directory.Delete(dataFolder, true);
}
