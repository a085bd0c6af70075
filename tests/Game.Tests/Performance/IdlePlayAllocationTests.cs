namespace RainbowRooms.Game.Tests.Performance;

/// <summary>
/// Idle play must not feed the garbage collector: a collection in the middle of play is a stutter the child sees.
/// </summary>
public class IdlePlayAllocationTests
{
    [Theory]
    [InlineData("Kitchen")]
    [InlineData("Farm")]
    [InlineData("Beach")]
    public void FramesOfIdlePlay_AllocateAlmostNothing(string room)
    {
        using var game = new GameHarness();
        game.GoToRoom(room);
        game.StepSeconds(3);

        const int frames = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // A frame that sorted its sprites or walked the interface with a fresh delegate or enumerator allocated
        // hundreds of bytes; a locked room's looping lock animation starting its next tween now and then is allowed.
        Assert.True(perFrame < 64, $"{perFrame:F1} bytes a frame in the {room}");
    }
}
