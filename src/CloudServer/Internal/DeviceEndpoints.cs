/*
 * Turns HTTP requests about device credentials into calls on an IDeviceRegistry and builds the
 * JSON answers as bytes. Serves tells whether a path belongs here, and IsRegistration tells a
 * request for RegisterAsync, which takes no Auth, from one for ManageAsync, which refuses whoever
 * is not the operator. ManageAsync cuts the id out of the path by fixed lengths, so it relies on
 * Serves having accepted that path first. Refusals leave as a thrown HttpRefusal carrying the
 * status, and the rate limiter is the only state created here.
 */
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The server's own places for device credentials, out of the tree's reach (no key has a dot): a game registers
/// with POST /.devices.json {"DeviceId": ...} and no credential, and is answered {"id", "token"}; the operator lists
/// them with GET /.devices.json and revokes one with DELETE /.devices/ID.json. Registrations are limited per client
/// address and in number, so nobody can fill the server with credentials.
/// </summary>
internal sealed class DeviceEndpoints(IDeviceRegistry registry, ServerSettings settings) : IDisposable
{
    public const string ListPath = "/.devices.json";
    private const string OnePrefix = "/.devices/";

    /// <summary>
    /// Each address has its own window: with RegistrationsPerMinute at 5, a sixth attempt inside
    /// the same minute gets no lease, and nothing queues for the next window.
    /// </summary>
    private readonly PartitionedRateLimiter<IPAddress> perAddress = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = settings.RegistrationsPerMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    /// <summary>
    /// The prefix ends in a slash and the suffix starts with a dot, so they cannot overlap; the
    /// shortest match, "/.devices/.json", leaves an empty id.
    /// </summary>
    public static bool Serves(string urlPath) =>
        urlPath == ListPath || (urlPath.StartsWith(OnePrefix, StringComparison.Ordinal) && urlPath.EndsWith(".json", StringComparison.Ordinal));

    public static bool IsRegistration(HttpRequest request) => request.Path.Value == ListPath && HttpMethods.IsPost(request.Method);

    public async Task<byte[]> RegisterAsync(HttpContext context)
    {
        // Requests without a remote address share one window. Disposing the lease does not give
        // the permit back, so an attempt refused further down still counts.
        using var lease = perAddress.AttemptAcquire(context.Connection.RemoteIpAddress ?? IPAddress.None);
        if (!lease.IsAcquired)
        {
            throw new HttpRefusal(StatusCodes.Status429TooManyRequests, "Too many registrations from this address; try again in a minute.");
        }

        // Both limits are checked before the body is read, so a refused client costs little. With
        // MaxDevices at 100, a count of 99 passes and 100 is refused.
        if (registry.Count >= settings.MaxDevices)
        {
            throw new HttpRefusal(StatusCodes.Status503ServiceUnavailable, "The server takes no more devices.");
        }

        var deviceId = await ReadDeviceIdAsync(context);
        // The credential holds only the token's hash, so the token itself has to go out in this
        // answer.
        var (credential, token) = await registry.IssueAsync(deviceId);
        return TreeJson.Build(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("id", credential.Id);
            writer.WriteString("token", token);
            writer.WriteEndObject();
        });
    }

    /// <summary>The operator's listing and revocation; a device may do neither.</summary>
    public async Task<byte[]> ManageAsync(HttpRequest request, Auth auth)
    {
        if (!auth.IsOperator)
        {
            throw new HttpRefusal(StatusCodes.Status403Forbidden, "Permission denied: only the operator manages device credentials.");
        }

        var path = request.Path.Value!;
        if (path == ListPath && HttpMethods.IsGet(request.Method))
        {
            return TreeJson.Build(writer =>
            {
                writer.WriteStartObject();
                foreach (var credential in registry.List())
                {
                    // Keyed by id, the value a DELETE needs; the token hash is left out.
                    writer.WriteStartObject(credential.Id);
                    writer.WriteString(PlayerRecordShape.DeviceId, credential.DeviceId);
                    writer.WriteString("Issued", credential.Issued);
                    writer.WriteEndObject();
                }

                writer.WriteEndObject();
            });
        }

        if (path != ListPath && HttpMethods.IsDelete(request.Method))
        {
            // "/.devices/0a1b.json" gives "0a1b".
            var id = Uri.UnescapeDataString(path[OnePrefix.Length..^".json".Length]);
            return await registry.RevokeAsync(id)
                ? "null"u8.ToArray()
                : throw new HttpRefusal(StatusCodes.Status404NotFound, "No device credential has that id.");
        }

        throw new HttpRefusal(StatusCodes.Status405MethodNotAllowed, "Device credentials are registered with POST /.devices.json, listed with GET and revoked with DELETE /.devices/ID.json.");
    }

    public void Dispose() => perAddress.Dispose();

    private async Task<string> ReadDeviceIdAsync(HttpContext context)
    {
        using var body = TreeJson.ParseDocument(await BodyReader.ReadAsync(context.Request, settings.MaxBodyBytes, context.RequestAborted));
        // The kind is tested first because TryGetProperty throws on anything but an object, such
        // as a bare string or an array.
        var deviceId = body.RootElement.ValueKind == JsonValueKind.Object
            && body.RootElement.TryGetProperty(PlayerRecordShape.DeviceId, out var given) && given.ValueKind == JsonValueKind.String
                ? given.GetString()!
                : throw new HttpRefusal(StatusCodes.Status400BadRequest, "A registration is {\"DeviceId\": \"the device's identifier\"}.");
        // FieldProblem gives null for an acceptable value; otherwise its text becomes the 400
        // answer.
        return PlayerRecordShape.FieldProblem(PlayerRecordShape.DeviceId, TreeLeaf.FromString(deviceId)) is { } problem
            ? throw new HttpRefusal(StatusCodes.Status400BadRequest, problem)
            : deviceId;
    }
}
