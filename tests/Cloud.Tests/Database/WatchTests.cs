using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.Cloud.Tests.Database;

/// <summary>
/// Watches of several places during one write: each place gets the event of its own change, watchers of the same
/// place share it, and a place the write does not touch hears nothing.
/// </summary>
public sealed class WatchTests : IDisposable
{
    private readonly TestFolder folder = new();

    [Fact]
    public async Task OneWrite_GivesEachWatchedPlaceItsOwnEvent()
    {
        await using var database = await TreeDatabase.OpenAsync(JournalTreeStore.Open(folder.Path), TestRules.Open);
        await database.WriteAsync(Auth.Operator, TreeWrite.Set(TreePath.Parse("/Scores"), TreeJson.Parse("""{"a":{"score":1},"b":{"score":2}}""")));
        string[] places = ["/Scores/a", "/Scores/a", "/Scores", "/Scores/b", "/Scores/a/score"];
        var heard = places.Select(_ => new List<WatchEvent>()).ToArray();
        var watches = places.Select((place, index) => database.Watch(Auth.Operator, TreePath.Parse(place), heard[index].Add)).ToList();

        await database.WriteAsync(Auth.Operator, TreeWrite.Set(TreePath.Parse("/Scores/a/score"), TreeJson.Parse("5")));
        watches.ForEach(watch => watch.Dispose());

        // Each list holds the first put of the current value, then what the write changed.
        string[] expected = ["/score 5", "/score 5", "/a/score 5", "", "/ 5"];
        Assert.Equal(expected, heard.Select(events => string.Join(";", events.Skip(1).Select(Describe))));
        Assert.Same(heard[0][1], heard[1][1]);
    }

    public void Dispose() => folder.Dispose();

    private static string Describe(WatchEvent change) => $"{change.Path} {TreeJson.ToJson(change.Changes[0].Value)}";
}
