using System.Diagnostics;
using System.Threading.Channels;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// The handlers of one watched place and its last known value. Events from the backend are applied one at a time
/// on a worker thread; handlers hear of a value only when it differs from the last one they heard, so a reconnect
/// that brings the same value again stays silent.
/// </summary>
internal sealed class ValueListener
{
    private readonly DatabaseReference place;
    private readonly Channel<Action> work = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<EventHandler<ValueChangedEventArgs>> handlers = [];
    private TreeNode? value;
    private ValueChangedEventArgs? last;

    public ValueListener(DatabaseReference place)
    {
        this.place = place;
        Finished = Task.Run(RunAsync);
    }

    /// <summary>Completes once the listener has been stopped and its last work has run.</summary>
    public Task Finished { get; }

    /// <summary>Adds a handler, which first hears the current value when one is already known.</summary>
    public void Add(EventHandler<ValueChangedEventArgs> handler) => Post(() =>
    {
        handlers.Add(handler);
        if (last is not null)
        {
            Invoke(handler, last);
        }
    });

    public void Remove(EventHandler<ValueChangedEventArgs> handler) => Post(() => handlers.Remove(handler));

    /// <summary>
    /// Called by the backend; must not block, since the embedded store calls it under its publishing lock.
    /// </summary>
    public void OnEvent(WatchEvent change) => Post(() =>
    {
        var next = change.ApplyTo(value);
        if (last?.Snapshot is not null && TreeNode.ContentEquals(value, next))
        {
            return;
        }

        value = next;
        Raise(new ValueChangedEventArgs(DataSnapshot.Parse(place.Key, TreeJson.ToUtf8(next)), null));
    });

    public void OnError(DatabaseError error) => Post(() => Raise(new ValueChangedEventArgs(null, error)));

    public void Stop() => work.Writer.TryComplete();

    private void Post(Action action) => work.Writer.TryWrite(action);

    private void Raise(ValueChangedEventArgs change)
    {
        last = change;
        foreach (var handler in handlers.ToArray())
        {
            Invoke(handler, change);
        }
    }

    private void Invoke(EventHandler<ValueChangedEventArgs> handler, ValueChangedEventArgs change)
    {
        try
        {
            handler(place, change);
        }
        catch (Exception error)
        {
            // One failing handler must not keep the others, or later changes, from being heard.
            Trace.TraceError($"A value-changed handler of {place} failed: {error}");
        }
    }

    private async Task RunAsync()
    {
        await foreach (var action in work.Reader.ReadAllAsync())
        {
            action();
        }
    }
}
