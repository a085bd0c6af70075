/*
 * Starts the server program as a child process and judges it from outside, by its HTTP answers,
 * its exit code and the text collected in Output. The constructor writes the secret file before
 * any test runs. Tests that need a working server use StartListeningAsync, or use Start and then
 * poll for "listening" themselves; tests of a failing start use Start and wait for the exit code.
 * DataFolder outlives a single process, which lets a second server be started on what a killed one
 * left behind.
 */
using System.Text;
using RainbowRooms.Cloud.Tests.Support;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The server program as a child process: every answered write survives SIGKILL, a torn journal tail left by a
/// crash is dropped at start, there is no start without a secret, and the secret never reaches the log.
/// </summary>
public sealed class ServerProcessTests : IDisposable
{
    private const string Secret = "process-secret-91c2";

    private readonly TestFolder folder = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private string DataFolder => folder.File("data");

    private string SecretFile => folder.File("secret");

    public ServerProcessTests()
    {
        // The line break at the end is deliberate: requests send the secret without it and must
        // still be accepted, so the server has to leave it out when reading the file.
        File.WriteAllText(SecretFile, Secret + "\n");
    }

    [Fact]
    public void Settings_NeverShowTheSecret_EvenWhenPrintedOrCopied()
    {
        // The text a record generates for itself lists its public properties, so the secret would
        // show up unless the type keeps it out. The copy made by "with" and the interpolated
        // string are further ways to the same text.
        var settings = new CloudServer.ServerSettings { DataFolder = DataFolder, Secret = Secret };
        Assert.DoesNotContain(Secret, settings.ToString());
        Assert.DoesNotContain(Secret, (settings with { MaxBodyBytes = 10 }).ToString());
        Assert.DoesNotContain(Secret, $"{settings}");
    }

    [Fact]
    public async Task AnsweredWrites_SurviveSigkill_AndATornTailIsDroppedAtRestart()
    {
        const int writes = 300;
        using (var server = await ServerProcess.StartListeningAsync(DataFolder, SecretFile))
        {
            // Concurrent writers, so that answers come from group commits; the kill follows the last answer at once.
            var answers = await Task.WhenAll(Enumerable.Range(0, writes).Select(index =>
                http.PutAsync(Url(server, $"/Users/u{index}.json"), Json(UserRecord.Json($"u{index}", "phone", index)))));
            // Every write must be answered before the kill, because only answered writes are
            // promised to survive.
            Assert.All(answers, answer => Assert.Equal(200, (int)answer.StatusCode));
            server.Kill();
        }

        // A crash in the middle of a record leaves the start of one behind.
        var journal = Directory.GetFiles(DataFolder, "journal.*").Single();
        // The junk goes behind the last whole record, so the restarted server has to drop the tail
        // and still keep all that comes before it.
        File.AppendAllText(journal, "\u00ff\u0000\u0000\u0000torn");

        using var restarted = await ServerProcess.StartListeningAsync(DataFolder, SecretFile);
        var users = await http.GetStringAsync(Url(restarted, "/Users.json"));
        for (var index = 0; index < writes; index++)
        {
            // One fragment spans from Stars to UserId, which ties each number to its own record:
            // for index 7 it needs Stars 7 and "u7" together. The closing quote keeps u7 from
            // matching u70.
            Assert.Contains($"\"Stars\":{index},\"UnlockedRooms\":[\"\",\"\",\"\"],\"UserId\":\"u{index}\"}}", users);
        }

        Assert.Contains("Dropped a torn last journal record", restarted.Output);
    }

