using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>Saves what has been drawn so far this frame as a PNG, read back before the frame is presented.</summary>
internal static unsafe class ScreenCapture
{
    public static bool SavePng(SDL_Renderer* renderer, string path)
    {
        var surface = SDL_RenderReadPixels(renderer, null);
        if (surface == null)
        {
            return false;
        }

        try
        {
            return SDL_SavePNG(surface, path);
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }
}
