using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;
using RainbowRooms.Game.Tests.Rooms;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// The cloud goes wrong while a child plays: the game keeps running and colouring, a star award or an unlock fails
/// the way the game tells a child about a failure, nothing local is lost, and the game catches up once the real
/// server is back.
/// </summary>
public class CloudOutageTests
{
    public enum Outage
    {
        ServerStopped,
        PortNeverAnswers,
        Answers500,
        MalformedJson,
    }

    /// <summary>
    /// Longest a failed request may take to come back: the client's time-out, plus room for a busy machine.
    /// </summary>
    private static readonly double FailureSeconds = ServerForGames.RequestTimeout.TotalSeconds + 3;

    private static async Task BeginAsync(ServerForGames cloud, Outage outage)
    {
        switch (outage)
        {
            case Outage.ServerStopped: await cloud.StopAsync(); break;
            case Outage.PortNeverAnswers: await cloud.GoSilentAsync(); break;
            case Outage.Answers500: await cloud.AnswerEverythingWithAsync("500 Internal Server Error", "application/json", """{"error":"internal"}"""); break;
            case Outage.MalformedJson: await cloud.AnswerEverythingWithAsync("200 OK", "application/json", """{"Stars": 3, "UserId": """); break;
        }
    }

    [Theory]
    [InlineData(Outage.ServerStopped, true)]
    [InlineData(Outage.PortNeverAnswers, true)]
    [InlineData(Outage.Answers500, true)]
    // A watch answered with something that is not an event stream ends for good; a later award still reads the
    // record afresh.
    [InlineData(Outage.MalformedJson, false)]
    public async Task AStarAwardDuringTheOutage_ShowsOops_PlayGoesOn_AndTheStarIsEarnedOnceWhenTheServerIsBack(Outage outage, bool watchSurvives)
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();
        var key = PlayerData.instance.currentUser!.UserId;
        var dialog = DialogManager.instance.dialog;
        await BeginAsync(cloud, outage);

