using RainbowRooms.Engine.Backends;
using SDL;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The SDL key behind each of the game's keys. The letters by the letter the key types, so L, M and Q are the keys
/// printed so on every keyboard layout (a grown-up told to hold Ctrl+Alt+Q finds it); the arrows, function keys,
/// Escape, Ctrl and Alt by their position, which is the same everywhere.
/// </summary>
internal static class SdlKeys
{
    public static Key? GameKeyOf(SDL_Scancode scancode, SDL_Keycode symbol) => symbol switch
    {
        SDL_Keycode.SDLK_L => Key.L,
        SDL_Keycode.SDLK_M => Key.M,
        SDL_Keycode.SDLK_Q => Key.Q,
        _ => scancode switch
        {
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
            SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
            SDL_Scancode.SDL_SCANCODE_F3 => Key.F3,
            SDL_Scancode.SDL_SCANCODE_F11 => Key.F11,
            SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_LCTRL => Key.LeftControl,
            SDL_Scancode.SDL_SCANCODE_RCTRL => Key.RightControl,
            SDL_Scancode.SDL_SCANCODE_LALT => Key.LeftAlt,
            SDL_Scancode.SDL_SCANCODE_RALT => Key.RightAlt,
            _ => null,
        },
    };
}
