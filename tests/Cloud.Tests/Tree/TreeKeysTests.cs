/*
 * Checks the rules for keys and paths at their limits, through the three ways a key can come in:
 * TreeKeys.Problem, TreePath and TreeJson.Parse. The two key lists feed the theories by name, so a
 * key added to a list is tested without further code. Depth is counted across a path and the value
 * written at it, and the last test fixes the order in which TreeKeyComparer sorts sibling keys.
 */
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>
/// Which keys and paths the tree takes: at most 768 bytes of UTF-8, none of . $ # [ ] / or control characters, and
/// no deeper than 31 levels.
/// </summary>
public sealed class TreeKeysTests
{
    /// <summary>
    /// The two longest keys sit exactly on the limit, once with one-byte and once with three-byte
    /// characters, because the limit counts bytes.
    /// </summary>
    public static TheoryData<string> AllowedKeys => new()
    {
        "Kitchen",
        "-P9Vx5DS8DQQxk1ku9k4",
        "with space",
        "房间",
        new string('k', 768),
        string.Concat(Enumerable.Repeat("€", 256)), // 768 bytes
    };

    /// <summary>
    /// The last key would pass a limit counted in characters; only its encoded length makes it too
    /// long.
    /// </summary>
    public static TheoryData<string> RefusedKeys => new()
    {
        "",
        "a.b",
        "a$",
        "#a",
        "a[0",
        "a]",
        "tab\there",
        "\u0001",
        "del\u007f",
        new string('k', 769),
        string.Concat(Enumerable.Repeat("€", 256)) + "k", // 769 bytes in 257 characters
    };

    /// <summary>
    /// Empty pieces are dropped on reading, so doubled and trailing slashes vanish, and the root is
    /// written as a lone slash.
    /// </summary>
    [Theory]
    [InlineData("", "/")]
    [InlineData("/", "/")]
    [InlineData("Users", "/Users")]
    [InlineData("/Users/player0001/Stars", "/Users/player0001/Stars")]
    [InlineData("Users//房间/", "/Users/房间")]
    public void PathText_IsSlashAndKeys_AndReadsBackAsTheSamePath(string text, string expected)
    {
        var path = TreePath.Parse(text);

        Assert.Equal(expected, path.ToString());
        Assert.Equal(path, TreePath.Parse(path.ToString()));
    }

    [Theory]
    [MemberData(nameof(AllowedKeys))]
    public void AllowedKey_MakesAPath(string key)
    {
        Assert.Null(TreeKeys.Problem(key));
        Assert.Equal([key], TreePath.Root.Child(key).Keys);
    }

    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void RefusedKey_IsRefusedInPathsAndInData(string key)
    {
        Assert.NotNull(TreeKeys.Problem(key));
        Assert.Equal(TreeErrorKind.InvalidPath, Assert.Throws<TreeException>(() => TreePath.Root.Child(key)).Kind);
        // The serializer escapes control characters, so the text is well-formed JSON and the key
        // itself is the reason for the refusal.
        var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, int> { [key] = 1 });
        Assert.Throws<TreeException>(() => TreeJson.Parse(json));
    }

    /// <summary>
    /// Child takes a single key and does not split it, unlike Parse, which would read the same text
    /// as two levels.
    /// </summary>
    [Fact]
    public void SlashInAChildName_IsRefused()
    {
        Assert.Throws<TreeException>(() => TreePath.Root.Child("Users/abc"));
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("/", new string[0])]
    [InlineData("/Users/abc", new[] { "Users", "abc" })]
    [InlineData("Users//abc/", new[] { "Users", "abc" })]
    public void Parse_SkipsEmptyPieces(string text, string[] keys)
    {
        Assert.Equal(keys, TreePath.Parse(text).Keys);
    }

    [Fact]
    public void Depth_StopsAt31Levels_InPathsAndValues()
    {
        var deepest = string.Join('/', Enumerable.Repeat("k", TreePath.MaxDepth));
        Assert.Equal(31, TreePath.Parse(deepest).Depth);
        Assert.Throws<TreeException>(() => TreePath.Parse(deepest + "/k"));

        // A value written at depth 30 may hold one more level, not two.
        var oneLevel = """{"k":1}""";
        // Written at depth 30, the inner k would lie at level 32, one past the limit; the single k
        // above ends at 31.
        var twoLevels = """{"k":{"k":1}}""";
        Assert.NotNull(TreeJson.Parse(oneLevel, depth: 30));
        Assert.Throws<TreeException>(() => TreeJson.Parse(twoLevels, depth: 30));
    }

    /// <summary>
    /// Keys that count as integers compare by value, so 9 precedes 10. "-P9V" and "01" do not count
    /// as integers and sort by character code with the rest: "-" before "0", then capitals, then
    /// small letters.
    /// </summary>
    [Fact]
    public void KeyOrder_PutsIntegersFirstByValue_ThenTheRestOrdinally()
    {
        string[] keys = ["b", "10", "-P9V", "9", "-3", "01", "A", "a"];
        Assert.Equal(["-3", "9", "10", "-P9V", "01", "A", "a", "b"], keys.Order(TreeKeyComparer.Instance));
    }
}
