/*
 * Speaks to a database server over HTTP. Reads, writes, registration and the connection check
 * build a URL under the root and go through SendAsync, which applies one time limit and turns
 * refusals, time-outs and broken connections into DatabaseExceptions. Watches are run by
 * ServerEventStream, which borrows this object's HttpClient, settings, NewRequest and ErrorOf, so
 * the credential and the meaning of status codes are the same for both. Disposing closes the
 * shared HttpClient, so watches should be stopped first, as CloudDatabase does.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// The database on a server: each operation is one HTTP request on the server's ".json" URLs, carrying the
/// credential as a bearer token and ending, answered or not, within the request time-out.
/// </summary>
internal sealed class ServerBackend : IDatabaseBackend
{
    private const string RegistrationPath = ".devices.json";

    private readonly Uri root;
    /// <summary>
    /// Volatile because it may be replaced on one thread while requests are being built on others.
    /// </summary>
    private volatile string credential;

    public ServerBackend(Uri databaseUrl, string credential, CloudClientSettings settings)
    {
        root = databaseUrl.AbsoluteUri.EndsWith('/') ? databaseUrl : new Uri(databaseUrl.AbsoluteUri + "/");
        this.credential = credential;
        Settings = settings;
        // The client's own time-out is off because event streams stay open indefinitely; SendAsync
        // and ServerEventStream set their limits through cancellation tokens.
        Http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = settings.RequestTimeout }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Sent with every request from the moment it is set; empty sends none.</summary>
    public string Credential
    {
        get => credential;
        set => credential = value;
    }

    public HttpClient Http { get; }

    public CloudClientSettings Settings { get; }

    public string Describe(TreePath path) => new Uri(root, path.ToString().TrimStart('/')).AbsoluteUri;

    public async Task<DependencyStatus> CheckDependenciesAsync()
    {
        try
        {
            var answer = await SendAsync(HttpMethod.Get, new Uri(root, WirePaths.ConnectedPath.TrimStart('/')), null);
            // Only the exact bytes of "true" count, so another web server that answers with some
            // page is reported as unexpected.
            return answer.AsSpan().SequenceEqual("true"u8) ? DependencyStatus.Available : DependencyStatus.UnexpectedAnswer;
        }
        catch (DatabaseException failure)
        {
            return failure.Error.Kind switch
            {
                DatabaseErrorKind.Timeout or DatabaseErrorKind.Unreachable => DependencyStatus.Unreachable,
                DatabaseErrorKind.Unauthorized => DependencyStatus.CredentialRefused,
                _ => DependencyStatus.UnexpectedAnswer,
            };
        }
    }

    /// <summary>The token of a new device credential; an answer without one is a malformed answer.</summary>
    public async Task<string> RegisterDeviceAsync(string deviceId)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["DeviceId"] = deviceId });
        var answer = await SendAsync(HttpMethod.Post, new Uri(root, RegistrationPath), body).ConfigureAwait(false);
        try
        {
            using var document = JsonDocument.Parse(answer);
            // The kind is checked first because TryGetProperty throws on anything but an object;
            // an empty token counts as missing.
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("token", out var token)
                && token.ValueKind == JsonValueKind.String && token.GetString() is { Length: > 0 } text)
            {
                return text;
            }
        }
        catch (JsonException)
        {
            // Reported below with every other answer that is not a registration.
        }

        throw new DatabaseException(new DatabaseError(DatabaseErrorKind.MalformedAnswer, "The database answered a registration without a credential."));
    }

    public Task<byte[]> ReadAsync(TreePath path, TreeQuery? query) =>
        SendAsync(HttpMethod.Get, UrlOf(path, query is null ? [] : QueryParameters.Encode(query)), null);

    public Task SetAsync(TreePath path, byte[] json) => SendAsync(HttpMethod.Put, UrlOf(path, [new("print", "silent")]), json);

    public Task UpdateAsync(TreePath path, byte[] childrenJson) => SendAsync(HttpMethod.Patch, UrlOf(path, [new("print", "silent")]), childrenJson);

    public IDisposable Watch(TreePath path, ValueListener listener) => ServerEventStream.Start(this, UrlOf(path, []), listener);

    public ValueTask DisposeAsync()
    {
        Http.Dispose();
        return ValueTask.CompletedTask;
    }

    public HttpRequestMessage NewRequest(HttpMethod method, Uri url)
    {
        var request = new HttpRequestMessage(method, url);
        // The field is copied once into a local, so the value tested is the value sent even if the
        // credential changes in between.
        if (credential is { Length: > 0 } given)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", given);
        }

        return request;
    }

    /// <summary>The error a refusal of the server stands for, with the server's own message when it gave one.</summary>
    public static DatabaseError ErrorOf(HttpStatusCode status, ReadOnlySpan<byte> body)
    {
        var message = ErrorAnswer.Decode(body) ?? $"The database answered {(int)status} {status}.";
        // The arms are tried in order, so 401 and 403 must precede the ranges: 503 gives Failure,
        // 404 gives InvalidRequest, and a status below 400, such as 304, gives MalformedAnswer.
        return new DatabaseError(
            status switch
            {
                HttpStatusCode.Unauthorized => DatabaseErrorKind.Unauthorized,
                HttpStatusCode.Forbidden => DatabaseErrorKind.PermissionDenied,
                >= HttpStatusCode.InternalServerError => DatabaseErrorKind.Failure,
                >= HttpStatusCode.BadRequest => DatabaseErrorKind.InvalidRequest,
                _ => DatabaseErrorKind.MalformedAnswer,
            },
            message);
    }

    public DatabaseError TimeoutError() =>
        new(DatabaseErrorKind.Timeout, $"The database at {root} did not answer within {Settings.RequestTimeout.TotalSeconds:0.#} s.");

    public DatabaseError UnreachableError(Exception error) =>
        new(DatabaseErrorKind.Unreachable, $"The database at {root} cannot be reached: {error.Message}");

    private Uri UrlOf(TreePath path, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        // Only the values are escaped; parameter names go into the URL as they are, for example
        // "print=silent".
        var query = string.Join('&', parameters.Select(parameter => $"{parameter.Key}={Uri.EscapeDataString(parameter.Value)}"));
        // The leading slash is removed because a path starting with one would resolve from the
        // host and drop the root's own path.
        return new Uri(root, WirePaths.ToUrlPath(path).TrimStart('/') + (query.Length > 0 ? "?" + query : ""));
    }

    private async Task<byte[]> SendAsync(HttpMethod method, Uri url, byte[]? body)
    {
        // One timer covers connecting, the headers and the body, so a server that answers quickly
        // but sends its body slowly is cut off too.
        using var timeout = new CancellationTokenSource(Settings.RequestTimeout);
        try
        {
            using var request = NewRequest(method, url);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }

            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var answer = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            // The body is read before the status is judged, as a refusal's message is in it. The
            // exception thrown here matches neither catch below and reaches the caller unchanged.
            return response.IsSuccessStatusCode ? answer : throw new DatabaseException(ErrorOf(response.StatusCode, answer));
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            throw new DatabaseException(TimeoutError());
        }
        catch (Exception error) when (error is HttpRequestException or IOException)
        {
            // Also covers a connection that breaks while the body is being read, so a write
            // reported as unreachable may still have been carried out.
            throw new DatabaseException(UnreachableError(error));
        }
    }
}
