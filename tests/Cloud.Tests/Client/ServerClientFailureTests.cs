/*
 * Points the server client at a real server, a closed port, a silent port and a port with a canned
 * answer, and checks which error each one gives. Most tests ask twice, through
 * CheckDependenciesAsync, which returns a status, and through an operation, whose task fails with
 * a DatabaseException; the two name the same cause in their own enums. Listeners have no task, so
 * their errors are read from the recorded event. The database is declared after its server or port
 * and is therefore disposed first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudClient;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Cloud.Tests.Client;

/// <summary>
/// How the server client reports what goes wrong, always through the operation's own task or the listener and
/// never by hanging: a refused secret, no server, a server that never answers, an answer that is not the database's.
/// </summary>
public sealed class ServerClientFailureTests : IDisposable
{
    /// <summary>
    /// The time-out test expects these 400 ms in the error message as "0.4 s", so the two must
    /// change together.
    /// </summary>
    private static readonly CloudClientSettings Quick = new() { RequestTimeout = TimeSpan.FromMilliseconds(400) };

    // For answers that do come: long enough that a busy machine (other test runs, a software-rendered window) still
    // gets the answer in before the time-out, which would make it look unreachable instead.
    private static readonly CloudClientSettings Patient = new() { RequestTimeout = TimeSpan.FromSeconds(10) };

    private readonly TestFolder folder = new();

    [Fact]
    public async Task WrongSecret_IsCredentialRefused()
    {
        await using var server = await RunningServer.StartAsync(folder.Path, GameRules.Rules);
        // The server is running and reachable, so the refusal can only be about the secret.
        await using var database = CloudDatabase.ForServer(server.Url, "not-the-secret");
        Assert.Equal(DependencyStatus.CredentialRefused, await database.CheckDependenciesAsync());
        var refused = await Assert.ThrowsAsync<DatabaseException>(() => database.RootReference.Child("Users").GetValueAsync());
        Assert.Equal(DatabaseErrorKind.Unauthorized, refused.Error.Kind);
    }

    [Fact]
    public async Task NoServerOnThePort_IsUnreachable()
    {
        // Port 0 lets the system pick a free port; once the listener stops, nothing accepts
        // connections there and they are refused at once instead of timing out.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        await using var database = CloudDatabase.ForServer(new Uri($"http://127.0.0.1:{port}/"), "secret", Quick);
        Assert.Equal(DependencyStatus.Unreachable, await database.CheckDependenciesAsync());
        var failed = await Assert.ThrowsAsync<DatabaseException>(() => database.RootReference.Child("Users").GetValueAsync());
        Assert.Equal(DatabaseErrorKind.Unreachable, failed.Error.Kind);
    }

    [Fact]
    public async Task ServerThatNeverAnswers_TimesOutEveryOperation()
    {
        using var silent = new SilentPort();
        await using var database = CloudDatabase.ForServer(silent.Url, "secret", Quick);
        var users = database.RootReference.Child("Users");
        var clock = Stopwatch.StartNew();
        // All four are started before any is awaited, so their time-outs run side by side and the
        // loop takes about 0.4 s, not 1.6 s. They cover a read, a set, an update and a query.
        var operations = new Task[]
        {
            users.GetValueAsync(),
            users.Child("u1").SetRawJsonValueAsync("""{"UserId":"u1"}"""),
            users.Child("u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 1 }),
            users.OrderByChild("DeviceId").EqualTo("phone").GetValueAsync(),
        };

        foreach (var operation in operations)
        {
            var failed = await Assert.ThrowsAsync<DatabaseException>(() => operation);
            Assert.Equal(DatabaseErrorKind.Timeout, failed.Error.Kind);
            Assert.Contains("did not answer within 0.4 s", failed.Error.Message);
        }

        // The check has no status of its own for a time-out: what an operation reports as Timeout
        // is Unreachable here.
        Assert.Equal(DependencyStatus.Unreachable, await database.CheckDependenciesAsync());

        // A guard against hanging, far above the time-out; not a measurement.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// One answer has the right content type but a body that does not parse, the other is a web
    /// page, as a login portal might send; both must end as the same error.
    /// </summary>
    [Theory]
    [InlineData("application/json", "this is not JSON")]
    [InlineData("text/html", "<html>login page</html>")]
    public async Task AnswerThatIsNotTheDatabases_IsAMalformedAnswer(string contentType, string body)
    {
        using var impostor = new CannedAnswerPort(contentType, body);
        await using var database = CloudDatabase.ForServer(impostor.Url, "secret", Patient);
        Assert.Equal(DependencyStatus.UnexpectedAnswer, await database.CheckDependenciesAsync());
        var failed = await Assert.ThrowsAsync<DatabaseException>(() => database.RootReference.Child("Users").GetValueAsync());
        Assert.Equal(DatabaseErrorKind.MalformedAnswer, failed.Error.Kind);

        // A listener is added with no task to await, so the same error has to come as an event
        // with DatabaseError set.
        var recorder = new ChangeRecorder();
        database.RootReference.Child("Users").ValueChanged += recorder.Handle;
        Assert.Equal(DatabaseErrorKind.MalformedAnswer, (await recorder.NextAsync()).DatabaseError?.Kind);
    }

    [Fact]
    public async Task ListenerOnAPlaceTheRulesClose_HearsTheRefusal()
    {
        await using var server = await RunningServer.StartAsync(folder.Path, GameRules.Rules);
        await using var database = CloudDatabase.ForServer(server.Url, RunningServer.Secret);
        var recorder = new ChangeRecorder();
        // The secret is right but the rules do not open "Other", so the kind is PermissionDenied
        // and not Unauthorized, which stands for a refused secret.
        database.RootReference.Child("Other").ValueChanged += recorder.Handle;
        var refused = (await recorder.NextAsync()).DatabaseError;
        Assert.Equal(DatabaseErrorKind.PermissionDenied, refused?.Kind);
        Assert.StartsWith("Permission denied", refused?.Message);
    }

    public void Dispose() => folder.Dispose();
}
