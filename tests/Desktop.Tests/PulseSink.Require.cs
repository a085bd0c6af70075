namespace RainbowRooms.Desktop.Tests;

public sealed partial class PulseSink
{
    /// <summary>Skips the calling test without PulseAudio, except under CI, where it fails.</summary>
    public void Require()
    {
        if (Unavailable == null)
        {
            return;
        }

        if (System.Environment.GetEnvironmentVariable("CI") != null)
        {
            Assert.Fail($"the sound test needs PulseAudio under CI: {Unavailable}");
        }

        Skip.If(true, Unavailable);
    }
}
