using RainbowRooms.CloudServer.Internal;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// The server parses each place a request names once: the path it hands back must be the one the text names every
/// time, a refused key must be refused every time, and the cache must not grow past its bound.
/// </summary>
public sealed class TreePathCacheTests
{
    [Theory]
    [InlineData("/Users/player0001", new[] { "Users", "player0001" })]
    [InlineData("/Users/Player0001", new[] { "Users", "Player0001" })]
    [InlineData("Users//player0001/", new[] { "Users", "player0001" })]
    [InlineData("/Users/房间", new[] { "Users", "房间" })]
    [InlineData("/", new string[0])]
    [InlineData("", new string[0])]
    public void APlace_IsTheSameWhetherParsedOrRemembered(string text, string[] keys)
    {
        var cache = new TreePathCache();

        // Places that share a beginning or differ only in case are held apart.
        cache.Parse("/Users/player000");
        cache.Parse("/Users/PLAYER0001");

        var first = cache.Parse(text);
        var again = cache.Parse(text);

        Assert.Equal(keys, first.Keys);
        Assert.Same(first, again);
    }

    [Theory]
    [InlineData("/Users/a$b")]
    [InlineData("/Users/a.b")]
    public void ARefusedKey_IsRefusedEveryTime(string text)
    {
        var cache = new TreePathCache();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            Assert.Equal(TreeErrorKind.InvalidPath, Assert.Throws<TreeException>(() => cache.Parse(text)).Kind);
        }
    }

    [Fact]
    public void PastItsBound_TheCacheStartsOver_AndStillAnswersRight()
    {
        var cache = new TreePathCache();
        var first = cache.Parse("/Users/first");
        for (var index = 0; index < TreePathCache.Capacity; index++)
        {
            cache.Parse($"/Users/u{index}");
        }

        var later = cache.Parse("/Users/first");

        Assert.NotSame(first, later);
        Assert.Equal(first, later);
        Assert.Same(later, cache.Parse("/Users/first"));
    }
}
