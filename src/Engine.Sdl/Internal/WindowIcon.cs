using RainbowRooms.Engine.Storage.Internal;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// The game's icon on the window: the SVG in the assets, rasterised as the game's pictures are.
internal static unsafe class WindowIcon
{
    private const float Scale = 1f;

    /// Sets the icon; a missing or broken file leaves the system's icon and says why.
    public static void Set(SDL_Window* window, string svgPath, Action<string> log)
    {
        try
        {
            var texture = SvgRasterizer.Rasterize("window icon", File.ReadAllBytes(svgPath), Scale);
            var straight = Straight(texture.Pixels);
            fixed (byte* pixels = straight)
            {
                var surface = SDL_CreateSurfaceFrom(texture.Width, texture.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
                    (nint)pixels, texture.Width * 4);
                if (surface == null) throw new InvalidOperationException(SDL_GetError());
                if (!SDL_SetWindowIcon(window, surface)) log($"window icon not set: {SDL_GetError()}");
                SDL_DestroySurface(surface);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            log($"window icon {svgPath} not used: {e.Message}");
        }
    }

    // A window icon takes straight alpha; pictures are rasterised premultiplied.
    private static byte[] Straight(byte[] premultiplied)
    {
        var pixels = (byte[])premultiplied.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return pixels;
    }
}
