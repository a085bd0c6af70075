/*
 * Runs the game against a real cloud server and follows the device's credential from registration
 * through storage and reuse to refusal. Each test puts a record on the server, starts a game and,
 * where an exchange has to finish first, steps frames until a log line or a piece of game state
 * shows that it has. The server's side is read through DevicesAsync, the game's side through its
 * log and the static PlayerData and DatabaseManager instances.
 */
using System.Text.Json;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// The game's own credential for the real server: registered on first contact, kept owner-only in the data folder,
/// sent with every request (never the server's secret), kept across restarts of the game and of the server; when the
/// server refuses it, the game says so in its log, registers once more and plays on.
/// </summary>
public class DeviceCredentialGameTests
{
    [Fact]
    public async Task FirstContact_RegistersTheDevice_KeepsTheCredentialOwnerOnly_AndEveryRequestCarriesIt()
    {
        await using var cloud = await ServerForGames.StartAsync();
        // Only the game is sent through the proxy; the test's own calls go to the server directly,
        // so the text the proxy collects holds the game's requests alone.
        using var proxy = new FreezingProxy(cloud.Url);
        var key = await cloud.AddRecordAsync(stars: 4);

        using var game = cloud.StartGameWithRecord(through: proxy.Url);
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 4));
        PlayerData.instance.UpdateStars(5);
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 5));
        // The local count reaches 5 without proving that the write arrived, so the record on the
        // server is awaited as well.
        Assert.Equal(5, (await cloud.RecordWhenAsync(key, record => record.GetProperty("Stars").GetInt32() == 5)).GetProperty("Stars").GetInt32());

        var file = Path.Combine(game.DataFolder, DeviceCredentialStore.FileName);
        using var kept = JsonDocument.Parse(File.ReadAllText(file));
        var token = kept.RootElement.GetProperty("Token").GetString()!;
        Assert.Equal(ServerForGames.DeviceId, kept.RootElement.GetProperty("DeviceId").GetString());
        if (!OperatingSystem.IsWindows())
        {
            // The mode must be exactly read and write for the owner: a single group or other bit
            // fails the check. Windows has no such modes, hence the condition.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        Assert.Equal(ServerForGames.DeviceId, Assert.Single(await cloud.DevicesAsync()).Value);

        // Taken once, so that both counts below come from the same text even if the game sends
        // more meanwhile.
        var sent = proxy.Sent;
        // Split gives one piece more than there are matches, so 7 pieces mean 6 requests, and 4 of
        // those must then carry the token.
        var requests = sent.Split("HTTP/1.1\r\n").Length - 1;
        var withToken = sent.Split("Authorization: Bearer " + token).Length - 1;
        // With two requests exempt below, at least 4 in all means that two or more have to carry
        // the token; otherwise the comparison could hold with none.
        Assert.True(requests >= 4, sent);
        Assert.Equal(requests - 2, withToken); // all but the check that the server is there and the registration
        Assert.DoesNotContain(RunningServer.Secret, sent);
        Assert.Contains("POST /.devices.json", sent);
    }

    [Fact]
    public async Task TheKeptCredential_ServesTheNextStart_AlsoAfterTheServerRestarted()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 3);
        // Nothing is done offline; the call only provides a data folder that both games can be
        // given, which is how the credential reaches the second one.
        var folder = cloud.PlayedOffline(() => { });
        // The block ends the first game before the server stops and the second game starts on the
        // same folder.
        using (var first = cloud.StartGameWithRecord(folder))
        {
            Assert.Contains(first.Log.Recent, line => line == "cloud: this device is registered");
        }

        await cloud.StopAsync();
        await cloud.StartAgainAsync();
        using var second = cloud.StartGameWithRecord(folder);

        Assert.Equal(key, PlayerData.instance.currentUser!.UserId);
        // The first game logged its registration, so the absence of that word here shows that the
        // kept credential was used. The single device on the server confirms it from the other
        // side.
        Assert.DoesNotContain(second.Log.Recent, line => line.Contains("registered"));
        Assert.Single(await cloud.DevicesAsync());
    }

    [Fact]
    public async Task ARegistrationTheServerRefuses_IsTriedAgainAfterTheStartUpsPause_AndTheRecordIsTakenOnceItIsIssued()
    {
        await using var cloud = await ServerForGames.StartAsync(adjust: settings => settings with { MaxDevices = 1 });
        var key = await cloud.AddRecordAsync(stars: 6);
        // Takes the only place that MaxDevices allows, so the game's own registration is refused
        // until this device is revoked.
        await cloud.RegisterAsync("another-phone");
        using var game = cloud.StartGame();
        // Waiting for the third try shows that the pause and the retry repeat, and do not stop
        // after one more attempt.
        Assert.True(game.StepUntil(() => game.Log.Recent.Any(line => line.StartsWith("cloud: no credential for this device; trying again in 2 s (try 3)"))),
            string.Join("\n", game.Log.Recent));
        Assert.Contains(game.Log.Recent, line => line.StartsWith("cloud: registering this device failed"));
        Assert.Null(PlayerData.instance.currentUser);

        // Frees the place. The game is not told; its next try has to succeed by itself.
        await cloud.RevokeAsync(Assert.Single(await cloud.DevicesAsync()).Key);
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 6 && DatabaseManager.instance.refListeners.Count == 1),
            string.Join("\n", game.Log.Recent));
        Assert.Equal(key, PlayerData.instance.currentUser!.UserId);
        Assert.Equal(ServerForGames.DeviceId, Assert.Single(await cloud.DevicesAsync()).Value);
    }

    [Fact]
    public async Task ARevokedCredential_IsLogged_TheDeviceRegistersOnceMore_AndTheRecordIsWatchedAgain()
    {
        await using var cloud = await ServerForGames.StartAsync();
        var key = await cloud.AddRecordAsync(stars: 2);
        using var game = cloud.StartGameWithRecord();
        var revoked = Assert.Single(await cloud.DevicesAsync()).Key;

        await cloud.RevokeAsync(revoked);

        Assert.True(game.StepUntil(() => game.Log.Recent.Contains("cloud: the server refused this device's credential; registering again")),
            string.Join("\n", game.Log.Recent));
        // One registration line comes from the start and the second from the renewal. Exactly one
        // listener means the watch is back and the old one is not kept beside it.
        Assert.True(game.StepUntil(() => game.Log.Recent.Count(line => line == "cloud: this device is registered") == 2 && DatabaseManager.instance.refListeners.Count == 1));
        Assert.NotEqual(revoked, Assert.Single(await cloud.DevicesAsync()).Key);
        // Only a working watch can bring the 7 into the game. It is higher than the current 2
        // because a lower count from the server is ignored.
        await cloud.PatchAsync($"/Users/{key}.json", """{"Stars": 7}""");
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 7), $"the game has {PlayerData.instance.GetCurrentStars()} stars");
        Assert.False(DialogManager.instance.dialog.ActiveSelf);
    }

    [Fact]
    public async Task ACredentialRefusedAgainAfterTheRenewal_LeavesTheGamePlayingOnLocalProgress()
    {
        await using var cloud = await ServerForGames.StartAsync();
        await cloud.AddRecordAsync(stars: 2);
        using var game = cloud.StartGameWithRecord();
        await cloud.RevokeAsync(Assert.Single(await cloud.DevicesAsync()).Key);
        // The renewed credential must be in use before it is revoked in turn, or the second
        // refusal would not concern the new one.
        Assert.True(game.StepUntil(() => game.Log.Recent.Count(line => line == "cloud: this device is registered") == 2 && DatabaseManager.instance.refListeners.Count == 1));

        await cloud.RevokeAsync(Assert.Single(await cloud.DevicesAsync()).Key);
        Assert.True(game.StepUntil(() => game.Log.Recent.Contains("cloud: the server refused this device's new credential too; playing on local progress")),
            string.Join("\n", game.Log.Recent));

        PlayerData.instance.UpdateStars(3);
        Assert.True(game.StepUntil(() => PlayerData.instance.GetCurrentStars() == 3));
        // Gives late answers from the server a second to arrive; none may undo the local count.
        game.StepSeconds(1);
        Assert.Equal(3, PlayerData.instance.GetCurrentStars());
        // An empty list shows that the game did not register a third time.
        Assert.Empty(await cloud.DevicesAsync());
        Assert.False(DialogManager.instance.dialog.ActiveSelf);
    }
}
