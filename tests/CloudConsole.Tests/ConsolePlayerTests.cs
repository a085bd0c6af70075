/*
 * Drives a player's page in a real browser and checks each outcome twice: in what the page says
 * and in what the server holds. A test first writes records to its own server, then signs in,
 * waits for the rows and opens one player by device identifier. Granting is tested for success,
 * for a total over the limit and with the server stopped; revoking is tested through the tokens
 * that the server accepts afterwards. The waits on page messages matter, because they hold back
 * the direct reads of the server until the page has had its answer.
 */
using System.Text.Json;
using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>
/// A player's page: stars granted change the record on the server and nothing else in it, and revoking the
/// device ends its credential, so its game is refused from then on.
/// </summary>
public sealed class ConsolePlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no records or credentials carry over between
    /// tests. The start is waited for by blocking because a field initializer cannot await.
    /// </summary>
    private readonly ConsoleServer server = ConsoleServer.StartAsync().GetAwaiter().GetResult();

    [SkippableFact]
    public async Task GrantingStars_AddsThemToTheRecordOnTheServer_AndLeavesTheRestOfItAlone()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 7, ["Kitchen", "Farm"], ["Beach"]);
        await server.PutRecordAsync("player-b", "laptop-of-ben", 2);
        // Taken before the grant, so that the other fields can be compared with what the server
        // really stored instead of with the arguments above.
        var before = await server.GetRecordAsync("player-a");
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 2);
        await browser.OpenPlayerAsync("tablet-of-ada");
        Assert.Equal("7", await browser.Page.Locator("#player-stars").TextContentAsync());

        await browser.Page.FillAsync("#grant-count", "3");
        await browser.Page.ClickAsync("#grant-form button[type=submit]");
        // Expect retries until the text appears, so the record is read below only after the page
        // has reported the grant.
        await Assertions.Expect(browser.Page.Locator("#grant-message")).ToHaveTextAsync("3 stars granted: 10 stars now.");
        await Assertions.Expect(browser.Page.Locator("#player-stars")).ToHaveTextAsync("10");

        var after = await server.GetRecordAsync("player-a");
        Assert.Equal(10, after.GetProperty("Stars").GetInt32());
        // The fields are compared as serialized text, which covers strings and nested values
        // alike.
        foreach (var field in new[] { "UserId", "DeviceId", "RoomsStars", "UnlockedRooms" })
        {
            Assert.Equal(JsonSerializer.Serialize(before.GetProperty(field)), JsonSerializer.Serialize(after.GetProperty(field)));
        }

        Assert.Equal(2, (await server.GetRecordAsync("player-b")).GetProperty("Stars").GetInt32());
        // The list must show the new total too, not just the player's page on which the grant was
        // made.
        await browser.Page.ClickAsync("#back");
        await Assertions.Expect(browser.Page.Locator("#player-rows tr[data-key=player-a] .stars")).ToHaveTextAsync("10");
    }

    /// <summary>
    /// The record starts one below the limit, so 5 more would make 100,004. The grant must be
    /// refused whole: the count stays at 99,999 and is not topped up to 100,000.
    /// </summary>
    [SkippableFact]
    public async Task GrantingMoreStarsThanARecordMayHold_IsRefusedWithTheServersMessage_AndChangesNothing()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 99_999);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);
        await browser.OpenPlayerAsync("tablet-of-ada");

        await browser.Page.FillAsync("#grant-count", "5");
        await browser.Page.ClickAsync("#grant-form button[type=submit]");
        await Assertions.Expect(browser.Page.Locator("#grant-message")).ToContainTextAsync("No stars were granted.");
        await Assertions.Expect(browser.Page.Locator("#grant-message")).ToContainTextAsync("Stars must be a whole number from 0 to 100000");
        Assert.Equal(99_999, (await server.GetRecordAsync("player-a")).GetProperty("Stars").GetInt32());
    }

    [SkippableFact]
    public async Task GrantingStarsWhileTheServerIsDown_SaysItCannotBeReached_AndTheLiveMarkGoesOut()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 7);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);
        await browser.OpenPlayerAsync("tablet-of-ada");

        // The server stops only after the player's page is open, since signing in and loading the
        // record need it.
        server.Stop();
        // Either word is accepted, because the page may be waiting to retry or already trying when
        // the text is read.
        await Assertions.Expect(browser.Page.Locator("#live")).ToHaveTextAsync(new System.Text.RegularExpressions.Regex("^(Reconnecting|Connecting)…$"));
        await browser.Page.FillAsync("#grant-count", "3");
        await browser.Page.ClickAsync("#grant-form button[type=submit]");
        await Assertions.Expect(browser.Page.Locator("#grant-message")).ToHaveTextAsync("No stars were granted. The server cannot be reached. Is it running?");
        // The form must be usable again after the failure, and the count shown must still be the
        // last one known, not 10.
        Assert.True(await browser.Page.Locator("#grant-form button[type=submit]").IsEnabledAsync());
        Assert.Equal("7", await browser.Page.Locator("#player-stars").TextContentAsync());
    }

    [SkippableFact]
    public async Task RevokingADevice_EndsItsCredentials_AndLeavesOtherDevicesAndTheRecordAlone()
    {
        // The device registers twice and so holds two credentials, which a single revocation must
        // end together. The token of the first registration is kept to show that an older one is
        // refused as well.
        var (_, lostToken) = await server.RegisterAsync("lost-tablet");
        await server.RegisterAsync("lost-tablet");
        var (_, keptToken) = await server.RegisterAsync("home-laptop");
        await server.PutRecordAsync("player-a", "lost-tablet", 4);
        await server.PutRecordAsync("player-b", "home-laptop", 6);
        // Shows that the token works beforehand, so that the 401 further down can be put down to
        // the revocation.
        Assert.Equal(200, await server.StatusWithTokenAsync(lostToken, "Users/player-a.json"));
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 2);
        await browser.OpenPlayerAsync("lost-tablet");

        // Answering no must leave all three credentials in place; the yes that follows removes the
        // two of lost-tablet.
        await browser.Page.ClickAsync("#revoke");
        await browser.Page.ClickAsync("#revoke-no");
        Assert.Equal(["lost-tablet", "lost-tablet", "home-laptop"], await server.CredentialDevicesAsync());

        await browser.Page.ClickAsync("#revoke");
        await browser.Page.ClickAsync("#revoke-yes");
        await Assertions.Expect(browser.Page.Locator("#revoke-message")).ToHaveTextAsync("Revoked: the server refuses this device's credential from now on.");
        Assert.Equal(["home-laptop"], await server.CredentialDevicesAsync());
        Assert.Equal(401, await server.StatusWithTokenAsync(lostToken, "Users/player-a.json"));
        Assert.Equal(200, await server.StatusWithTokenAsync(keptToken, "Users/player-b.json"));
        Assert.Equal(4, (await server.GetRecordAsync("player-a")).GetProperty("Stars").GetInt32());

        // A second revocation finds nothing left and must say so instead of reporting success
        // again.
        await browser.Page.ClickAsync("#revoke");
        await browser.Page.ClickAsync("#revoke-yes");
        await Assertions.Expect(browser.Page.Locator("#revoke-message")).ToHaveTextAsync("This device holds no credential: there is nothing to revoke.");
    }

    public void Dispose() => server.Dispose();
}
