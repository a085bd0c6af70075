using RainbowRooms.CloudServer.Etcd.Internal;

namespace RainbowRooms.Cloud.Tests.Cluster;

/// <summary>
/// A server keeps its share of the cluster's transactions on their way, by the part of the recent ones that were
/// its own: all of them alone, fewer as other servers write beside it, and never so few that it stops pipelining.
/// </summary>
public sealed class EtcdTransactionShareTests
{
    [Theory]
    // Each letter is a transaction as the server saw it: o its own, x another server's; the pattern repeats.
    [InlineData("", 1, 6)]
    [InlineData("o", 64, 6)]
    [InlineData("ox", 32, 3)]
    [InlineData("oxx", 30, 2)]
    [InlineData("x", 100, 2)]
    [InlineData("oooox", 20, 5)]
    public void LimitFollowsTheServersPartOfTheRecentTransactions(string pattern, int repeats, int expected)
    {
        var share = new TransactionShare();
        Feed(share, string.Concat(Enumerable.Repeat(pattern, repeats)));
        Assert.Equal(expected, share.Limit);
    }

    [Fact]
    public void OnlyTheRecentTransactionsCount()
    {
        var share = new TransactionShare();
        Feed(share, new string('x', 500));
        Feed(share, new string('o', 64));
        Assert.Equal(6, share.Limit);

        // Another server starting to write beside it takes its share as soon as its transactions are most of the recent ones.
        Feed(share, new string('x', 40));
        Assert.Equal(2, share.Limit);
    }

    private static void Feed(TransactionShare share, string seen)
    {
        foreach (var transaction in seen)
        {
            if (transaction == 'o')
            {
                share.Own();
            }
            else
            {
                share.Other();
            }
        }
    }
}
