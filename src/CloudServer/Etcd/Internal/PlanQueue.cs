using System.Diagnostics;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// Orders the writes into transactions: the writes queued together go as one plan (group commit: one raft round
/// and one flush on the members carry them all), and a few plans (as many as maxInFlight gives at the moment) are on
/// their way at once, so that the writes that arrive during one transaction's round trip need not wait for it to
/// end. Plans on their way never share a record: a write of a record in flight waits, and the writes behind it with
/// it, so that each record's writes are made in the order they came and each is worked out on what the one before
/// left. A write of whole places goes alone, with no other plan on its way.
/// A place that a plan has just left is kept for a moment for the writes that plan carried: their clients, answered
/// together, send their next writes together a moment later, and a place taken by the first of them alone would leave
/// the others waiting for the next place to come free, a large part of a round trip. So a place left by a plan of n
/// writes takes the next plan once n writes wait, or once the gather time has passed since it was left; a write
/// that finds a place left longer ago goes at once.
/// </summary>
internal sealed class PlanQueue
{
    /// <summary>Longer than a client takes to send its next write after its answer, on the same machine or near it.</summary>
    public static readonly TimeSpan DefaultGather = TimeSpan.FromMilliseconds(2);

    private readonly Lock gate = new();
    private readonly Queue<QueuedWrite> waiting = new();
    private readonly HashSet<TreePath> recordsInFlight = [];

    /// <summary>
    /// The places plans have left that no plan has taken since, the longest left first: when (a timestamp), and how
    /// many writes the plan carried.
    /// </summary>
    private readonly List<(long At, int Carried)> left = [];
    private readonly EtcdLayout layout;
    private readonly Func<int> maxInFlight;
    private readonly Func<WritePlan, Task> commit;
    private readonly long gather;
    private readonly Timer gathered;
    private int plansInFlight;
    private bool wholeInFlight;

    public PlanQueue(EtcdLayout layout, Func<int> maxInFlight, Func<WritePlan, Task> commit, TimeSpan gather)
    {
        this.gather = (long)(gather.TotalSeconds * Stopwatch.Frequency);
        this.layout = layout;
        this.maxInFlight = maxInFlight;
        this.commit = commit;
        gathered = new Timer(_ => StartPlans());
    }

    public void Enqueue(QueuedWrite write)
    {
        lock (gate)
        {
            waiting.Enqueue(write);
        }

        StartPlans();
    }

    private void StartPlans()
    {
        List<WritePlan>? started = null;
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            var limit = maxInFlight();
            while (plansInFlight < limit && !wholeInFlight && waiting.TryPeek(out var first) && !TouchesRecordInFlight(first.Write))
            {
                var whole = WritePlan.WritesWholePlaces(first.Write);
                if (whole && plansInFlight > 0)
                {
                    break;
                }

                if (!TryTakePlace(now, limit))
                {
                    break;
                }

                wholeInFlight = whole;

                waiting.Dequeue();
                var plan = new WritePlan(layout, first);
                while (waiting.TryPeek(out var next) && !TouchesRecordInFlight(next.Write) && plan.TryAdd(next))
                {
                    waiting.Dequeue();
                }

                foreach (var point in plan.Points)
                {
                    if (point.Depth == EtcdLayout.RecordDepth)
                    {
                        recordsInFlight.Add(point);
                    }
                }

                plansInFlight++;
                (started ??= []).Add(plan);
            }
        }

        foreach (var plan in started ?? [])
        {
            _ = RunAsync(plan);
        }
    }

    private async Task RunAsync(WritePlan plan)
    {
        try
        {
            await commit(plan).ConfigureAwait(false);
        }
        finally
        {
            lock (gate)
            {
                foreach (var point in plan.Points)
                {
                    recordsInFlight.Remove(point);
                }

                plansInFlight--;
                wholeInFlight = false;
                left.Add((Stopwatch.GetTimestamp(), plan.Writes.Count));
            }

            StartPlans();
        }
    }

    /// <summary>
    /// Takes a free place for a plan, when one is ready for the writes waiting; otherwise sets the timer for the
    /// moment the first place left stops waiting for its writes.
    /// </summary>
    private bool TryTakePlace(long now, int limit)
    {
        // Places beyond the limit are gone with it; the longest left go first.
        if (plansInFlight + left.Count > limit)
        {
            left.RemoveRange(0, plansInFlight + left.Count - limit);
        }

        if (plansInFlight + left.Count < limit)
        {
            return true;
        }

        for (var index = 0; index < left.Count; index++)
        {
            if (waiting.Count >= left[index].Carried || now - left[index].At >= gather)
            {
                left.RemoveAt(index);
                return true;
            }
        }

        var due = Stopwatch.GetElapsedTime(now, left[0].At + gather);
        gathered.Change(TimeSpan.FromMilliseconds(Math.Max(1, Math.Ceiling(due.TotalMilliseconds))), Timeout.InfiniteTimeSpan);
        return false;
    }

    private bool TouchesRecordInFlight(TreeWrite write)
    {
        if (recordsInFlight.Count == 0)
        {
            return false;
        }

        foreach (var written in write.WrittenPaths)
        {
            if (written.Depth >= EtcdLayout.RecordDepth && recordsInFlight.Contains(written.Prefix(EtcdLayout.RecordDepth)))
            {
                return true;
            }
        }

        return false;
    }
}