        var frame = game.Backend.FramesPresented;
        game.TapItem("Fridge");
        // Long enough for the dropped watch to try the broken port; one that is answered with something other than
        // an event stream ends with an error, which the game shows.
        var until = DateTime.UtcNow.AddSeconds(2);
        game.StepUntil(() => DateTime.UtcNow > until);
        Assert.Equal(!watchSurvives, dialog.ActiveSelf);
        if (!watchSurvives)
        {
            Assert.Equal("Error", StarItemTests.DialogText("title"));
            game.TapUi(dialog.Transform.Find("exit")!.SceneObject);
        }
        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds);
        Assert.True(game.StepUntil(() => dialog.ActiveSelf && StarItemTests.DialogText("title") == "Oops...", FailureSeconds),
            $"no Oops after the award failed:\n{string.Join("\n", game.Log.Recent)}");
        Assert.True(game.Backend.FramesPresented > frame + 3 * 60);
        Assert.Equal(0, game.CountPlayed("StarAdded"));
        Assert.Equal(0, PlayerData.instance.GetCurrentStars());
        game.TapUi(dialog.Transform.Find("exit")!.SceneObject);
        Assert.False(dialog.ActiveSelf);

        // Colouring went on and is kept.
        game.TapItem("Pot");
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Fridge"));
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Pot"));
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Clock"));

        await cloud.StartAgainAsync();
        var record = await cloud.RecordAsync(key);
        Assert.Equal(0, record.GetProperty("Stars").GetInt32());
        Assert.DoesNotContain("Kitchen", PlayerRecordStartTests.Slots(record, "RoomsStars"));
        if (watchSurvives)
        {
            await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 3}""");
            Assert.True(game.StepUntil(() => game.StarBarText == "3", realSeconds: 20), $"the watch did not come back; the star bar shows {game.StarBarText}");
        }
        else
        {
            // The ended watch hears nothing more until the next start; the award below reads the record itself.
            await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 3}""");
            Assert.False(game.StepUntil(() => game.StarBarText == "3", realSeconds: 2));
        }

        StarItemTests.Visit(game, SwipeDirection.Right);
        StarItemTests.Visit(game, SwipeDirection.Left);
        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds);
        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && game.StarBarText == "4"), $"the star bar shows {game.StarBarText}");
        record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 4);
        Assert.Equal(4, record.GetProperty("Stars").GetInt32());
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
        Assert.False(game.StepUntil(() => game.CountPlayed("StarAdded") > 1, realSeconds: 0.3));
        Assert.Equal(4, PlayerData.instance.GetCurrentStars());

        using var again = game.Restart();
        Assert.Equal(4, PrefsManager.instance.GetStars());
        Assert.True(again.StepUntil(() => again.StarBarText == "4"));
    }

    [Theory]
    [InlineData(Outage.ServerStopped)]
    [InlineData(Outage.PortNeverAnswers)]
    [InlineData(Outage.Answers500)]
    [InlineData(Outage.MalformedJson)]
    public async Task AnUnlockDuringTheOutage_FreesTheButtonWithinTheTimeOut_TakesNoStars_AndWorksWhenTheServerIsBack(Outage outage)
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 5);
        using var game = UnlockWithStarsTests.StartInTheBeach(cloud, 5);
        await BeginAsync(cloud, outage);

        UnlockWithStarsTests.ClickUnlock(game);
        Assert.True(game.StepUntil(() => UnlockWithStarsTests.Button.Interactable, FailureSeconds), "the unlock button stayed disabled");
        Assert.True(PrefsManager.instance.IsRoomLocked("Beach"));
        Assert.True(game.Rooms.IsCurrentRoomLocked());
        Assert.Equal(0, game.CountPlayed("RoomUnlock"));
        Assert.True(game.StepUntil(() => game.StarBarText == "5"), $"the star bar shows {game.StarBarText}");
        Assert.Equal(5, PlayerData.instance.GetCurrentStars());

        await cloud.StartAgainAsync();
        if (DialogManager.instance.dialog.ActiveSelf)
        {
            game.TapUi(DialogManager.instance.dialog.Transform.Find("exit")!.SceneObject);
        }

        UnlockWithStarsTests.ClickUnlock(game);
        Assert.True(game.StepUntil(() => UnlockWithStarsTests.Button.Interactable && !PrefsManager.instance.IsRoomLocked("Beach")), "the unlock did not go through");
        Assert.True(game.StepUntil(() => game.StarBarText == "0"), $"the star bar shows {game.StarBarText}");
        var record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 0);
        Assert.Equal(0, record.GetProperty("Stars").GetInt32());
        Assert.Equal("Beach", PlayerRecordStartTests.Slots(record, "UnlockedRooms")[0]);
        Assert.Equal(1, game.CountPlayed("RoomUnlock"));
    }

    [Fact]
    public async Task AConnectionThatDropsEveryFewSeconds_StillBringsEveryGrantedStar_AndTheAwardCountsOnce()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 0);
        using var proxy = new FreezingProxy(cloud.Url);
        using var game = cloud.StartGameWithRecord(through: proxy.Url);

        // Each round the child plays two seconds, the line drops, and a star is granted on the server meanwhile.
        string[] items = ["Fridge", "Apple", "Cup", "Plate"];
        for (var stars = 1; stars <= items.Length; stars++)
        {
            game.TapItem(items[stars - 1]);
            game.StepSeconds(2);
            proxy.Drop();
            await cloud.PatchAsync($"/Users/{key}.json", $$"""{"Stars": {{stars}}}""");
            Assert.True(game.StepUntil(() => game.StarBarText == stars.ToString(System.Globalization.CultureInfo.InvariantCulture), realSeconds: 20),
                $"a granted star did not arrive; the star bar shows {game.StarBarText}");
            Assert.True(PrefsManager.instance.IsItemColored("Kitchen", items[stars - 1]), items[stars - 1]);
        }
        Assert.True(proxy.ConnectionsMade > items.Length, $"only {proxy.ConnectionsMade} connections: the watch was not reopened");

        // The line drops just as the award asks for the record: it either lands or tells the child, and a second
        // try never counts the room twice.
        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds);
        proxy.Drop();
        var dialog = DialogManager.instance.dialog;
        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 || dialog.ActiveSelf, FailureSeconds));
        if (dialog.ActiveSelf)
        {
            game.TapUi(dialog.Transform.Find("exit")!.SceneObject);
            StarItemTests.Visit(game, SwipeDirection.Right);
            StarItemTests.Visit(game, SwipeDirection.Left);
            StarItemTests.ReleaseStar(game, "Clock");
            game.StepSeconds(StarItemTests.FlightSeconds);
        }

        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && game.StarBarText == "5"), $"the star bar shows {game.StarBarText}");
        var record = await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 5);
        Assert.Equal(5, record.GetProperty("Stars").GetInt32());
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
        Assert.False(game.StepUntil(() => game.CountPlayed("StarAdded") > 1, realSeconds: 0.3));
        Assert.Equal(5, PlayerData.instance.GetCurrentStars());
    }

    /// <summary>
    /// After a watch has ended, the record can hold stars the game has not heard of; the award's fresh read brings
    /// them, and its own star counts on from them instead of from the stale local count.
    /// </summary>
    [Fact]
    public async Task AnAwardWhileTheRecordHoldsStarsTheGameHasNotHeard_CountsOnFromTheRecord()
    {
        await using var cloud = await ServerForGames.StartAsync();
        using var game = cloud.StartGameWithRecord();
        var key = PlayerData.instance.currentUser!.UserId;
        PlayerData.instance.ManageUserListener(false);
        await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 3}""");

        StarItemTests.ReleaseStar(game, "Clock");
        var before = PlayerData.instance.currentUser;
        game.StepSeconds(StarItemTests.FlightSeconds);
        Assert.True(game.StepUntil(() => PlayerData.instance.currentUser != before), "the award did not read the record");
        // The award's write lands before the game takes its next frame, so its answer queues behind the fresh count.
        await cloud.RecordWhenAsync(key, r => PlayerRecordStartTests.Slots(r, "RoomsStars")[0] == "Kitchen");
        Thread.Sleep(200);

        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && game.StarBarText == "4"), $"the star bar shows {game.StarBarText}");
        Assert.Equal(4, (await cloud.RecordWhenAsync(key, r => r.GetProperty("Stars").GetInt32() == 4)).GetProperty("Stars").GetInt32());
        Assert.Equal(4, PlayerData.instance.GetCurrentStars());
    }
}
