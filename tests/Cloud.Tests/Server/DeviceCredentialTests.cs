/*
 * Follows device credentials through their life on a server that keeps its data in a temporary
 * folder. InitializeAsync starts a server for each test in a shared field. Tests that need the
 * files at rest, a restart or other settings dispose of it and put a new one on the same folder in
 * the field, because a folder in use is refused to a second process. DisposeAsync stops the server
 * the field holds, then deletes the folder. Requests speak as the operator unless a secret is
 * passed; a null secret sends none. Two tests also run the server as a separate process.
 */
using System.Security.Cryptography;
using System.Text;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// Device credentials on the real server: issued to a registration that brings no credential, kept only as a hash,
/// surviving restarts, listed and revoked by the operator (over REST and with the server's command), limited per
/// client address and in number; a missing, wrong or revoked credential gets one and the same 401.
/// </summary>
public sealed class DeviceCredentialTests : IAsyncLifetime
{
    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    /// <summary>
    /// A subfolder, so that the secret file and the second server's data can lie beside it.
    /// </summary>
    private string DataFolder => folder.File("data");

    public async Task InitializeAsync() => server = await StartAsync();

    /// <summary>
    /// The server has to stop first, as it still works on files in the folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task Registration_GivesARandom256BitToken_ThatTheServerKeepsOnlyAsAHash()
    {
        // The same device registers twice on purpose: each registration gets a token of its own
        // instead of the earlier one.
        var tokens = new[] { await server.RegisterAsync("phone-a"), await server.RegisterAsync("phone-a") };

        Assert.NotEqual(tokens[0], tokens[1]);
        // The token is URL-safe Base64 without padding. 32 bytes make 44 characters of which the
        // last is "=", so the token has 43; the two replaced characters and the "=" are put back
        // before decoding.
        Assert.All(tokens, token => Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length));
        // Stopping the server first makes sure that the journal is written out and free to be
        // read.
        await server.DisposeAsync();
        var kept = File.ReadAllText(Path.Combine(DataFolder, "devices.journal"));
        foreach (var token in tokens)
        {
            Assert.DoesNotContain(token, kept);
            // The hash is taken over the token's text, not over the 32 bytes it decodes to, and is
            // kept as lowercase hex.
            Assert.Contains(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token))), kept);
        }

        if (!OperatingSystem.IsWindows())
        {
            // Read and write for the owner and nothing for group or others. Windows has no such
            // mode, and asking for it there throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataFolder, "devices.journal")));
        }

        // DisposeAsync expects a running server in the field.
        server = await StartAsync();
    }

    [Fact]
    public async Task Credentials_SurviveARestart_AndARevokedOneStaysRevoked()
    {
        var kept = await server.RegisterAsync("phone-a");
        var revoked = await server.RegisterAsync("phone-b");
        await server.PutAsync("/Users/a1.json", UserRecord.Json("a1", "phone-a", 3));
        await server.PutAsync("/Users/b1.json", UserRecord.Json("b1", "phone-b", 4));
        var listed = (await server.GetAsync("/.devices.json")).Json;
        // The list is an object whose property names are the credential ids, and an id is what a
        // revocation addresses; the token itself appears nowhere in it.
        var revokedId = listed.EnumerateObject().Single(credential => credential.Value.GetProperty("DeviceId").GetString() == "phone-b").Name;

        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, $"/.devices/{revokedId}.json")).Status);
        // Once revoked, the id is gone, so a second revocation finds nothing.
        Assert.Equal(404, (await server.SendAsync(HttpMethod.Delete, $"/.devices/{revokedId}.json")).Status);
        // Checked before and after the restart: first that the running server drops the credential
        // at once, then that the journal remembers it.
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "/Users/b1.json", secret: revoked)).Status);

        await server.DisposeAsync();
        server = await StartAsync();
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: kept)).Status);
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "/Users/b1.json", secret: revoked)).Status);
        var afterRestart = (await server.GetAsync("/.devices.json")).Json.EnumerateObject().ToList();
        Assert.Equal("phone-a", Assert.Single(afterRestart).Value.GetProperty("DeviceId").GetString());
    }

    [Fact]
    public async Task MissingWrongOrRevokedCredential_GetsTheSame401_WhichTellsNothingOfWhatWasWrong()
    {
        var token = await server.RegisterAsync("phone-a");
        await server.PutAsync("/Users/a1.json", UserRecord.Json("a1", "phone-a", 3));
        var id = (await server.GetAsync("/.devices.json")).Json.EnumerateObject().Single().Name;
        await server.SendAsync(HttpMethod.Delete, $"/.devices/{id}.json");

        // None, empty, made up, revoked, revoked with its last character missing, and the
        // operator's secret with one character too many.
        string?[] credentials = [null, "", "wrong", token, token[..^1], RunningServer.Secret + "x"];
        var answers = await Task.WhenAll(credentials.Select(credential => server.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: credential)));

        Assert.All(answers, answer => Assert.Equal(401, answer.Status));
        // One distinct body among all the answers means that a client cannot tell a revoked token
        // from one that never existed.
        Assert.Single(answers.Select(answer => answer.Body).Distinct());
    }

    /// <summary>
    /// No identifier, an empty one, a number, one of 129 characters, an array in place of the
    /// object, and JSON that breaks off.
    /// </summary>
    public static TheoryData<string> BadRegistrations => new()
    {
        "{}",
        """{"DeviceId":""}""",
        """{"DeviceId":5}""",
        $$"""{"DeviceId":"{{new string('d', 129)}}"}""",
        "[\"phone\"]",
        "{",
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task BadRegistration_Is400_AndIssuesNothing(string body)
    {
        var answer = await server.SendAsync(HttpMethod.Post, "/.devices.json", body, secret: null);

        Assert.Equal(400, answer.Status);
        Assert.NotEmpty(answer.Error);
        // An empty object is the list without credentials, so the refused registration left
        // nothing behind.
        Assert.Equal("{}", (await server.GetAsync("/.devices.json")).Body);
    }

    [Fact]
    public async Task Registrations_PastTheLimitPerAddress_Are429_AndPastTheLimitInNumber_Are503()
    {
        await server.DisposeAsync();
        // MaxDevices is set well above the four attempts, so that only the limit per minute can
        // refuse the fourth.
        server = await StartAsync(settings => settings with { RegistrationsPerMinute = 3, MaxDevices = 100 });
        for (var index = 0; index < 3; index++)
        {
            await server.RegisterAsync($"phone-{index}");
        }

        Assert.Equal(429, (await server.SendAsync(HttpMethod.Post, "/.devices.json", """{"DeviceId":"phone-3"}""", secret: null)).Status);

        await server.DisposeAsync();
        // The three credentials are still in the folder, so this server starts full and its first
        // registration meets the limit in number. Leaving RegistrationsPerMinute at the helper's
        // setting keeps the 429 out of the way.
        server = await StartAsync(settings => settings with { MaxDevices = 3 });
        var full = await server.SendAsync(HttpMethod.Post, "/.devices.json", """{"DeviceId":"phone-4"}""", secret: null);
        Assert.Equal(503, full.Status);
        Assert.Equal(3, (await server.GetAsync("/.devices.json")).Json.EnumerateObject().Count());
    }

    [Fact]
    public async Task RevokingADevice_EndsItsOpenWatch_AndItsReconnectIsRefused()
    {
        var token = await server.RegisterAsync("phone-a");
        await server.PutAsync("/Users/a1.json", UserRecord.Json("a1", "phone-a", 3));
        var (status, opened) = await RawEventStream.OpenAsync(server, "/Users/a1.json", token);
        Assert.Equal(200, status);
        using var stream = opened!;
        // Takes the opening put off the stream, so that the wait below is for its end alone.
        Assert.Equal("put", (await stream.NextChangeAsync()).Name);

        var id = (await server.GetAsync("/.devices.json")).Json.EnumerateObject().Single().Name;
        await server.SendAsync(HttpMethod.Delete, $"/.devices/{id}.json");

        // Nothing was written to the record, so the revocation alone has to end the stream.
        Assert.True(await stream.EndsAsync());
        Assert.Equal(401, (await RawEventStream.OpenAsync(server, "/Users/a1.json", token)).Status);
    }

    [Fact]
    public async Task OnlyTheOperator_ListsAndRevokesCredentials()
    {
        var token = await server.RegisterAsync("phone-a");
        var id = (await server.GetAsync("/.devices.json")).Json.EnumerateObject().Single().Name;

        // A known device without the right gets 403, while a request with no credential gets 401
        // below.
        Assert.Equal(403, (await server.SendAsync(HttpMethod.Get, "/.devices.json", secret: token)).Status);
        Assert.Equal(403, (await server.SendAsync(HttpMethod.Delete, $"/.devices/{id}.json", secret: token)).Status);
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "/.devices.json", secret: null)).Status);
        // Shows that the token is valid, so the two refusals above are about rights and not about
        // the credential.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "/.info/connected.json", secret: token)).Status);
        Assert.Single((await server.GetAsync("/.devices.json")).Json.EnumerateObject());
    }

    [Fact]
    public async Task TheServersCommand_ListsAndRevokesTheCredentialsOfItsStoppedFolder()
    {
        var token = await server.RegisterAsync("phone-a");
        await server.PutAsync("/Users/a1.json", UserRecord.Json("a1", "phone-a", 3));
        var id = (await server.GetAsync("/.devices.json")).Json.EnumerateObject().Single().Name;

        // The server of this test still runs on the folder, so the command must give up with an
        // error instead of working on files in use.
        using (var busy = ServerProcess.Start(["devices", "--data", DataFolder, "list"]))
        {
            Assert.NotEqual(0, await busy.ExitCodeAsync());
            Assert.Contains("in use", busy.Output);
        }

        await server.DisposeAsync();
        using (var list = ServerProcess.Start(["devices", "--data", DataFolder, "list"]))
        {
            Assert.Equal(0, await list.ExitCodeAsync());
            Assert.Contains($"{id}  ", list.Output);
            Assert.Contains("phone-a", list.Output);
            // The command can name a credential only by its id and device, since the token is not
            // kept.
            Assert.DoesNotContain(token, list.Output);
        }

        using (var revoke = ServerProcess.Start(["devices", "--data", DataFolder, "revoke", id]))
        {
            Assert.Equal(0, await revoke.ExitCodeAsync());
        }

        // The command changed the folder while no server ran, so a new server has to learn of the
        // revocation from the files.
        server = await StartAsync();
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "/Users/a1.json", secret: token)).Status);
    }

    [Fact]
    public async Task AWriteTheDiskRefuses_IsAnsweredWithoutTheServersPathsOrStack_WhichOnlyItsLogShows()
    {
        File.WriteAllText(folder.File("secret"), RunningServer.Secret);
        using var limited = await ServerProcess.StartListeningAsync(folder.File("limited"), folder.File("secret"), 8192);
        using var http = new HttpClient();
        HttpResponseMessage answer;
        var index = 0;
        // Writes new records until one is refused. If none is, the loop stops after 1000 and the
        // check for 503 fails on the last success.
        do
        {
            var record = new StringContent(UserRecord.Json($"u{index}", "phone-a", index), Encoding.UTF8, "application/json");
            // The index grows only here, after the record was built, so place and record carry the
            // same number.
            answer = await http.PutAsync(new Uri(limited.Url, $"/Users/u{index++}.json?auth={RunningServer.Secret}"), record);
        }
        while (answer.IsSuccessStatusCode && index < 1000);

        var refusal = new HttpAnswer((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        Assert.Equal(503, refusal.Status);
        Assert.Equal("The database could not store the write.", refusal.Error);
        Assert.DoesNotContain(folder.Path, refusal.Body);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", refusal.Body);
        // The log comes from another process and may arrive after the HTTP answer.
        await Task.Delay(200);
        // The operator's log keeps the cause, which the client is not told.
        Assert.Contains("fail: RainbowRooms.CloudServer", limited.Output);
        Assert.Contains("JournalTreeStore", limited.Output);
    }

    /// <summary>
    /// Uses the same data folder each time, so a second call in a test is a restart on the data of
    /// the first. The adjust function changes settings for one start only.
    /// </summary>
    private Task<RunningServer> StartAsync(Func<CloudServer.ServerSettings, CloudServer.ServerSettings>? adjust = null) =>
        RunningServer.StartAsync(DataFolder, GameRules.Rules, adjust);
}
