/*
 * Runs the console page in headless Chromium against a real server process and checks what the
 * table shows. Records are written straight to the server, so the page can learn of them only
 * through its own connection. Both tests seed records, open the browser, then sign in and wait for
 * the expected number of rows. That wait matters because ColumnAsync reads the cells once without
 * retrying, while Playwright's Expect polls until its condition holds.
 */
using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>
/// The table of players: found by part of a device identifier, sorted by any column, and kept up to date by the
/// event stream while the page is open.
/// </summary>
public sealed class ConsoleTableTests : IDisposable
{
    /// <summary>
    /// A field initialiser cannot await, so the start is blocked on here. xUnit builds a new
    /// instance for each test, which gives each its own server and data folder.
    /// </summary>
    private readonly ConsoleServer server = ConsoleServer.StartAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Skippable because OpenAsync calls Skip.If when chromium is absent outside CI; a plain Fact
    /// would report that as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Search_FindsDevicesByPartOfTheirIdentifier_AndAColumnsHeader_SortsByIt()
    {
        await server.PutRecordAsync("player-a", "Kitchen-Tablet-1", 30, ["Kitchen", "Garden", "Farm"]);
        await server.PutRecordAsync("player-b", "kitchen-tablet-2", 5);
        await server.PutRecordAsync("player-c", "Living-Room-PC", 17, ["Farm"]);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 3);

        // The mixed case matches both "Kitchen-Tablet-1" and "kitchen-tablet-2" only if the search
        // ignores case.
        await browser.Page.FillAsync("#search", "KITCHEN-tab");
        await Assertions.Expect(browser.Page.Locator("#player-rows tr")).ToHaveCountAsync(2);
        Assert.Equal(["Kitchen-Tablet-1", "kitchen-tablet-2"], await browser.ColumnAsync("device"));
        Assert.Equal("2 of 3 players", await browser.Page.Locator("#player-count").TextContentAsync());

        await browser.Page.FillAsync("#search", "nobody");
        await Assertions.Expect(browser.Page.Locator("#no-players")).ToHaveTextAsync("No device matches.");

        await browser.Page.FillAsync("#search", "");
        await browser.Page.ClickAsync("th button[data-sort=stars]");
        // Numeric order: sorted as text, these would come out as 17, 30, 5.
        Assert.Equal(["5", "17", "30"], await browser.ColumnAsync("stars"));
        await browser.Page.ClickAsync("th button[data-sort=stars]");
        Assert.Equal(["30", "17", "5"], await browser.ColumnAsync("stars"));
        Assert.Equal("descending", await browser.Page.Locator("th:has(button[data-sort=stars])").GetAttributeAsync("aria-sort"));
        // A newly chosen column starts ascending again, although stars was left descending. Every
        // record holds six slots padded with empty strings, so the order must come from the filled
        // ones: 0, 1 and 3.
        await browser.Page.ClickAsync("th button[data-sort=roomStars]");
        Assert.Equal(["kitchen-tablet-2", "Living-Room-PC", "Kitchen-Tablet-1"], await browser.ColumnAsync("device"));
    }

    [SkippableFact]
    public async Task RecordsMadeChangedAndRemovedOnTheServer_ShowInTheOpenTableWithoutReloading()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 2);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);
        // A row from the first load shows a dash, the baseline for the check after the patch.
        Assert.Equal(["—"], await browser.ColumnAsync("changed"));

        await server.PutRecordAsync("player-b", "laptop-of-ben", 9, ["Garden"]);
        await Assertions.Expect(browser.Page.Locator("#player-rows tr")).ToHaveCountAsync(2);
        // Device order, not key order: player-b comes before player-a.
        Assert.Equal(["laptop-of-ben", "tablet-of-ada"], await browser.ColumnAsync("device"));

        // PutRecordAsync would replace the whole record, so a partial change is sent by hand, with
        // its own Authorization header because the shared client carries none.
        using (var patch = new HttpRequestMessage(HttpMethod.Patch, new Uri(server.Url, "Users/player-a.json")))
        {
            patch.Headers.Authorization = new("Bearer", ConsoleServer.Secret);
            patch.Content = new StringContent("{\"Stars\": 21}", System.Text.Encoding.UTF8, "application/json");
            using var answer = await server.Http.SendAsync(patch);
            Assert.True(answer.IsSuccessStatusCode);
        }

        // Waiting for 21 proves the update has arrived before the changed cell is read once.
        await Assertions.Expect(browser.Page.Locator("#player-rows tr[data-key=player-a] .stars")).ToHaveTextAsync("21");
        Assert.NotEqual("—", await browser.Page.Locator("#player-rows tr[data-key=player-a] .changed").TextContentAsync());

        using (var delete = new HttpRequestMessage(HttpMethod.Delete, new Uri(server.Url, "Users/player-b.json")))
        {
            delete.Headers.Authorization = new("Bearer", ConsoleServer.Secret);
            using var answer = await server.Http.SendAsync(delete);
            Assert.True(answer.IsSuccessStatusCode);
        }

        await Assertions.Expect(browser.Page.Locator("#player-rows tr")).ToHaveCountAsync(1);
        Assert.Equal(["tablet-of-ada"], await browser.ColumnAsync("device"));
    }

    public void Dispose() => server.Dispose();
}
