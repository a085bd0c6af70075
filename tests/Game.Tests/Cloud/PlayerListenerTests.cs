/*
 * Changes the player's record on a running server and checks what the game's open watch makes of
 * it. Each test waits through IsWatching before it writes, because a change made earlier could
 * arrive as part of the first value and would not test a later event.
 */
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>The live watch of the player's record: changes made on the real server while the child plays.</summary>
public class PlayerListenerTests
{
    [Fact]
    public async Task StarsGrantedOnTheServer_ReachTheStarBar_AndALowerCountIsIgnored()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 2);
        using var game = cloud.StartGameWithRecord();
        Assert.True(game.StepUntil(() => game.StarBarText == "2" && IsWatching(game, key)));
        var announced = new List<int>();
        // Subscribed after the first value has arrived, so the list holds only what later changes
        // announce.
        PlayerData.instance.StarsUpdated += announced.Add;

        await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 1}""");
        // The lower count must have arrived before 9 is written, or its missing announcement would
        // prove nothing. The text would also match 10 or 19, so keep such counts out of this test.
        Assert.True(game.StepUntil(() => Delivered(game, "\"Stars\":1")));
        await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 9}""");

        Assert.True(game.StepUntil(() => game.StarBarText == "9"), $"the star bar shows {game.StarBarText}");
        Assert.Equal([9], announced);
        Assert.Equal(9, PlayerData.instance.GetCurrentStars());
        Assert.Equal(9, (await cloud.RecordAsync(key)).GetProperty("Stars").GetInt32());
    }

    [Fact]
    public async Task AChangeThatMakesTheRecordUnreadable_IsLoggedAndIgnored_AndLaterChangesStillArrive()
    {
        await using var cloud = await ServerForGames.StartAsync(PlayerRecordStartTests.UncheckedRules);
        var key = await cloud.AddRecordAsync(stars: 2);
        using var game = cloud.StartGameWithRecord();
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 2 && IsWatching(game, key)));

        // Storing text as a count is possible only because the server runs with UncheckedRules.
        await cloud.PutAsync($"/Users/{key}/Stars.json", "\"lots\"");
        Assert.True(game.StepUntil(() => game.Log.Recent.Any(line => line.Contains(key) && line.Contains("not readable"))));
        Assert.Equal(2, PlayerData.instance.GetCurrentStars());
        Assert.False(DialogManager.instance.dialog.ActiveSelf);

        await cloud.PutAsync($"/Users/{key}/Stars.json", "5");
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 5));
    }

    // Each value the watch delivers is logged as the record's JSON text, the first one as soon as the watch runs.
    private static bool IsWatching(GameHarness game, string key) => Delivered(game, key);

    /// <summary>
    /// The opening brace picks out the logged records; other log lines may name the key as well.
    /// </summary>
    private static bool Delivered(GameHarness game, string text) => game.Log.Recent.Any(line => line.StartsWith('{') && line.Contains(text));
}
