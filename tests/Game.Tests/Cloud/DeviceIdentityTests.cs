/*
 * Checks how a device's identifier is computed and which source it is taken from. The digest is
 * tested by itself; the other tests start a game with FixedDeviceSources, whose answers they set,
 * and look at what was delivered. An identifier goes from DeviceIDManager.sources through
 * GetDeviceID to the subscribers of the static deviceIDHandler, and from there into PlayerData.
 */
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// The identifier the player's cloud record is found by: a digest of the hardware address, else the advertising
/// identifier, else the device's own identifier; and the digest itself against the RFC 1321 examples.
/// </summary>
public class DeviceIdentityTests
{
    /// <summary>
    /// MD5 works on 64-byte blocks that must also hold padding and an 8-byte length. The
    /// 62-character row therefore spills into a second block, and the 80-character row fills more
    /// than one with text alone.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    // Text is digested as UTF-8: "ü" is the two bytes c3 bc.
    [InlineData("ü", "c03410a5204b21cd8229ff754688d743")]
    public void TheDigest_MatchesTheRfc1321Examples(string text, string digest) =>
        Assert.Equal(digest, DeviceIDManager.calcMd5(text));

    /// <summary>
    /// The first two rows differ only in letter case and give different digests, so the address is
    /// digested as it stands. The address 02:00:00:00:00:00 counts as none, like the empty text,
    /// and an empty or null advertising identifier falls through to the device's own. Only the
    /// hardware address is digested; the other two are used unchanged.
    /// </summary>
    [Theory]
    [InlineData("3c:22:fb:10:aa:01", false, null, "d0518d3144399ae3d3be2e733d682b01")]
    [InlineData("3C:22:FB:10:AA:01", false, null, "80c564263cef0d41fa6a38da1486b0fc")]
    [InlineData("02:00:00:00:00:00", true, "ad-7f3e", "ad-7f3e")]
    [InlineData("02:00:00:00:00:00", true, "", "machine-0001")]
    [InlineData("02:00:00:00:00:00", true, null, "machine-0001")]
    [InlineData("02:00:00:00:00:00", false, null, "machine-0001")]
    [InlineData("", true, "ad-7f3e", "ad-7f3e")]
    [InlineData("", false, null, "machine-0001")]
    public void TheGame_TakesItsIdentifier_FromTheFirstSourceThatAnswers(string address, bool advertising, string? advertisingId, string expected)
    {
        var sources = new FixedDeviceSources { HardwareAddress = address, AdvertisingSupported = advertising, AdvertisingId = advertisingId };
        using var game = new GameHarness(new() { DeviceSources = sources });

        Assert.Equal(expected, PlayerData.instance.deviceId);
    }

    [Fact]
    public void WithoutAdvertisingIdentifiers_TheDeviceIdentifierArrivesBeforeTheRequestReturns()
    {
        using var game = new GameHarness(new() { DeviceSources = new FixedDeviceSources { HardwareAddress = "02:00:00:00:00:00", DeviceIdentifier = "machine-0002" } });
        var delivered = new List<string>();
        DeviceIDManager.DeviceIDHandler handler = delivered.Add;
        DeviceIDManager.deviceIDHandler += handler;
        try
        {
            DeviceIDManager.GetDeviceID();
            // No frame is stepped after the request, so the delivery must have happened inside the
            // call. Comparing the whole list also rules out a second delivery.
            Assert.Equal(new[] { "machine-0002" }, delivered);
        }
        finally
        {
            // The handler list is static and would otherwise keep this handler for later tests.
            DeviceIDManager.deviceIDHandler -= handler;
        }
    }

    [Fact]
    public void AnEmptyIdentifier_IsIgnored_AndALaterOneIsKept()
    {
        using var game = new GameHarness(new() { DeviceSources = new FixedDeviceSources { HardwareAddress = "", DeviceIdentifier = "" } });
        Assert.Equal("", PlayerData.instance.deviceId);

        // The sources are swapped under the running game, whose own subscription is still in
        // place, so the new request reaches PlayerData without a restart.
        DeviceIDManager.sources = new FixedDeviceSources { HardwareAddress = "", DeviceIdentifier = "machine-0003" };
        DeviceIDManager.GetDeviceID();
        Assert.Equal("machine-0003", PlayerData.instance.deviceId);
    }

    [Fact]
    public void AnUnreadableHardwareAddress_DeliversNothing_AndIsLogged()
    {
        // The game has to come up although reading the address fails; the failure shows only in
        // the log and in the identifier that stays empty.
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });

        Assert.Equal("", PlayerData.instance.deviceId);
        Assert.Contains(game.Log.Recent, line => line.StartsWith("device identity:", StringComparison.Ordinal));
    }
}
