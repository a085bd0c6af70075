using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// A fresh cloud record and a star earned in the same frame, against the real server: both count, locally and in
/// the record.
/// </summary>
public class StarsInOneFrameTests
{
    [Fact]
    public async Task ACloudRecordOf8AndAStarInOneFrame_EndAt9_AndTheCloudKeeps9()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 5);
        using var game = cloud.StartGameWithRecord();
        Assert.True(game.StepUntil(() => game.StarBarText == "5"), $"the star bar shows {game.StarBarText}");
        PlayerData.instance.ManageUserListener(false);
        await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 8}""");
        var fresh = UserJson.Read((await cloud.RecordAsync(key)).GetRawText());

        // As a star award leaves them: the re-read record, then the star it earned, handed over in one frame.
        PlayerData.instance.currentUser = fresh;
        PlayerData.instance.UpdateDataFromUser(fresh);
        PlayerData.instance.UpdateStars(true);
        game.Step(4);

        Assert.Equal(9, PlayerData.instance.GetCurrentStars());
        Assert.Equal(9, PlayerData.instance.currentUser!.Stars);
        Assert.True(game.StepUntil(() => game.StarBarText == "9"), $"the star bar shows {game.StarBarText}");
        Assert.Equal(9, (await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 9)).GetProperty("Stars").GetInt32());
        // Every write the game sent has been answered by now; the record keeps the later count.
        game.StepUntil(() => false, realSeconds: 1);
        Assert.Equal(9, (await cloud.RecordAsync(key)).GetProperty("Stars").GetInt32());
    }
}
