using RainbowRooms.Engine.Content.Internal;
using RainbowRooms.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The game's icon on the window: the SVG in the assets, rasterised as the game's pictures are. On a warm start the
/// icon is the only SVG drawn before the first frame, and the SVG library's own first use costs a quarter of a second,
/// so a worker rasterises it while the window opens and the icon goes on the window at the first frame it is ready.
/// </summary>
internal sealed unsafe class WindowIcon(string svgPath)
{
    private const float Scale = 1f;

    private Task<Texture>? rasterising = Task.Run(() => SvgRasterizer.Rasterize("window icon", File.ReadAllBytes(svgPath), Scale));

    /// <summary>
    /// Puts the icon on the window once the worker is done (at most once); a missing or broken file leaves the
    /// system's icon and says why.
    /// </summary>
    public void SetWhenReady(SDL_Window* window, Action<string> log)
    {
        if (rasterising is not { IsCompleted: true } done)
        {
            return;
        }

        rasterising = null;
        try
        {
            var texture = done.GetAwaiter().GetResult();
            fixed (byte* pixels = Straight(texture.Pixels))
            {
                var surface = SDL_CreateSurfaceFrom(texture.Width, texture.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
                    (nint)pixels, texture.Width * 4);
                if (surface == null)
                {
                    throw new InvalidOperationException(SDL_GetError());
                }

                if (!SDL_SetWindowIcon(window, surface))
                {
                    log($"window icon not set: {SDL_GetError()}");
                }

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
            if (a is 0 or 255)
            {
                continue;
            }

            for (var c = 0; c < 3; c++)
            {
                pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
            }
        }
        return pixels;
    }
}
