using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// A notification of the player's record can be older than a change the game made itself: stars spent on a room are
/// taken locally before the cloud hears of it, and a late copy of the old record must not bring them back.
/// </summary>
public class StaleNotificationTests
{
    [Theory]
    // The cloud held 5, the game spent them (0 locally); a late copy saying 5 is no grant, but 8 is.
    [InlineData(5, 0, 5, false)]
    [InlineData(5, 0, 8, true)]
    // Nothing spent: a higher count than the game has is taken, an equal or lower one is not.
    [InlineData(2, 2, 6, true)]
    [InlineData(6, 6, 6, false)]
    [InlineData(6, 6, 2, false)]
    public void OnlyACountAboveWhatTheCloudLastHeld_IsTakenAsStarsGrantedOnTheServer(int seen, int local, int notified, bool taken)
    {
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        var player = PlayerData.instance;
        player.currentUser = new User("u1", "d1", 6) { Stars = local };
        player.cloudStarsSeen = seen;

        Assert.Equal(taken, player.TakesCloudStars(notified));
        Assert.Equal(notified, player.cloudStarsSeen);
    }
}
