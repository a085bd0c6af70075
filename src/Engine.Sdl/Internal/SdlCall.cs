using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// Turns SDL's false-with-an-error-text answers into exceptions, for the calls without which the window cannot run.
/// </summary>
internal static class SdlCall
{
    public static void Check(bool succeeded, string what)
    {
        if (!succeeded)
        {
            throw new InvalidOperationException($"{what} failed: {SDL_GetError()}");
        }
    }

    public static unsafe T* Check<T>(T* made, string what) where T : unmanaged
    {
        if (made == null)
        {
            throw new InvalidOperationException($"{what} failed: {SDL_GetError()}");
        }

        return made;
    }
}
