using System.Diagnostics;
using dotnet_etcd;
using Etcdserverpb;
using Grpc.Net.Client;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// A connection to the member that leads the cluster, for the calls every member hands on to the leader anyway:
/// transactions and the quorum reads that confirm the copy. Sent to a follower, such a call waits for one more hop
/// there and back, and for the follower to apply it (measured on loopback: 10 to 15 % more writes a second, a
/// third of a millisecond less a call, when sent to the leader). Which member leads is asked of the members
/// themselves; until one is known, after a call to it failed, or when none answers, calls go to whichever member
/// answers, which is always correct, only slower. Leadership can move without a call failing, so it is asked again
/// every few seconds.
/// </summary>
internal sealed class LeaderClient : IDisposable
{
    private static readonly TimeSpan LookPause = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LookAgain = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan StatusTimeout = TimeSpan.FromSeconds(1);

    private readonly EtcdClient any;
    private readonly EtcdClient[] members;
    private EtcdClient? leader;
    private long nextLook;
    private int looking;

    /// <param name="any">Calls go there while no leader is known.</param>
    /// <param name="endpoints">Each member's client address.</param>
    public LeaderClient(EtcdClient any, IEnumerable<string> endpoints)
    {
        this.any = any;
        members = [.. endpoints.Select(endpoint => new EtcdClient(endpoint, configureChannelOptions: WithoutRetries))];
    }

    /// <summary>The leader's connection when it is known, otherwise the one to any member.</summary>
    public EtcdClient Current
    {
        get
        {
            if (Stopwatch.GetTimestamp() >= Volatile.Read(ref nextLook))
            {
                Look();
            }

            return Volatile.Read(ref leader) ?? any;
        }
    }

    /// <summary>A call through this connection failed: the next ones go to any member until the leader is found.</summary>
    public void Failed(EtcdClient used)
    {
        if (used != any && Interlocked.CompareExchange(ref leader, null, used) == used)
        {
            Volatile.Write(ref nextLook, 0);
        }
    }

    public void Dispose()
    {
        foreach (var member in members)
        {
            member.Dispose();
        }
    }

    /// <summary>
    /// A call to a member that has gone away fails at once instead of being tried there again a second later, so
    /// that the next try goes to any member (the store tries calls again itself).
    /// </summary>
    private static void WithoutRetries(GrpcChannelOptions options)
    {
        if (options.ServiceConfig is { } config)
        {
            config.MethodConfigs.Clear();
            config.RetryThrottling = null;
        }
    }

    private void Look()
    {
        if (Interlocked.Exchange(ref looking, 1) == 0)
        {
            Volatile.Write(ref nextLook, Stopwatch.GetTimestamp() + (long)(LookPause.TotalSeconds * Stopwatch.Frequency));
            _ = Task.Run(FindAsync);
        }
    }

    private async Task FindAsync()
    {
        EtcdClient? found = null;
        try
        {
            foreach (var member in members)
            {
                try
                {
                    var status = await member.StatusAsync(new StatusRequest(), deadline: DateTime.UtcNow + StatusTimeout).ConfigureAwait(false);
                    if (status.Leader != 0 && status.Header.MemberId == status.Leader)
                    {
                        found = member;
                        break;
                    }
                }
                catch (Exception)
                {
                    // A member that does not answer is not the one to send to; the others are asked.
                }
            }
        }
        finally
        {
            Volatile.Write(ref leader, found);
            if (found is not null)
            {
                Volatile.Write(ref nextLook, Stopwatch.GetTimestamp() + (long)(LookAgain.TotalSeconds * Stopwatch.Frequency));
            }

            Volatile.Write(ref looking, 0);
        }
    }
}
