using RainbowRooms.Engine.Backends;

namespace RainbowRooms.Desktop;

/// <summary>
/// The grown-up's way out of kiosk mode: Ctrl, Alt and Q held down together for two seconds. Letting go of any of
/// them starts the count again, so a short press, or a child's hands on the keyboard, never ends the game.
/// </summary>
public sealed class KioskLeaveHold
{
    public static readonly TimeSpan HoldFor = TimeSpan.FromSeconds(2);

    private TimeSpan? heldSince;

    /// <summary>
    /// Called every frame with the keys down and the time; true once the three keys have been down for HoldFor.
    /// </summary>
    public bool Update(IReadOnlySet<Key> keysDown, TimeSpan now)
    {
        var held = keysDown.Contains(Key.Q)
            && (keysDown.Contains(Key.LeftControl) || keysDown.Contains(Key.RightControl))
            && (keysDown.Contains(Key.LeftAlt) || keysDown.Contains(Key.RightAlt));
        if (!held)
        {
            heldSince = null;
            return false;
        }
        heldSince ??= now;
        return now - heldSince.Value >= HoldFor;
    }
}
