/*
 * Checks from two sides that stored text cannot become running code in the console. In the
 * browser, a record full of markup must appear as plain text, and the page must work under its
 * content security policy while a script added inline is refused. Over plain HTTP, the console's
 * answers must carry the protective headers, the address without its slash must redirect, and a
 * write to a console file must be turned down. The browser tests read dialogs, script errors,
 * requests and console messages that ConsoleBrowser gathers, and take a lock on each list while
 * reading it.
 */
using Microsoft.Playwright;
using RainbowRooms.CloudConsole.Tests.Support;

namespace RainbowRooms.CloudConsole.Tests;

/// <summary>
/// What the tree holds is shown as text and never runs, and every answer of the console tells the browser to run
/// only the console's own scripts and styles.
/// </summary>
public sealed class ConsoleSafetyTests : IDisposable
{
    /// <summary>
    /// As real markup, this would ask for a picture named x beside the page, which under the
    /// console's address is /.console/x, and call alert once loading failed. The first test looks
    /// for both traces.
    /// </summary>
    private const string Markup = "<img src=x onerror=alert(1)>";

    private readonly ConsoleServer server = ConsoleServer.StartAsync().GetAwaiter().GetResult();

    [SkippableFact]
    public async Task MarkupInADeviceIdentifierOrARoomName_IsShownAsText_AndRunsNothing()
    {
        // Markup goes into the device identifier, a starred room and an unlocked room, since each
        // is shown in a column of its own.
        await server.PutRecordAsync("player-x", Markup, 3, ["<b>Kitchen</b>"], ["<script>alert(2)</script>"]);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);

        Assert.Equal([Markup], await browser.ColumnAsync("device"));
        Assert.Equal(["<b>Kitchen</b>"], await browser.ColumnAsync("room-stars"));
        Assert.Equal(["<script>alert(2)</script>"], await browser.ColumnAsync("unlocked"));
        await browser.OpenPlayerAsync(Markup);
        Assert.Equal("<b>Kitchen</b>", await browser.Page.Locator("#player-room-stars").TextContentAsync());

        var page = browser.Page;
        // Text that merely looks like markup creates no elements, so a count above zero would mean
        // that a value had been parsed as HTML.
        Assert.Equal(0, await page.Locator("main img, main b, main script").CountAsync());
        // Let a picture that was wrongly made have the time to fail and call its handler.
        await page.WaitForTimeoutAsync(500);
        lock (browser.Dialogs)
        {
            Assert.Empty(browser.Dialogs);
        }

        lock (browser.ScriptErrors)
        {
            Assert.Empty(browser.ScriptErrors);
        }

        // A request for x would give away a picture made from the markup even if its handler had
        // not run.
        lock (browser.Requests)
        {
            Assert.DoesNotContain(browser.Requests, request => new Uri(request.Url).AbsolutePath == "/.console/x");
        }
    }

    [SkippableFact]
    public async Task TheConsole_RunsUnderItsPolicy_WithoutAnythingRefused()
    {
        await server.PutRecordAsync("player-a", "tablet-of-ada", 3, ["Kitchen"]);
        await using var browser = await ConsoleBrowser.OpenAsync(server.ConsoleUrl);
        await browser.SignInAndWaitForRowsAsync(ConsoleServer.Secret, 1);
        await browser.OpenPlayerAsync("tablet-of-ada");

        // The page's own style is applied (a refused sheet would leave the browser's black on white).
        var background = await browser.Page.EvaluateAsync<string>("() => getComputedStyle(document.documentElement).backgroundColor");
        Assert.Equal("rgb(251, 248, 243)", background);
        // Errors are collected before the inline script is added below, because that deliberate
        // refusal may be logged as an error itself.
        List<string> errors;
        lock (browser.ConsoleMessages)
        {
            errors = [.. browser.ConsoleMessages.Where(message => message.StartsWith("error", StringComparison.Ordinal))];
        }

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // An inline script, as a value put into the page as markup would make, is refused by the policy.
        var refused = await browser.Page.EvaluateAsync<string>("""
            () => new Promise((resolve) => {
                document.addEventListener('securitypolicyviolation', (event) => resolve(event.effectiveDirective), { once: true });
                const script = document.createElement('script');
                script.textContent = 'window.ran = true';
                document.body.append(script);
            })
            """);
        Assert.Equal("script-src-elem", refused);
        // The refusal must also have had its effect: the script's assignment never took place.
        Assert.False(await browser.Page.EvaluateAsync<bool>("() => window.ran === true"));
    }

    /// <summary>
    /// No browser is needed here, so these cases run as a plain theory. The missing page is
    /// included because an error answer must carry the same headers as a found one.
    /// </summary>
    [Theory]
    [InlineData("/.console/", "text/html")]
    [InlineData("/.console/console.js", "text/javascript")]
    [InlineData("/.console/console.css", "text/css")]
    [InlineData("/.console/rooms.json", "application/json")]
    [InlineData("/.console/no-such-page.html", "application/json")]
    public async Task EveryAnswerOfTheConsole_CarriesTheSecurityHeaders(string path, string contentType)
    {
        using var answer = await server.Http.GetAsync(new Uri(server.Url, path));
        Assert.Equal(path.Contains("no-such", StringComparison.Ordinal) ? 404 : 200, (int)answer.StatusCode);
        Assert.Equal(contentType, answer.Content.Headers.ContentType?.MediaType);
        // A header may arrive as several values, so they are joined before the directives are
        // looked for.
        var policy = string.Join(";", answer.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("script-src 'self'", policy);
        Assert.Contains("style-src 'self'", policy);
        Assert.Contains("default-src 'none'", policy);
        Assert.Contains("frame-ancestors 'none'", policy);
        // Rules out unsafe-inline and unsafe-eval in whichever directive they might stand.
        Assert.DoesNotContain("unsafe", policy);
        // GetValues throws when the header is absent and Single fails when it is repeated, so
        // exactly one value passes.
        Assert.Equal("nosniff", Assert.Single(answer.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("no-referrer", Assert.Single(answer.Headers.GetValues("Referrer-Policy")));
    }

    [Fact]
    public async Task TheConsoleWithoutItsSlash_IsSentToIt_AndItsPagesAreOnlyRead()
    {
        // A client of its own is needed, since one that follows redirects would return the final
        // page and hide the 308.
        using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var redirect = await noRedirect.GetAsync(new Uri(server.Url, "/.console"));
        Assert.Equal(308, (int)redirect.StatusCode);
        Assert.Equal("/.console/", redirect.Headers.Location?.OriginalString);

        using var write = await server.Http.PutAsync(new Uri(server.Url, "/.console/console.js"), new StringContent("alert(1)"));
        Assert.Equal(405, (int)write.StatusCode);
        // The file is read again because the status alone would not show that the content was left
        // as it was.
        using var page = await server.Http.GetAsync(new Uri(server.Url, "/.console/console.js"));
        Assert.DoesNotContain("alert(1)", await page.Content.ReadAsStringAsync());
    }

    public void Dispose() => server.Dispose();
}
