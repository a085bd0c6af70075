/*
 * Applies a TreeQuery to parsed children and compares the order of the keys it yields, for
 * ordering by value and by a named child, and checks that a leaf or null yields nothing.
 */
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>
/// How queries order children of mixed values: absent, false, true, numbers, strings, objects; ties by key.
/// </summary>
public sealed class TreeQueryTests
{
    /// <summary>
    /// The keys are written out of order so that the input order cannot pass for a sorted one, and
    /// n2 and n3 hold the same number so that only their keys can separate them.
    /// </summary>
    private static readonly TreeNode? Children = TreeJson.Parse("""
        {"s2":"b","n2":10,"o":{"x":1},"t":true,"s1":"a","n1":-1.5,"f":false,"n3":10}
        """);

    [Fact]
    public void OrderByValue_RanksKindsThenValuesThenKeys()
    {
        var ordered = new TreeQuery(QueryOrder.ByValue).Apply(Children).Select(child => child.Key);
        Assert.Equal(["f", "t", "n1", "n2", "n3", "s1", "s2", "o"], ordered);
    }

    /// <summary>
    /// Child b has no score, and absent ranks below any number, so it comes before 1 and 3.
    /// </summary>
    [Fact]
    public void OrderByChild_PutsChildrenWithoutIt_First()
    {
        var scores = TreeJson.Parse("""{"a":{"score":3},"b":{"name":"x"},"c":{"score":1}}""");
        Assert.Equal(["b", "c", "a"], new TreeQuery(QueryOrder.ByChild("score")).Apply(scores).Select(child => child.Key));
    }

    [Fact]
    public void AQueryOfALeafOrNothing_HasNoChildren()
    {
        Assert.Empty(new TreeQuery(QueryOrder.ByKey).Apply(TreeLeaf.FromString("x")));
        Assert.Empty(new TreeQuery(QueryOrder.ByKey).Apply(null));
    }
}
