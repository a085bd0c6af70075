/*
 * Checks how single sets and updates of several places change a small tree, comparing the outcome
 * as JSON text. Accepted changes are applied to the shared Start tree or to an empty one and then
 * serialised; refused ones must fail while the write is being built. Expected texts list names in
 * sorted order, so DeviceId precedes Stars although Start is written the other way round.
 */
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>Sets, deletes and updates at paths of a tree.</summary>
public sealed class JsonTreeTests
{
    /// <summary>
    /// Cases share this tree and expect it unchanged, so a Set that altered it in place would make
    /// results depend on running order.
    /// </summary>
    private static readonly TreeNode? Start = TreeJson.Parse("""{"Users":{"a":{"Stars":1,"DeviceId":"d"},"b":{"Stars":2}}}""");

    /// <summary>
    /// A null value deletes: removing b's only child removes b too, while deleting x below the leaf
    /// Stars leaves its 1 alone.
    /// </summary>
    [Theory]
    [InlineData("/Users/a/Stars", "5", """{"Users":{"a":{"DeviceId":"d","Stars":5},"b":{"Stars":2}}}""")]
    [InlineData("/Users/c/Rooms/0", "\"Farm\"", """{"Users":{"a":{"DeviceId":"d","Stars":1},"b":{"Stars":2},"c":{"Rooms":["Farm"]}}}""")]
    [InlineData("/Users/a/Stars/x", "1", """{"Users":{"a":{"DeviceId":"d","Stars":{"x":1}},"b":{"Stars":2}}}""")]
    [InlineData("/Users/b/Stars", "null", """{"Users":{"a":{"DeviceId":"d","Stars":1}}}""")]
    [InlineData("/Users/a/Stars/x", "null", """{"Users":{"a":{"DeviceId":"d","Stars":1},"b":{"Stars":2}}}""")]
    [InlineData("/Users/zz", "null", """{"Users":{"a":{"DeviceId":"d","Stars":1},"b":{"Stars":2}}}""")]
    [InlineData("/", "7", "7")]
    public void Set_ReplacesOnlyThePlace_AndDeletingPrunesEmptyBranches(string path, string value, string expected)
    {
        Assert.Equal(expected, TreeJson.ToJson(JsonTree.Set(Start, TreePath.Parse(path), TreeJson.Parse(value))));
    }

    [Fact]
    public void Update_WritesEveryNamedPlace_AndKeepsTheRest()
    {
        using var children = System.Text.Json.JsonDocument.Parse("""{"a/Stars":9,"b":null,"c/DeviceId":"e"}""");
        var write = TreeWrite.Update(TreePath.Parse("/Users"), children.RootElement);
        Assert.Equal("""{"Users":{"a":{"DeviceId":"d","Stars":9},"c":{"DeviceId":"e"}}}""", TreeJson.ToJson(write.ApplyTo(Start)));
    }

    /// <summary>
    /// In character order "a-b" falls between "a" and "a/c" ('-' sorts before '/'), so comparing
    /// only neighbours in that order would miss the last clash.
    /// </summary>
    [Theory]
    [InlineData("a", "a/b")]
    [InlineData("a/b", "a")]
    [InlineData("a", "a")]
    [InlineData("", "x")]
    [InlineData("a", "a-b", "a/c")]
    public void Update_RefusesPlacesInsideEachOther(params string[] places)
    {
        var changes = places.Select(place => KeyValuePair.Create(TreePath.Parse(place), (TreeNode?)TreeLeaf.True)).ToList();
        Assert.Equal(TreeErrorKind.InvalidData, Assert.Throws<TreeException>(() => TreeWrite.Update(TreePath.Root, changes)).Kind);
    }

    [Fact]
    public void Update_AcceptsNeighbouringPlaces()
    {
        // "ab" and "a-b" merely begin with the same letter as "a"; places clash by whole path
        // segments, not by text prefix.
        var changes = new[] { "a", "a-b", "ab", "b/a" }.Select(place => KeyValuePair.Create(TreePath.Parse(place), (TreeNode?)TreeLeaf.True)).ToList();
        Assert.Equal("""{"a":true,"a-b":true,"ab":true,"b":{"a":true}}""", TreeJson.ToJson(TreeWrite.Update(TreePath.Root, changes).ApplyTo(null)));
    }
}
