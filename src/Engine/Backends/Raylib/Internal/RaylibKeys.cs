using Raylib_cs;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// The raylib key behind each of the game's keys, so that the keyboard is polled for exactly the keys the game knows.
internal static class RaylibKeys
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M),
        (Key.F3, KeyboardKey.F3),
        (Key.F11, KeyboardKey.F11),
        (Key.Escape, KeyboardKey.Escape),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
    ];

    /// The game's key for a raylib key; null for a key the game does not listen to.
    public static Key? GameKeyOf(KeyboardKey raylibKey)
    {
        foreach (var (key, raylib) in All)
            if (raylib == raylibKey) return key;
        return null;
    }
}
