using System.Text.Json;
using Microsoft.AspNetCore.Http;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The console's page at /.console/ (out of the tree's reach: no key has a dot): its HTML, style and scripts, kept
/// in the program, and /.console/rooms.json, the game's rooms with those a child opens with stars marked. None of
/// it holds a player's data, so it needs no credential; the page asks for the operator's secret and sends it with
/// every request it makes. Every answer forbids other origins' scripts and styles, inline script, framing and
/// guessing at content types, so a value in the tree can never run as script on the page.
/// </summary>
internal sealed class ConsolePages
{
    public const string Root = "/.console/";
    public const string RoomsFile = "rooms.json";

    private const string ResourcePrefix = "RainbowRooms.CloudServer.Console.";
    private const string ContentSecurityPolicy = "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; "
        + "connect-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.Ordinal)
    {
        [".html"] = "text/html; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".svg"] = "image/svg+xml",
    };

    private readonly Dictionary<string, (byte[] Body, string ContentType)> files = Load();

    // Every request asks, so the root without its slash is compared in place rather than cut out of Root anew.
    public static bool Serves(string urlPath) =>
        urlPath.StartsWith(Root, StringComparison.Ordinal) || urlPath.AsSpan().SequenceEqual(Root.AsSpan(0, Root.Length - 1));

    public async Task ServeAsync(HttpContext context)
    {
        var response = context.Response;
        response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.XFrameOptions = "DENY";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-cache";

        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            throw new HttpRefusal(StatusCodes.Status405MethodNotAllowed, "The console's pages are only read, with GET.");
        }

        var urlPath = request.Path.Value!;
        if (urlPath.Length < Root.Length)
        {
            response.StatusCode = StatusCodes.Status308PermanentRedirect;
            response.Headers.Location = Root;
            return;
        }

        var name = urlPath[Root.Length..];
        if (!files.TryGetValue(name.Length == 0 ? "index.html" : name, out var file))
        {
            throw new HttpRefusal(StatusCodes.Status404NotFound, "The console has no such page.");
        }

        response.ContentType = file.ContentType;
        response.ContentLength = file.Body.Length;
        if (HttpMethods.IsGet(request.Method))
        {
            await response.Body.WriteAsync(file.Body, context.RequestAborted);
        }
    }

    private static Dictionary<string, (byte[] Body, string ContentType)> Load()
    {
        var assembly = typeof(ConsolePages).Assembly;
        var files = new Dictionary<string, (byte[] Body, string ContentType)>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames().Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            var name = resource[ResourcePrefix.Length..];
            if (ContentTypes.TryGetValue(Path.GetExtension(name), out var contentType))
            {
                files[name] = (Read(resource), contentType);
            }
        }

        files[RoomsFile] = (RoomsAnswer(Read("RainbowRooms.CloudServer.rooms.json")), ContentTypes[".json"]);
        return files;
    }

    /// <summary>{"rooms": [{"name": "Kitchen", "locked": false}, ...]} in the catalogue's order.</summary>
    private static byte[] RoomsAnswer(byte[] catalogue)
    {
        using var document = JsonDocument.Parse(catalogue);
        var names = document.RootElement.GetProperty("rooms").EnumerateArray().Select(room => room.GetString()!).ToList();
        return TreeJson.Build(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("rooms");
            for (var number = 0; number < names.Count; number++)
            {
                writer.WriteStartObject();
                writer.WriteString("name", names[number]);
                writer.WriteBoolean("locked", RoomLocks.StartsLocked(number));
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private static byte[] Read(string resource)
    {
        using var stream = typeof(ConsolePages).Assembly.GetManifestResourceStream(resource)!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
