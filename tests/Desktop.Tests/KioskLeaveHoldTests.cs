using RainbowRooms.Engine.Backends;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The grown-up's way out of kiosk mode, frame by frame: Ctrl, Alt and Q down together for two seconds.
/// </summary>
public class KioskLeaveHoldTests
{
    private static readonly Key[] Chord = [Key.LeftControl, Key.LeftAlt, Key.Q];

    // Each step: the keys down in that frame and the time of the frame in seconds.
    public static TheoryData<string, (Key[] Keys, double Seconds)[], bool> Holds => new()
    {
        { "held for two seconds", [(Chord, 0), (Chord, 1), (Chord, 2)], true },
        { "the right-hand Ctrl and Alt", [([Key.RightControl, Key.RightAlt, Key.Q], 5), ([Key.RightControl, Key.RightAlt, Key.Q], 7.01)], true },
        { "held a little short", [(Chord, 0), (Chord, 1.9)], false },
        { "a short press, let go, another short press", [(Chord, 0), (Chord, 1.5), ([], 1.6), (Chord, 1.7), (Chord, 3.5)], false },
        { "Q let go for a frame", [(Chord, 0), (Chord, 1.5), ([Key.LeftControl, Key.LeftAlt], 1.6), (Chord, 1.7), (Chord, 3.6)], false },
        { "Ctrl and Q without Alt", [([Key.LeftControl, Key.Q], 0), ([Key.LeftControl, Key.Q], 3)], false },
        { "Alt and Q without Ctrl", [([Key.LeftAlt, Key.Q], 0), ([Key.LeftAlt, Key.Q], 3)], false },
        { "Ctrl and Alt without Q", [([Key.LeftControl, Key.LeftAlt], 0), ([Key.LeftControl, Key.LeftAlt], 3)], false },
        { "the count starts when the last key goes down", [([Key.LeftControl, Key.LeftAlt], 0), (Chord, 1), (Chord, 2.5)], false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void TheHold_EndsKioskModeOnlyAfterTwoSecondsOfAllThreeKeys(string what, (Key[] Keys, double Seconds)[] frames, bool leaves)
    {
        var hold = new KioskLeaveHold();
        var left = false;
        foreach (var (keys, seconds) in frames)
        {
            left = hold.Update(new HashSet<Key>(keys), TimeSpan.FromSeconds(seconds));
        }

        Assert.True(leaves == left, $"{what}: {(leaves ? "did not leave" : "left")}");
    }
}
