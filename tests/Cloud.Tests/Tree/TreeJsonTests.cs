/*
 * Sends JSON text through TreeJson.Parse and, where it is accepted, back through TreeJson.ToJson,
 * so the expected strings describe what survives the round trip. Text that is refused must surface
 * as a TreeException of the kind InvalidData. Equality is tested on parsed trees through
 * TreeNode.ContentEquals, without going through text.
 */
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>
/// What a JSON value becomes once stored: nulls and empty objects are not kept, arrays come back as arrays while
/// more than half their slots are filled, and keys come back in key order.
/// </summary>
public sealed class TreeJsonTests
{
    /// <summary>
    /// Slots are counted up to the highest index: keys 0 and 3 fill 2 of 4, exactly half, and stay
    /// an object, while "a",null,"c" fills 2 of 3 and stays an array. The twelve-slot case reaches
    /// indexes 10 and 11, which sorting keys as text would misplace.
    /// </summary>
    [Theory]
    [InlineData("null", "null")]
    [InlineData("""{"a":null}""", "null")]
    [InlineData("""{"a":{},"b":[]}""", "null")]
    [InlineData("""{"a":{"b":null},"c":1}""", """{"c":1}""")]
    [InlineData("""["Kitchen","",""]""", """["Kitchen","",""]""")]
    [InlineData("""{"0":"a","1":"b"}""", """["a","b"]""")]
    [InlineData("""["a",null,"c"]""", """["a",null,"c"]""")]
    [InlineData("""[null,"b",null,"d","e","f","g","h","i","j","k","l"]""", """[null,"b",null,"d","e","f","g","h","i","j","k","l"]""")]
    [InlineData("""{"0":"a","3":"b"}""", """{"0":"a","3":"b"}""")]
    [InlineData("""{"1":"a"}""", """{"1":"a"}""")]
    [InlineData("""{"b":1,"a":2}""", """{"a":2,"b":1}""")]
    [InlineData("""{"x":3,"10":1,"9":2}""", """{"9":2,"10":1,"x":3}""")]
    [InlineData("9", "9")]
    [InlineData("1.5", "1.5")]
    [InlineData("1e3", "1000")]
    [InlineData("-0.25", "-0.25")]
    [InlineData("true", "true")]
    [InlineData("\"Café \\\"ö\\\" 房间\"", "\"Café \\\"ö\\\" 房间\"")]
    public void StoredValue_ReadsBackAs(string written, string readBack)
    {
        Assert.Equal(readBack, TreeJson.ToJson(TreeJson.Parse(written)));
    }

    /// <summary>
    /// The last case is valid JSON grammar, but the number is too large for a double; it must be
    /// refused like broken syntax.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{'a':1}")]
    [InlineData("[1,]")]
    [InlineData("1e999")]
    public void MalformedJson_IsInvalidData(string written)
    {
        Assert.Equal(TreeErrorKind.InvalidData, Assert.Throws<TreeException>(() => TreeJson.Parse(written)).Kind);
    }

    [Fact]
    public void ContentEquals_ComparesValuesNotNodes()
    {
        // An array equals an object with the keys 0 and 1, and the order in which a and b were
        // written does not count.
        Assert.True(TreeNode.ContentEquals(TreeJson.Parse("""{"a":[1,2],"b":"x"}"""), TreeJson.Parse("""{"b":"x","a":{"0":1,"1":2}}""")));
        Assert.False(TreeNode.ContentEquals(TreeJson.Parse("""{"a":1}"""), TreeJson.Parse("""{"a":"1"}""")));
        Assert.False(TreeNode.ContentEquals(TreeJson.Parse("""{"a":1}"""), TreeJson.Parse("""{"a":1,"b":2}""")));
        Assert.False(TreeNode.ContentEquals(TreeJson.Parse("true"), null));
    }
}
