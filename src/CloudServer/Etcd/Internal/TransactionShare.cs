namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// How many transactions this server keeps on their way at once. etcd takes writes best with about six transactions
/// on their way across the whole cluster: fewer leave writes waiting for a free place, more lengthen every round trip.
/// Each server takes its share of the six by the part of the cluster's recent transactions that were its own, as its
/// watch shows them: six when it writes alone, three each for two servers writing alike, two each for three.
/// </summary>
internal sealed class TransactionShare
{
    private const int ClusterInFlight = 6;
    private const int Least = 2;

    /// <summary>The cluster's last transactions the share is taken over.</summary>
    private const int Window = 64;

    private readonly Lock gate = new();
    private readonly bool[] owners = new bool[Window];
    private int next;
    private int seen;
    private int own;
    private volatile int limit = ClusterInFlight;

    public int Limit => limit;

    /// <summary>A transaction of this server's was made.</summary>
    public void Own() => Note(mine: true);

    /// <summary>The watch brought another server's transaction.</summary>
    public void Other() => Note(mine: false);

    private void Note(bool mine)
    {
        lock (gate)
        {
            if (seen == Window)
            {
                own -= owners[next] ? 1 : 0;
            }
            else
            {
                seen++;
            }

            owners[next] = mine;
            own += mine ? 1 : 0;
            next = (next + 1) % Window;
            limit = Math.Clamp((int)Math.Round(ClusterInFlight * (double)own / seen), Least, ClusterInFlight);
        }
    }
}
