using System.Globalization;
using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>
/// The chart: one bar per room of the game for the players who earned its star, and one more for each room that
/// starts locked for the players who unlocked it, as tall as its count and following the records live.
/// </summary>
public sealed class ConsoleChartTests : IDisposable
{
    private readonly ConsoleServer server = ConsoleServer.StartAsync().GetAwaiter().GetResult();

    [SkippableFact]
    public async Task TheBars_CountThePlayersWhoEarnedEachRoomsStar_AndWhoUnlockedEachLockedRoom()
    {
        await server.PutRecordAsync("player-a", "device-a", 3, ["Kitchen", "Garden"], ["Beach"]);
        await server.PutRecordAsync("player-b", "device-b", 0, ["Kitchen", "Beach"], ["Beach"]);
        await server.PutRecordAsync("player-c", "device-c", 8, ["Kitchen"]);
        await server.PutRecordAsync("player-d", "device-d", 1, ["Farm", "Kitchen"]);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 4);

        Assert.Equal(
            ["Kitchen star 4", "Garden star 1", "Farm star 1", "Savannah star 0", "Exterior star 0", "Beach star 1", "Beach unlocked 2"],
            await BarsAsync(browser.Page, highest: 4));
        Assert.Equal(["Kitchen", "Garden", "Farm", "Savannah", "Exterior", "Beach"], await browser.Page.Locator("#chart .room-name").AllTextContentsAsync());

        await server.PutRecordAsync("player-e", "device-e", 2, ["Savannah", "Kitchen", "Beach"], ["Beach"]);
        await Assertions.Expect(browser.Page.Locator("#chart rect[data-kind=unlocked]")).ToHaveAttributeAsync("data-count", "3");
        Assert.Equal(
            ["Kitchen star 5", "Garden star 1", "Farm star 1", "Savannah star 1", "Exterior star 0", "Beach star 2", "Beach unlocked 3"],
            await BarsAsync(browser.Page, highest: 5));
    }

    /// <summary>
    /// Each bar as "room kind count", after checking that its height is its share of the highest bar's and that
    /// its label says its count.
    /// </summary>
    private static async Task<IReadOnlyList<string>> BarsAsync(IPage page, int highest)
    {
        var bars = await page.EvaluateAsync<string[][]>("""
            () => [...document.querySelectorAll('#chart rect.bar')].map((bar) => [
                bar.dataset.room, bar.dataset.kind, bar.dataset.count, bar.getAttribute('height'),
                bar.nextElementSibling.textContent])
            """);
        var tallest = bars.Max(bar => double.Parse(bar[3], CultureInfo.InvariantCulture));
        Assert.True(tallest > 100, $"the highest bar is {tallest} units tall");
        foreach (var bar in bars)
        {
            var count = int.Parse(bar[2], CultureInfo.InvariantCulture);
            Assert.Equal(count * tallest / highest, double.Parse(bar[3], CultureInfo.InvariantCulture), 0.6);
            Assert.Equal(bar[2], bar[4]);
        }

        return [.. bars.Select(bar => $"{bar[0]} {bar[1]} {bar[2]}")];
    }

    public void Dispose() => server.Dispose();
}
