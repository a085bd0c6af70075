using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;
using RainbowRooms.Game.Tests.Rooms;
using static RainbowRooms.Game.Input.TouchManager;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// The real server is down when the game starts and comes up later: the game asks again after a growing pause,
/// the child plays on meanwhile, and a star released then counts at once and goes into the record exactly once.
/// </summary>
public partial class CloudLateAtStartTests
{
    [GeneratedRegex(@"^cloud: the database is not available \(Unreachable\); trying again in (\d+) s \(try (\d+)\)")]
    private static partial Regex RetryLine();

    [Fact]
    public async Task ACloudDownAtStart_IsAskedAgainAfter1Then2Then4_UpToAMinute_AndTheRecordIsTakenWhenItComes()
    {
        await using var cloud = await ServerForGames.StartAsync();
        await cloud.StopAsync();
        using var game = cloud.StartGame();
        var retries = new ConcurrentQueue<(float At, int Pause, int Try)>();
        game.Log.LineWritten += line =>
        {
            if (RetryLine().Match(line) is { Success: true } m)
            {
                retries.Enqueue((game.Scene.Time.Time, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            }
        };

        // Long frames carry the game through minutes of its own time in a few seconds.
        Assert.True(StepQuickly(game, () => retries.Count >= 9), $"only {retries.Count} tries:\n{string.Join("\n", game.Log.Recent)}");

        var seen = retries.ToArray();
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60, 60], seen.Select(r => r.Pause));
        Assert.Equal(Enumerable.Range(2, seen.Length), seen.Select(r => r.Try));
        // From one failure to the next: the whole pause, then the try itself (a refused connection, a few frames).
        // NOTE: game time is a float sum of frame lengths, so a pause of 2 s can read as 1.9999988 s.
        const float FloatSlack = 0.001f;
        for (var i = 1; i < seen.Length; i++)
        {
            Assert.InRange(seen[i].At - seen[i - 1].At, seen[i - 1].Pause - FloatSlack, seen[i - 1].Pause + 3);
        }

        Assert.Null(PlayerData.instance.currentUser);

        await cloud.StartAgainAsync();
        Assert.True(StepQuickly(game, () => PlayerData.instance.currentUser != null), "the game did not find the server once it was up");
        var (key, record) = Assert.Single(await cloud.RecordsAsync());
        Assert.Equal(key, PlayerData.instance.currentUser!.UserId);
        Assert.Equal(ServerForGames.DeviceId, record.GetProperty("DeviceId").GetString());
        Assert.True(game.StepUntil(() => DatabaseManager.instance.refListeners.Count == 1), "the record is not watched");
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 8, 9)]
    public async Task AStarReleasedWhileTheCloudIsDownAtStart_CountsAtOnce_AndGoesIntoTheRecordOnce(bool hasRecord, int recordStars, int starsAfter)
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = hasRecord ? await cloud.AddRecordAsync(recordStars) : null;
        await cloud.StopAsync();
        using var game = cloud.StartGame();
        Assert.True(game.StepUntil(() => game.Log.Recent.Any(line => line.Contains("trying again in 1 s"))), "no retry was announced");

        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds);
        Assert.True(game.StepUntil(() => game.CountPlayed("StarAdded") == 1 && game.StarBarText == "1"), $"the star bar shows {game.StarBarText}");
        Assert.True(PrefsManager.instance.IsRoomStarKept("Kitchen"));

        // The same room's star again, in a later visit and after a restart while the cloud is still down: no more.
        StarItemTests.Visit(game, SwipeDirection.Right);
        StarItemTests.Visit(game, SwipeDirection.Left);
        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds + 0.5f);
        Assert.Equal(1, game.CountPlayed("StarAdded"));
        using var again = game.Restart();
        Assert.True(again.StepUntil(() => again.StarBarText == "1"), $"after the restart the star bar shows {again.StarBarText}");
        StarItemTests.ReleaseStar(again, "Clock");
        again.StepSeconds(StarItemTests.FlightSeconds + 0.5f);
        Assert.Equal(0, again.CountPlayed("StarAdded"));
        Assert.Equal(1, PlayerData.instance.GetCurrentStars());

        await cloud.StartAgainAsync();
        Assert.True(StepQuickly(again, () => PlayerData.instance.currentUser != null), "the game did not find the server once it was up");
        var (foundKey, record) = Assert.Single(await cloud.RecordsAsync());
        if (key != null)
        {
            Assert.Equal(key, foundKey);
        }

        record = await cloud.RecordWhenAsync(foundKey, r => r.GetProperty("Stars").GetInt32() == starsAfter);
        Assert.Equal(starsAfter, record.GetProperty("Stars").GetInt32());
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
        var text = starsAfter.ToString(CultureInfo.InvariantCulture);
        Assert.True(again.StepUntil(() => again.StarBarText == text), $"the star bar shows {again.StarBarText}");
        Assert.False(PrefsManager.instance.IsRoomStarKept("Kitchen"));

        // Counted once: neither a later release nor the next start adds it again.
        StarItemTests.Visit(again, SwipeDirection.Right);
        StarItemTests.Visit(again, SwipeDirection.Left);
        StarItemTests.ReleaseStar(again, "Clock");
        again.StepSeconds(StarItemTests.FlightSeconds);
        Assert.False(again.StepUntil(() => again.CountPlayed("StarAdded") > 0, realSeconds: 0.5));
        using var third = again.Restart();
        Assert.True(third.StepUntil(() => PlayerData.instance.currentUser != null));
        third.StepSeconds(1);
        Assert.Equal(starsAfter, PlayerData.instance.GetCurrentStars());
        Assert.Equal(starsAfter, (await cloud.RecordAsync(foundKey)).GetProperty("Stars").GetInt32());
    }

    [Theory]
    // Earned before a reinstall: the record lists the Kitchen and counts its star; the device starts from nothing.
    [InlineData(0)]
    // Earned on this device yesterday, with the cloud up: the device has the same count as the record.
    [InlineData(4)]
    public async Task AStarKeptWhileDown_ThatTheRecordHadAlreadyCounted_IsNotCountedTwice(int localStars)
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 4, roomsStars: ["Kitchen"]);
        var folder = cloud.PlayedOffline(() => PrefsManager.instance.SetStars(localStars));
        await cloud.StopAsync();
        using var game = cloud.StartGame(folder);

        StarItemTests.ReleaseStar(game, "Clock");
        game.StepSeconds(StarItemTests.FlightSeconds);
        var kept = (localStars + 1).ToString(CultureInfo.InvariantCulture);
        Assert.True(game.StepUntil(() => game.StarBarText == kept), $"the star bar shows {game.StarBarText}");

        await cloud.StartAgainAsync();
        Assert.True(StepQuickly(game, () => PlayerData.instance.currentUser != null), "the game did not find the server once it was up");
        Assert.True(game.StepUntil(() => game.StarBarText == "4"), $"the star bar shows {game.StarBarText}");
        game.StepSeconds(1);
        Assert.Equal(4, PlayerData.instance.GetCurrentStars());
        var record = await cloud.RecordAsync(key);
        Assert.Equal(4, record.GetProperty("Stars").GetInt32());
        Assert.Equal(["Kitchen", "", "", "", "", ""], PlayerRecordStartTests.Slots(record, "RoomsStars"));
    }

    /// <summary>
    /// Steps tenth-of-a-second frames, so that the game's own pauses pass quickly, until the condition holds or
    /// some real seconds have gone.
    /// </summary>
    private static bool StepQuickly(GameHarness game, Func<bool> condition, double realSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Scene.RunFrame(0.1f);
            Thread.Sleep(1);
        }
        return true;
    }
}
