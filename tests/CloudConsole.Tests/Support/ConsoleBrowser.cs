using Microsoft.Playwright;
using RainbowRooms.Desktop.Tests;

namespace RainbowRooms.CloudConsole.Tests.Support;

/// <summary>
/// Debian's chromium, headless, driven by Playwright, with the console open in a page of its own. The page keeps
/// what a test must be able to look at afterwards: every dialog a script opened, every script error, every message
/// the browser wrote to its console (a refused script or style shows there) and every request the page sent.
/// Without chromium the tests skip on a developer's machine but fail under CI, where its install step must not hide.
/// </summary>
public sealed class ConsoleBrowser : IAsyncDisposable
{
    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private ConsoleBrowser(IPlaywright playwright, IBrowser browser, IPage page)
    {
        this.playwright = playwright;
        this.browser = browser;
        Page = page;
        page.Dialog += (_, dialog) =>
        {
            lock (Dialogs)
            {
                Dialogs.Add(dialog.Message);
            }

            _ = dialog.DismissAsync();
        };
        page.PageError += (_, error) => { lock (ScriptErrors) { ScriptErrors.Add(error); } };
        page.Console += (_, message) => { lock (ConsoleMessages) { ConsoleMessages.Add($"{message.Type}: {message.Text}"); } };
        page.Request += (_, request) => { lock (Requests) { Requests.Add(request); } };
    }

    public IPage Page { get; }

    public List<string> Dialogs { get; } = [];

    public List<string> ScriptErrors { get; } = [];

    public List<string> ConsoleMessages { get; } = [];

    public List<IRequest> Requests { get; } = [];

    public static async Task<ConsoleBrowser> OpenAsync(Uri consoleUrl)
    {
        var chromium = SearchPath.Find("chromium");
        if (chromium is null)
        {
            const string missing = "the console's browser tests need chromium (install the chromium package)";
            if (Environment.GetEnvironmentVariable("CI") != null)
            {
                Assert.Fail(missing);
            }

            Skip.If(true, missing);
        }

        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        page.SetDefaultTimeout(15_000);
        var opened = new ConsoleBrowser(playwright, browser, page);
        await page.GotoAsync(consoleUrl.AbsoluteUri);
        return opened;
    }

    /// <summary>Types the secret into the sign-in form and sends it.</summary>
    public async Task SignInAsync(string secret)
    {
        await Page.FillAsync("#secret", secret);
        await Page.ClickAsync("#sign-in-form button[type=submit]");
    }

    /// <summary>
    /// Signs in with the right secret and waits until the live stream has brought the table its first rows.
    /// </summary>
    public async Task SignInAndWaitForRowsAsync(string secret, int rows)
    {
        await SignInAsync(secret);
        await Assertions.Expect(Page.Locator("#player-rows tr")).ToHaveCountAsync(rows);
    }

    /// <summary>
    /// The text of one column (by its class) in the table's rows, top to bottom; the device column is "device".
    /// </summary>
    public async Task<IReadOnlyList<string>> ColumnAsync(string column) =>
        await Page.Locator($"#player-rows .{column}").AllTextContentsAsync();

    /// <summary>Opens a player's page by clicking its device in the table.</summary>
    public async Task OpenPlayerAsync(string deviceId)
    {
        await Page.Locator("#player-rows button.device").Filter(new LocatorFilterOptions { HasTextString = deviceId }).ClickAsync();
        await Assertions.Expect(Page.Locator("#player-device")).ToHaveTextAsync(deviceId);
    }

    public async ValueTask DisposeAsync()
    {
        await browser.DisposeAsync();
        playwright.Dispose();
    }
}
