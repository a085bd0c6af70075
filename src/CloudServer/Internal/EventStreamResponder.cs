using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// Serves a watch as an event stream: the first put with the whole value, then every change, and a keep-alive
/// whenever the stream has been silent for the keep-alive interval. A client too slow to keep up is cut off; it
/// reconnects and starts again from a fresh first put. A watch that loses its right to read the place ends with a
/// cancel event; one whose device credential is revoked just ends, and the client's reconnection is refused.
/// </summary>
internal sealed class EventStreamResponder(TreeDatabase database, ServerSettings settings)
{
    public async Task StreamAsync(HttpContext context, Auth auth, TreePath path, CancellationToken revoked, CancellationToken stopping)
    {
        var events = Channel.CreateBounded<WatchEvent>(new BoundedChannelOptions(settings.MaxQueuedEvents) { SingleReader = true });
        using var watch = database.Watch(auth, path, change =>
        {
            if (!events.Writer.TryWrite(change) || change.Kind == WatchEventKind.Cancel)
            {
                events.Writer.TryComplete();
            }
        });

        var response = context.Response;
        response.ContentType = StreamEvents.ContentType;
        response.Headers.CacheControl = "no-cache";
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping, revoked);
        try
        {
            while (true)
            {
                while (events.Reader.TryRead(out var change))
                {
                    await response.Body.WriteAsync(StreamEvents.Encode(change), ended.Token);
                }

                await response.Body.FlushAsync(ended.Token);
                using var silence = CancellationTokenSource.CreateLinkedTokenSource(ended.Token);
                silence.CancelAfter(settings.KeepAliveInterval);
                try
                {
                    if (!await events.Reader.WaitToReadAsync(silence.Token))
                    {
                        return;
                    }
                }
                catch (OperationCanceledException) when (!ended.IsCancellationRequested)
                {
                    await response.Body.WriteAsync(StreamEvents.KeepAliveEvent, ended.Token);
                }
            }
        }
        catch (OperationCanceledException) when (ended.IsCancellationRequested)
        {
            // The client went away or the server is stopping.
        }
    }
}
