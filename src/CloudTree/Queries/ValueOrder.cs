/*
 * Ranks both values by kind first and compares contents only for two leaves of equal rank, so
 * numbers never meet strings.
 */
using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// <summary>How queries order values of different kinds: absent, false, true, numbers, strings, then objects.</summary>
public static class ValueOrder
{
    public static int Compare(TreeNode? a, TreeNode? b)
    {
        var byRank = Rank(a).CompareTo(Rank(b));
        // Two absent values or two branches tie at 0, leaving TreeQuery to order them by key.
        if (byRank != 0 || a is not TreeLeaf left || b is not TreeLeaf right)
        {
            return byRank;
        }

        // Strings compare ordinally, so "B" sorts before "a"; two equal booleans tie.
        return left.Kind switch
        {
            JsonValueKind.Number => left.NumberValue.CompareTo(right.NumberValue),
            JsonValueKind.String => string.CompareOrdinal(left.StringValue, right.StringValue),
            _ => 0,
        };
    }

    private static int Rank(TreeNode? node) => node switch
    {
        null => 0,
        TreeLeaf { Kind: JsonValueKind.False } => 1,
        TreeLeaf { Kind: JsonValueKind.True } => 2,
        TreeLeaf { Kind: JsonValueKind.Number } => 3,
        TreeLeaf => 4,
        _ => 5,
    };
}
