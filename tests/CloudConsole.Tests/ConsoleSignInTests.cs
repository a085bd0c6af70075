/*
 * Signs in through the real form and follows the secret afterwards. The first test tries a wrong
 * secret and then the right one on the same page, so a failed attempt must leave the form usable.
 * The second looks for the secret where it must not remain, in cookies, web storage, the input
 * field and addresses, and then for the one place where it must travel, the authorization header.
 */
using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>Signing in to the console with the server's secret, in a real browser against the real server.</summary>
public sealed class ConsoleSignInTests : IDisposable
{
    private readonly ConsoleServer server = ConsoleServer.StartAsync().GetAwaiter().GetResult();

    [SkippableFact]
    public async Task AWrongSecret_IsRefusedWithAMessage_AndTheRightOne_ShowsTheRecordsOnTheServer()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 4, ["Kitchen"]);
        await server.PutRecordAsync("player-b", "laptop-of-ben", 12, ["Kitchen", "Farm"], ["Beach"]);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);

        // Uses the plain sign-in, because no rows will ever come to wait for. The message is
        // awaited first, so the checks after it look at the page once the refusal has arrived.
        await browser.SignInAsync("not-the-secret");
        await Assertions.Expect(browser.Page.Locator("#sign-in-message")).ToHaveTextAsync("That is not the server's secret. Please try again.");
        Assert.False(await browser.Page.Locator("#players").IsVisibleAsync());
        Assert.Empty(await browser.ColumnAsync("device"));

        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 2);
        // The columns list their rows in the same order, so the first entries of all four belong
        // to laptop-of-ben. The record without unlocked rooms shows a dash instead of an empty
        // cell.
        Assert.Equal(["laptop-of-ben", "tablet-of-ada"], await browser.ColumnAsync("device"));
        Assert.Equal(["12", "4"], await browser.ColumnAsync("stars"));
        Assert.Equal(["Kitchen, Farm", "Kitchen"], await browser.ColumnAsync("room-stars"));
        Assert.Equal(["Beach", "—"], await browser.ColumnAsync("unlocked"));
        Assert.False(await browser.Page.Locator("#sign-in").IsVisibleAsync());
        Assert.Equal("Live", await browser.Page.Locator("#live").TextContentAsync());
    }

    [SkippableFact]
    public async Task TheSecret_IsKeptInThePagesMemoryOnly_AndTravelsInTheAuthorizationHeader()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 1);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);

        var page = browser.Page;
        Assert.Empty(await page.Context.CookiesAsync());
        // Both stores are added up, so a single entry in either one makes the sum differ from
        // zero.
        Assert.Equal(0, await page.EvaluateAsync<int>("() => localStorage.length + sessionStorage.length"));
        Assert.Equal("", await page.InputValueAsync("#secret"));
        Assert.DoesNotContain(ConsoleServer.Secret, page.Url);
        // The requests are copied under the lock and examined afterwards, because reading their
        // headers needs await, which C# does not allow inside a lock.
        IRequest[] sent;
        lock (browser.Requests)
        {
            sent = [.. browser.Requests];
        }

        Assert.All(sent, request => Assert.DoesNotContain(ConsoleServer.Secret, request.Url));
        var treeRequests = sent.Where(request => request.Url.Contains("/Users.json", StringComparison.Ordinal)).ToList();
        Assert.True(treeRequests.Count >= 2, "the sign-in read and the live stream both ask for Users");
        foreach (var request in treeRequests)
        {
            // Playwright gives header names in lower case, hence the spelling of the key below.
            var headers = await request.AllHeadersAsync();
            Assert.Equal($"Bearer {ConsoleServer.Secret}", headers["authorization"]);
        }
    }

    public void Dispose() => server.Dispose();
}
