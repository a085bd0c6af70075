using RainbowRooms.CloudTree.Storage.Internal;

namespace RainbowRooms.Cloud.Tests.Storage;

/// <summary>
/// The queue in front of the journal's writer: whatever its adders and the closing do at once, every item it accepts
/// is taken exactly once and in the order each adder queued it, every add after the close is refused, and the
/// writer is never left asleep with an item waiting.
/// </summary>
public sealed class WriterQueueTests
{
    private const int Adders = 8;

    [Theory]
    [InlineData(20, 50)]
    [InlineData(20_000, 0)]
    [InlineData(20_000, 5)]
    public async Task AcceptedItems_AreTakenOnceInOrder_AndAddsAfterTheCloseAreRefused(int itemsPerAdder, int closeAfterMilliseconds)
    {
        using var queue = new WriterQueue<(int Adder, int Index)>();
        var taken = new List<(int Adder, int Index)>();
        var writer = new Thread(() =>
        {
            while (queue.TryTakeOrWait(out var item))
            {
                taken.Add(item);

                // Batches as the journal's writer takes them: whatever has queued up meanwhile.
                while (queue.TryTake(out item))
                {
                    taken.Add(item);
                }
            }
        });
        writer.Start();

        var accepted = await Task.WhenAll(Enumerable.Range(0, Adders).Select(adder => Task.Run(() =>
        {
            var count = 0;
            for (var index = 0; index < itemsPerAdder; index++)
            {
                if (!queue.TryAdd((adder, index)))
                {
                    // Once refused, every later add of this adder is refused too.
                    Assert.False(queue.TryAdd((adder, index)));
                    break;
                }

                count++;

                // Now and then the writer catches up and goes to sleep, so waking it is exercised too.
                if (index % 97 == 0)
                {
                    Thread.Yield();
                }
            }

            return count;
        })).Append(CloseAfterAsync(queue, closeAfterMilliseconds)));

        Assert.True(writer.Join(TimeSpan.FromSeconds(30)), "The writer did not stop after the queue was closed.");
        for (var adder = 0; adder < Adders; adder++)
        {
            Assert.Equal(Enumerable.Range(0, accepted[adder]), taken.Where(item => item.Adder == adder).Select(item => item.Index));
        }

        Assert.False(queue.TryAdd((0, -1)));
    }

    [Fact]
    public void AnItemAddedWhileTheWriterSleeps_WakesIt()
    {
        using var queue = new WriterQueue<int>();
        var taken = 0;
        var writer = new Thread(() =>
        {
            while (queue.TryTakeOrWait(out _))
            {
                Interlocked.Increment(ref taken);
            }
        });
        writer.Start();

        for (var item = 1; item <= 300; item++)
        {
            // Every few items the writer has long run dry and sleeps; the others meet it just going to sleep.
            if (item % 3 == 0)
            {
                Thread.Sleep(1);
            }

            queue.TryAdd(item);
            var expected = item;
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref taken) == expected, TimeSpan.FromSeconds(5)), $"Item {item} waited for a writer that slept on.");
        }

        queue.Close();
        Assert.True(writer.Join(TimeSpan.FromSeconds(5)));
    }

    /// <summary>Closes the queue a while after the adds start (at once for none).</summary>
    private static async Task<int> CloseAfterAsync(WriterQueue<(int Adder, int Index)> queue, int milliseconds)
    {
        await Task.Delay(milliseconds);
        queue.Close();
        return 0;
    }
}
