using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// Answers every request: the console's page, a device's registration, or else the credential first (the
/// operator's secret or a device's token: who asks, for the rules), then the place in the tree from the URL, then
/// the method (GET, PUT, PATCH, POST, DELETE, or an event stream). Logs each request by method, path and status,
/// never the query, which may carry a credential. Refusals never name the server's files nor show a stack trace.
/// </summary>
internal sealed class RequestHandler(TreeDatabase database, IDeviceRegistry devices, ServerSettings settings, ILogger logger, CancellationToken stopping)
{
    private static readonly HashSet<string> KnownParameters = ["auth", "print", .. QueryParameters.Names];

    private readonly Credential credential = new(settings.Secret);
    private readonly EventStreamResponder streams = new(database, settings);
    private readonly DeviceEndpoints deviceEndpoints = new(devices, settings);
    private readonly ConsolePages console = new();
    private readonly TreePathCache paths = new();

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await DispatchAsync(context);
        }
        catch (HttpRefusal refusal)
        {
            await WriteErrorAsync(context, refusal.Status, refusal.Message);
        }
        catch (TreeException refusal)
        {
            if (refusal.InnerException is { } cause)
            {
                logger.LogError(cause, "{Method} {Path}: {Refusal}", context.Request.Method, context.Request.Path, refusal.Message);
            }

            await WriteErrorAsync(context, StatusOf(refusal.Kind), refusal.Message);
        }
        catch (BadHttpRequestException refusal)
        {
            // Kestrel's own refusals, such as a body that arrives too slowly.
            await WriteErrorAsync(context, refusal.StatusCode, refusal.Message);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client gave up; there is nobody to answer.
        }
        catch (Exception error)
        {
            logger.LogError(error, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "Internal server error.");
        }
        finally
        {
            if (settings.LogRequests)
            {
                logger.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms", context.Request.Method, context.Request.Path,
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    private async Task DispatchAsync(HttpContext context)
    {
        var request = context.Request;
        if (ConsolePages.Serves(request.Path.Value ?? "/"))
        {
            await console.ServeAsync(context);
            return;
        }

        if (DeviceEndpoints.IsRegistration(request))
        {
            await WriteJsonAsync(context, await deviceEndpoints.RegisterAsync(context));
            return;
        }

        // The same answer for no credential, a wrong one and a revoked one, so that it tells a guesser nothing. A game
        // asks whether the server is there before it has registered, so that question needs no credential; one
        // that is brought is checked all the same.
        var urlPath = request.Path.Value ?? "/";
        var given = Credential.Given(request);
        var (auth, device) = await IdentifyAsync(given);
        if (urlPath == WirePaths.ConnectedPath && HttpMethods.IsGet(request.Method) && (!given.HasValue || auth is not null))
        {
            await WriteJsonAsync(context, "true"u8.ToArray());
            return;
        }

        if (auth is null)
        {
            throw new HttpRefusal(StatusCodes.Status401Unauthorized, "Unauthorized request: a credential is needed, as ?auth= or as Authorization: Bearer.");
        }

        if (DeviceEndpoints.Serves(urlPath))
        {
            await WriteJsonAsync(context, await deviceEndpoints.ManageAsync(request, auth));
            return;
        }

        if (!urlPath.EndsWith(WirePaths.Suffix, StringComparison.Ordinal))
        {
            throw new HttpRefusal(StatusCodes.Status404NotFound, "Not found: every place of the tree is its path with .json added, for example /Users.json.");
        }

        CheckRawPath(context);
        var path = paths.Parse(urlPath.AsSpan(0, urlPath.Length - WirePaths.Suffix.Length));
        var (print, query) = request.QueryString.HasValue ? ReadParameters(request) : (null, null);

        if (HttpMethods.IsGet(request.Method))
        {
            // On a tree shared with other servers, a read (and a stream's first value) waits for this server's copy.
            await database.CatchUpAsync();
        }

        var answer = request.Method switch
        {
            "GET" when request.Headers.Accept.ToString().Contains(StreamEvents.ContentType, StringComparison.OrdinalIgnoreCase) =>
                await StreamAsync(context, auth, device, path, query),
            "GET" => query is null ? TreeJson.CachedUtf8(database.Read(auth, path)) : QueryAnswer.Encode(database.Query(auth, path, query)),
            "PUT" => await SetAsync(context, auth, path),
            "PATCH" => await UpdateAsync(context, auth, path),
            "POST" => await PushAsync(context, auth, path),
            "DELETE" => await DeleteAsync(auth, path),
            _ => throw new HttpRefusal(StatusCodes.Status405MethodNotAllowed, $"Method {request.Method} is not supported; use GET, PUT, PATCH, POST or DELETE."),
        };

        if (answer is null)
        {
            return;
        }

        if (print == "silent")
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return;
        }

        await WriteJsonAsync(context, answer);
    }

    /// <summary>The "print" parameter and the query; most requests carry neither and skip reading them.</summary>
    private static (string? Print, TreeQuery? Query) ReadParameters(HttpRequest request)
    {
        if (request.Query.Keys.FirstOrDefault(name => !KnownParameters.Contains(name)) is { } unknown)
        {
            throw new HttpRefusal(StatusCodes.Status400BadRequest, $"Unknown query parameter \"{unknown}\".");
        }

        var print = request.Query["print"].FirstOrDefault();
        if (print is not (null or "silent"))
        {
            throw new HttpRefusal(StatusCodes.Status400BadRequest, "print may only be \"silent\".");
        }

        var query = QueryParameters.Parse(name => request.Query[name].FirstOrDefault());
        if (query is not null && !HttpMethods.IsGet(request.Method))
        {
            throw new HttpRefusal(StatusCodes.Status400BadRequest, "Queries apply to GET only.");
        }

        return (print, query);
    }

    /// <summary>
    /// The operator, a device with its credential, or nobody (null) when the request brings no credential this
    /// server knows.
    /// </summary>
    private async ValueTask<(Auth? Auth, DeviceCredential? Device)> IdentifyAsync(StringSegment given)
    {
        if (!given.HasValue)
        {
            return (null, null);
        }

        if (credential.IsSecret(given.AsSpan()))
        {
            return (Auth.Operator, null);
        }

        var device = await devices.FindAsync(given.Value);
        return (device?.Auth, device);
    }

    /// <summary>
    /// Streams until the client leaves or the device's credential is revoked; returns null because the answer has
    /// already been written.
    /// </summary>
    private async Task<byte[]?> StreamAsync(HttpContext context, Auth auth, DeviceCredential? device, TreePath path, TreeQuery? query)
    {
        if (query is not null)
        {
            throw new HttpRefusal(StatusCodes.Status400BadRequest, "Queries cannot be streamed; watch the place itself.");
        }

        await streams.StreamAsync(context, auth, path, device?.Revoked ?? CancellationToken.None, stopping);
        return null;
    }

    private async Task<byte[]> SetAsync(HttpContext context, Auth auth, TreePath path)
    {
        using var body = await ReadJsonAsync(context);
        await database.WriteAsync(auth, TreeWrite.Set(path, TreeJson.FromElement(body.RootElement, path.Depth)));
        return Echo(body.RootElement);
    }

    private async Task<byte[]> UpdateAsync(HttpContext context, Auth auth, TreePath path)
    {
        using var body = await ReadJsonAsync(context);
        await database.WriteAsync(auth, TreeWrite.Update(path, body.RootElement));
        return Echo(body.RootElement);
    }

    private async Task<byte[]> PushAsync(HttpContext context, Auth auth, TreePath path)
    {
        using var body = await ReadJsonAsync(context);
        var key = database.PushKeys.Next();
        var place = path.Child(key);
        await database.WriteAsync(auth, TreeWrite.Set(place, TreeJson.FromElement(body.RootElement, place.Depth)));
        return TreeJson.Build(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("name", key);
            writer.WriteEndObject();
        });
    }

    private async Task<byte[]> DeleteAsync(Auth auth, TreePath path)
    {
        await database.WriteAsync(auth, TreeWrite.Set(path, null));
        return "null"u8.ToArray();
    }

    // A write's body has nearly always arrived with its head, so the read completes at once: as a ValueTask it then
    // allocates nothing.
    private async ValueTask<JsonDocument> ReadJsonAsync(HttpContext context) =>
        TreeJson.ParseDocument(await BodyReader.ReadAsync(context.Request, settings.MaxBodyBytes, context.RequestAborted));

    private static byte[] Echo(JsonElement body) => TreeJson.Build(body, static (writer, element) => element.WriteTo(writer));

    /// <summary>
    /// Kestrel decodes the path and folds "." and ".." pieces away before the handler sees it, so a client's
    /// "/Users/../x" would quietly write elsewhere; the path as sent is checked instead.
    /// </summary>
    private static void CheckRawPath(HttpContext context)
    {
        var target = (context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "").AsSpan();
        var rawPath = target[..(target.IndexOf('?') is >= 0 and var query ? query : target.Length)];
        foreach (var range in rawPath.Split('/'))
        {
            var piece = rawPath[range];
            var key = piece.Contains('%') ? Uri.UnescapeDataString(piece.ToString()) : piece;
            if (key is "." or ".." || key.Contains('/'))
            {
                throw new HttpRefusal(StatusCodes.Status400BadRequest, "Paths must not contain \".\" or \"..\" pieces or encoded slashes.");
            }
        }
    }

    private static int StatusOf(TreeErrorKind kind) => kind switch
    {
        TreeErrorKind.PermissionDenied => StatusCodes.Status403Forbidden,
        TreeErrorKind.StorageFailed => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };

    private static async Task WriteJsonAsync(HttpContext context, byte[] json)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = json.Length;
        await context.Response.Body.WriteAsync(json, context.RequestAborted);
    }

    private static async Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.StatusCode = status;
        await WriteJsonAsync(context, ErrorAnswer.Encode(message));
    }
}
