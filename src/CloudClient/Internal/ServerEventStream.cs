using System.Net;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Protocol;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// Keeps one event stream of the server open for a listener. A stream that ends, fails or stays silent past the idle
/// time-out is reopened after a growing delay, and starts again from the server's new first put. A refusal or a
/// malformed event is reported to the listener and ends the watch, as retrying would only repeat it; so does the
/// server's cancel, sent when this client may no longer read the place.
/// </summary>
internal sealed class ServerEventStream : IDisposable
{
    private readonly ServerBackend server;
    private readonly Uri url;
    private readonly ValueListener listener;
    private readonly CancellationTokenSource stop = new();

    private ServerEventStream(ServerBackend server, Uri url, ValueListener listener)
    {
        this.server = server;
        this.url = url;
        this.listener = listener;
    }

    public static ServerEventStream Start(ServerBackend server, Uri url, ValueListener listener)
    {
        var stream = new ServerEventStream(server, url, listener);
        _ = Task.Run(stream.RunAsync);
        return stream;
    }

    public void Dispose() => stop.Cancel();

    private async Task RunAsync()
    {
        var delay = server.Settings.ReconnectDelay;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (await ListenAsync().ConfigureAwait(false) is { } error)
                {
                    listener.OnError(error);
                    return;
                }

                // The stream ran and then ended: the next attempt starts from the shortest delay again.
                delay = server.Settings.ReconnectDelay;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception dropped) when (dropped is OperationCanceledException or HttpRequestException or IOException)
            {
                // No answer, a silent stream or a broken connection: try again below.
            }

            try
            {
                await Task.Delay(delay, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, server.Settings.MaxReconnectDelay.Ticks));
        }
    }

    /// <summary>
    /// Reads one connection until it ends; returns the error that should end the watch, or null to reconnect.
    /// </summary>
    private async Task<DatabaseError?> ListenAsync()
    {
        using var request = server.NewRequest(HttpMethod.Get, url);
        request.Headers.Accept.ParseAdd(StreamEvents.ContentType);
        using var connecting = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        connecting.CancelAfter(server.Settings.RequestTimeout);
        using var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connecting.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var body = await response.Content.ReadAsByteArrayAsync(connecting.Token).ConfigureAwait(false);
            var refusal = ServerBackend.ErrorOf(response.StatusCode, body);
            return response.StatusCode >= HttpStatusCode.InternalServerError ? throw new IOException(refusal.Message) : refusal;
        }

        if (response.Content.Headers.ContentType?.MediaType != StreamEvents.ContentType)
        {
            return new DatabaseError(DatabaseErrorKind.MalformedAnswer, $"The database answered a watch with {response.Content.Headers.ContentType} instead of an event stream.");
        }

        var events = new ServerSentEventReader(await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false));
        while (true)
        {
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            idle.CancelAfter(server.Settings.StreamIdleTimeout);
            if (await events.ReadAsync(idle.Token).ConfigureAwait(false) is not { } next)
            {
                return null;
            }

            if (next.Name == StreamEvents.Cancel)
            {
                return new DatabaseError(DatabaseErrorKind.PermissionDenied, "The database ended the watch: this place may no longer be read.");
            }

            if (next.Name is StreamEvents.Put or StreamEvents.Patch)
            {
                try
                {
                    listener.OnEvent(StreamEvents.Decode(next.Name, next.Data));
                }
                catch (TreeException malformed)
                {
                    return new DatabaseError(DatabaseErrorKind.MalformedAnswer, $"The database sent a malformed {next.Name} event: {malformed.Message}");
                }
            }
        }
    }
}