    /// <summary>
    /// Each row leaves out, spoils or wrongly combines settings, and expects a fragment of the
    /// message about it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data", "d", "--port", "0" }, "No secret given")]
    [InlineData(new[] { "--data", "d", "--port", "0", "--secret-file", "empty-secret" }, "is empty")]
    [InlineData(new[] { "--port", "0", "--secret-file", "secret" }, "No data folder given")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--port", "many" }, "--port needs")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--colour", "red" }, "Unknown option --colour")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--request-log", "quiet" }, "--request-log needs on or off")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--rules", "no-such-rules.json" }, "no-such-rules.json")]
    [InlineData(new[] { "--store", "etcd", "--secret-file", "secret", "--port", "0" }, "--store etcd needs the cluster's addresses")]
    [InlineData(new[] { "--store", "disk", "--data", "d", "--secret-file", "secret" }, "--store needs journal or etcd")]
    [InlineData(new[] { "--store", "etcd", "--etcd", "ftp://127.0.0.1:2379", "--secret-file", "secret" }, "--etcd needs http:// addresses")]
    [InlineData(new[] { "--data", "d", "--etcd", "http://127.0.0.1:2379", "--secret-file", "secret" }, "--etcd needs --store etcd")]
    [InlineData(new[] { "--store", "etcd", "--etcd", "http://127.0.0.1:2379", "--etcd-prefix", "rooms", "--secret-file", "secret" }, "--etcd-prefix needs")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--max-devices", "0" }, "--max-devices needs a whole number above 0")]
    [InlineData(new[] { "--data", "d", "--secret-file", "secret", "--registrations-per-minute", "ten" }, "--registrations-per-minute needs a whole number above 0")]
    [InlineData(new[] { "devices", "--data", "d" }, "devices needs --data DIR and then list or revoke ID")]
    public async Task UnusableSettings_StopTheServerWithAClearMessage(string[] arguments, string message)
    {
        // A file with nothing but a line break has to count as empty.
        File.WriteAllText(folder.File("empty-secret"), "\n");
        // Attribute arguments must be constants, so the rows use short names that become paths in
        // the test folder here. All other arguments are passed on unchanged. The rules file is
        // never created, which is the point of its row.
        var inFolder = arguments.Select(argument => argument is "d" or "secret" or "empty-secret" or "no-such-rules.json" ? folder.File(argument) : argument);
        using var server = ServerProcess.Start(inFolder);
        // Unusable settings end with exit code 2, while a start that fails later, as with an etcd
        // that does not answer, ends with 1.
        Assert.Equal(2, await server.ExitCodeAsync());
        Assert.Contains(message, server.Output);
        Assert.DoesNotContain("listening", server.Output);
    }

    [Fact]
    public async Task SecretFromTheEnvironment_IsAccepted_AndNeverLogged()
    {
        // Port 0 lets the system pick a free port, so tests do not compete for one; the requests
        // take the address from server.Url. The secret comes in through the environment only, with
        // no secret file on the command line.
        using var server = ServerProcess.Start(["--data", DataFolder, "--port", "0"], new Dictionary<string, string> { ["RAINBOW_CLOUD_SECRET"] = Secret });
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Start does not wait for the server to be ready, so the test polls every 50 ms. After 30
        // seconds the loop just ends and the requests below decide the outcome.
        while (!server.Output.Contains("listening") && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        Assert.Equal(200, (int)(await http.PutAsync(Url(server, "/Users/u1.json"), Json(UserRecord.Json("u1", "phone")))).StatusCode);
        // The wrong credential contains the real secret, so a log line that quoted the refused
        // query would give it away and fail the check at the end.
        Assert.Equal(401, (int)(await http.GetAsync(new Uri(server.Url, "/Users.json?auth=wrong-" + Secret))).StatusCode);
        Assert.Equal(400, (int)(await http.GetAsync(Url(server, "/Us$ers.json"))).StatusCode);

        // The server's lines reach the test through a pipe read on another thread: wait for them before the kill.
        var logged = DateTime.UtcNow.AddSeconds(30);
        // Running into the deadline is not an error here; the assertions after the kill then
        // report which line is missing.
        while (!(server.Output.Contains("PUT /Users/u1.json 200") && server.Output.Contains("GET /Users.json 401")) && DateTime.UtcNow < logged)
        {
            await Task.Delay(50);
        }

        server.Kill();
        Assert.Contains("PUT /Users/u1.json 200", server.Output);
        Assert.Contains("GET /Users.json 401", server.Output);
        Assert.DoesNotContain(Secret, server.Output);
        // Looks for the parameter's name as well, so a log that printed the query with the secret
        // masked would also fail.
        Assert.DoesNotContain("auth=", server.Output);
    }

    [Fact]
    public async Task EtcdThatDoesNotAnswer_StopsTheStartWithAClearMessage()
    {
        using var silent = new SilentPort();
        using var server = ServerProcess.Start(["--store", "etcd", "--etcd", silent.Url.ToString(), "--secret-file", SecretFile, "--port", "0"]);
        // The server has to give up by itself, since the test does nothing but wait for its exit.
        Assert.Equal(1, await server.ExitCodeAsync());
        Assert.Contains("The server could not start: The cloud's etcd cluster", server.Output);
        Assert.DoesNotContain("listening", server.Output);
    }

    [Fact]
    public async Task EtcdStoreFromTheEnvironment_ServesTheTreeOnTheCluster()
    {
        var etcd = await EtcdCluster.SharedAsync();
        // The cluster is shared between tests, so a random prefix keeps this test's keys apart
        // from those of others.
        var prefix = $"/test-{Guid.NewGuid():N}/";
        // The store, its addresses and its prefix come only from the environment, which shows that
        // these variables work without the matching options.
        using var server = ServerProcess.Start(["--port", "0", "--secret-file", SecretFile], new Dictionary<string, string>
        {
            ["RAINBOW_CLOUD_STORE"] = "etcd",
            ["RAINBOW_CLOUD_ETCD"] = etcd.Endpoints,
            ["RAINBOW_CLOUD_ETCD_PREFIX"] = prefix,
        });
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!server.Output.Contains("listening") && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        var record = UserRecord.Json("u1", "phone-a");
        Assert.Equal(200, (int)(await http.PutAsync(Url(server, "/Users/u1.json"), Json(record))).StatusCode);
        using var client = new dotnet_etcd.EtcdClient(etcd.Endpoints);
        // Reads past the server, straight from the cluster, to show that the record is kept as one
        // value under the prefix followed by "Users/u1".
        var stored = await client.GetValAsync(prefix + "Users/u1");
        Assert.Equal("u1", UserRecord.Field(stored, "UserId").GetString());
        Assert.Equal("phone-a", UserRecord.Field(stored, "DeviceId").GetString());
    }

    [Fact]
    public async Task RequestLogOff_LeavesOutTheRequestLines_ButNotTheStart()
    {
        using var server = await ServerProcess.StartListeningAsync(DataFolder, SecretFile, "--request-log", "off");
        Assert.Equal(200, (int)(await http.PutAsync(Url(server, "/Users/u1.json"), Json(UserRecord.Json("u1", "phone")))).StatusCode);
        // Without ".json" the path is refused, so one accepted and one refused request have been
        // made, and neither may leave a line.
        Assert.Equal(404, (int)(await http.GetAsync(Url(server, "/Users"))).StatusCode);

        server.Kill();
        Assert.Contains("listening", server.Output);
        // Both requests were for paths under "/Users", so the absence of that text covers both.
        Assert.DoesNotContain("/Users", server.Output);
    }

    /// <summary>
    /// Each test disposes its own server through "using", so no child process is left on the folder
    /// by the time it goes.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Adds the secret as the query, so the path passed in must not have a query of its own.
    /// </summary>
    private static Uri Url(ServerProcess server, string path) => new(server.Url, path + "?auth=" + Secret);

    private static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");
}
