using System.Threading.Channels;
using RainbowRooms.CloudClient;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// A value-changed handler that keeps what it hears, for a test to take one by one, noting whether each arrived on
/// a worker thread.
/// </summary>
public sealed class ChangeRecorder
{
    private readonly Channel<ValueChangedEventArgs> heard = Channel.CreateUnbounded<ValueChangedEventArgs>();

    public bool AllOnWorkerThreads { get; private set; } = true;

    public void Handle(object? sender, ValueChangedEventArgs change)
    {
        AllOnWorkerThreads &= Thread.CurrentThread.IsThreadPoolThread;
        heard.Writer.TryWrite(change);
    }

    public async Task<ValueChangedEventArgs> NextAsync(double seconds = 10) =>
        await heard.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(seconds));

    /// <summary>The JSON of the next change's value; fails when the next change is an error.</summary>
    public async Task<string?> NextJsonAsync(double seconds = 10)
    {
        var change = await NextAsync(seconds);
        Assert.Null(change.DatabaseError);
        return change.Snapshot!.GetRawJsonValue();
    }

    /// <summary>True when nothing more is heard within the time.</summary>
    public async Task<bool> StaysQuietAsync(double seconds)
    {
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        return !heard.Reader.TryPeek(out _);
    }
}
