using System.Runtime.CompilerServices;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.Cloud.Tests.Database;

/// <summary>
/// What the database keeps once a write is answered: only the current tree. A version of the tree that later writes
/// replaced must be left to the collector, or under a stream of writes every collection would have to move them all.
/// </summary>
public sealed class WriteMemoryTests : IDisposable
{
    private const int LaterWrites = 8;

    private readonly TestFolder folder = new();

    [Fact]
    public async Task AnsweredWrites_LeaveTheTreesTheyReplacedToTheCollector()
    {
        await using var database = await TreeDatabase.OpenAsync(JournalTreeStore.Open(folder.Path), TestRules.Open);
        var replaced = await WriteAndWatchTreeAsync(database, 0);
        for (var score = 1; score <= LaterWrites; score++)
        {
            await database.WriteAsync(Auth.Operator, ScoreWrite(score));
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(replaced.IsAlive, "The tree of an answered write was still reachable after later writes replaced it.");
        Assert.Equal("8", TreeJson.ToJson(database.Read(Auth.Operator, TreePath.Parse("/Scores/a/score"))));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Makes the write and hands back only a weak reference to the tree it left, so that nothing here keeps it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<WeakReference> WriteAndWatchTreeAsync(TreeDatabase database, int score)
    {
        await database.WriteAsync(Auth.Operator, ScoreWrite(score));
        return new WeakReference(database.Read(Auth.Operator, TreePath.Root));
    }

    private static TreeWrite ScoreWrite(int score) =>
        TreeWrite.Update(TreePath.Parse("/Scores/a"), [new(TreePath.Parse("score"), TreeLeaf.FromNumber(score))]);
}
