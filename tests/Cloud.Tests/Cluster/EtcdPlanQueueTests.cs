using RainbowRooms.CloudServer.Etcd.Internal;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Cluster;

/// <summary>
/// A transaction's place, once its answer is back, is kept for the writes it carried, whose clients send their next
/// writes together a moment later; it must not keep a write waiting once that moment has passed.
/// </summary>
public sealed class EtcdPlanQueueTests
{
    private static readonly EtcdLayout Layout = new("/plans/");

    [Fact]
    public void APlaceJustLeft_WaitsForAsManyWritesAsItsPlanCarried()
    {
        var commits = new Commits();
        var queue = new PlanQueue(Layout, () => 1, commits.Run, TimeSpan.FromMinutes(10));

        queue.Enqueue(Write(0));
        queue.Enqueue(Write(1));
        queue.Enqueue(Write(2));
        Assert.Equal([1], commits.Sizes);

        // The first plan carried one write, and two wait: the place goes again at once, with both.
        commits.Finish(0);
        Assert.Equal([1, 2], commits.Sizes);

        commits.Finish(1);
        queue.Enqueue(Write(3));
        Assert.Equal([1, 2], commits.Sizes);
        queue.Enqueue(Write(4));
        Assert.Equal([1, 2, 2], commits.Sizes);
    }

    [Fact]
    public async Task APlaceStopsWaiting_OnceTheGatherTimeHasPassed()
    {
        var commits = new Commits();
        var gather = TimeSpan.FromMilliseconds(50);
        var queue = new PlanQueue(Layout, () => 1, commits.Run, gather);
        queue.Enqueue(Write(0));
        queue.Enqueue(Write(1));
        queue.Enqueue(Write(2));
        commits.Finish(0);
        commits.Finish(1);

        // A write that comes after the gather time goes at once, alone.
        await Task.Delay(gather * 2);
        queue.Enqueue(Write(3));
        Assert.Equal([1, 2, 1], commits.Sizes);

        // One write of the two the place waits for goes when the gather time is up.
        queue.Enqueue(Write(4));
        queue.Enqueue(Write(5));
        commits.Finish(2);
        commits.Finish(3);
        queue.Enqueue(Write(6));
        await commits.UntilStartedAsync(5);
        Assert.Equal([1, 2, 1, 2, 1], commits.Sizes);
    }

    [Fact]
    public void APlaceNoPlanHasLeft_GoesAtOnce()
    {
        var commits = new Commits();
        var limit = 1;
        var queue = new PlanQueue(Layout, () => limit, commits.Run, TimeSpan.FromMinutes(10));
        queue.Enqueue(Write(0));
        queue.Enqueue(Write(1));
        queue.Enqueue(Write(2));
        commits.Finish(0);
        commits.Finish(1);

        // The share grew to two places: the new one takes a lone write at once, while the place left waits.
        limit = 2;
        queue.Enqueue(Write(3));
        Assert.Equal([1, 2, 1], commits.Sizes);
        queue.Enqueue(Write(4));
        Assert.Equal([1, 2, 1], commits.Sizes);
    }

    private static QueuedWrite Write(int record) =>
        new(TreeWrite.Set(TreePath.Parse($"Users/r{record}/Stars"), TreeLeaf.True), static (_, _) => { }, DateTime.UtcNow.AddMinutes(1));

    /// <summary>The plans the queue started, each on its way until the test finishes it.</summary>
    private sealed class Commits
    {
        private readonly Lock gate = new();
        private readonly List<(WritePlan Plan, TaskCompletionSource Done)> started = [];

        public int[] Sizes
        {
            get
            {
                lock (gate)
                {
                    return [.. started.Select(commit => commit.Plan.Writes.Count)];
                }
            }
        }

        public Task Run(WritePlan plan)
        {
            var done = new TaskCompletionSource();
            lock (gate)
            {
                started.Add((plan, done));
            }

            return done.Task;
        }

        public void Finish(int index)
        {
            TaskCompletionSource done;
            lock (gate)
            {
                done = started[index].Done;
            }

            // On a thread of its own: the test's thread has a context that would send the queue's continuation to the
            // pool. Finished there, the plan's place has been left, and any plan that takes it started, once it ends.
            var finishing = new Thread(done.SetResult);
            finishing.Start();
            finishing.Join();
        }

        public async Task UntilStartedAsync(int count)
        {
            for (var waited = 0; Sizes.Length < count; waited++)
            {
                Assert.True(waited < 500, $"{Sizes.Length} plans started where {count} were expected");
                await Task.Delay(10);
            }
        }
    }
}
