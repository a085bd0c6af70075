using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// Orders the writes into transactions: the writes queued together go as one plan (group commit: one raft round
/// and one flush on the members carry them all), and a few plans (as many as maxInFlight gives at the moment) are on
/// their way at once, so that the writes that arrive during one transaction's round trip need not wait for it to
/// end. Plans on their way never share a record: a write of a record in flight waits, and the writes behind it with
/// it, so that each record's writes are made in the order they came and each is worked out on what the one before
/// left. A write of whole places goes alone, with no other plan on its way.
/// </summary>
internal sealed class PlanQueue(EtcdLayout layout, Func<int> maxInFlight, Func<WritePlan, Task> commit)
{
    private readonly Lock gate = new();
    private readonly Queue<QueuedWrite> waiting = new();
    private readonly HashSet<TreePath> recordsInFlight = [];
    private int plansInFlight;
    private bool wholeInFlight;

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
            while (plansInFlight < maxInFlight() && !wholeInFlight && waiting.TryPeek(out var first) && !TouchesRecordInFlight(first.Write))
            {
                if (WritePlan.WritesWholePlaces(first.Write))
                {
                    if (plansInFlight > 0)
                    {
                        break;
                    }

                    wholeInFlight = true;
                }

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
            }

            StartPlans();
        }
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
