using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;
using RainbowRooms.Desktop.Tests;
using SkiaSharp;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>
/// Stars granted in the console reach a real game in its window, connected to the same server, while it plays.
/// </summary>
public sealed class ConsoleStarBarWindowTests : IDisposable
{
    private const string Key = "-ConsoleWindowTest01";

    // The counter's slot in the star bar of a 1280 x 720 window (the 1024 x 576 layout at 1.25), inside its frame.
    private static readonly SKRectI Counter = new(1060, 36, 1179, 77);

    // A screen of its own, even in a desktop session: the window tests of other projects run at the same time and
    // click into whatever window lies where they expect theirs.
    private readonly VirtualDisplay display = new("1920x1080");
    private readonly DesktopProgram reference = new();
    private readonly DesktopProgram granted = new();

    [SkippableFact]
    public async Task StarsGrantedOnAPlayersPage_ShowInTheStarBarOfTheGameThatPlaysWithTheRecord()
    {
        display.Require();
        using var server = await ConsoleServer.StartAsync();

        // What the star bar shows for 10 stars: a game whose record holds them from the start.
        // Both games run on this computer, so both have its identifier and play with the same record.
        var deviceId = ThisComputer.DeviceId(granted.DataFolder);
        var tenStars = Path.Combine(reference.DataFolder, "ten.png");
        await server.PutRecordAsync(Key, deviceId, 10);
        var (referenceExit, referenceOutput) = reference.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1280x720",
            "--cloud", server.Url.AbsoluteUri, "--screenshot-after", "6", tenStars);
        Assert.True(referenceExit == 0, referenceOutput);

        // A game with 7 stars; once it has found its record and shown it, 3 are granted in the console.
        await server.PutRecordAsync(Key, deviceId, 7);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);
        await browser.OpenPlayerAsync(deviceId);
        var before = Path.Combine(granted.DataFolder, "before.png");
        var after = Path.Combine(granted.DataFolder, "after.png");
        var (exit, output) = granted.Run(display.Name!, TimeSpan.FromSeconds(90), ($"cloud: player record {Key}", () =>
        {
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (!File.Exists(before) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }

            GrantAsync(browser.Page).GetAwaiter().GetResult();
        }
        ), "--no-intro", "--size", "1280x720", "--cloud", server.Url.AbsoluteUri,
            "--screenshot-after", "6", before, "--screenshot-after", "20", after);

        Assert.True(exit == 0, output);
        Assert.Equal(10, (await server.GetRecordAsync(Key)).GetProperty("Stars").GetInt32());
        var (beforeDiffers, afterDiffers) = (DifferentPixels(before, tenStars), DifferentPixels(after, tenStars));
        Assert.True(beforeDiffers > 100 && afterDiffers < 10,
            $"the counter differs from 10 stars' in {beforeDiffers} pixels with 7 stars and in {afterDiffers} after the grant");
    }

    private static async Task GrantAsync(IPage page)
    {
        await page.FillAsync("#grant-count", "3");
        await page.ClickAsync("#grant-form button[type=submit]");
        await Assertions.Expect(page.Locator("#grant-message")).ToHaveTextAsync("3 stars granted: 10 stars now.");
    }

    /// <summary>How many pixels of the counter's slot differ clearly between two screenshots.</summary>
    private static int DifferentPixels(string first, string second)
    {
        using var a = SKBitmap.Decode(first);
        using var b = SKBitmap.Decode(second);
        var different = 0;
        for (var x = Counter.Left; x < Counter.Right; x++)
        {
            for (var y = Counter.Top; y < Counter.Bottom; y++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90)
                {
                    different++;
                }
            }
        }

        return different;
    }

    public void Dispose()
    {
        reference.Dispose();
        granted.Dispose();
        display.Dispose();
    }
}
