using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The window's size in pixels and in SDL's window units, whose ratio turns mouse and pen positions into pixels. On a
/// screen of pixel density 2 (Wayland, macOS) a window of 1280 units is 2560 pixels wide, and pictures are made for
/// the pixels, so they stay sharp.
/// </summary>
internal sealed unsafe class WindowGeometry(SDL_Window* window)
{
    public int PixelWidth { get; private set; } = 1;
    public int PixelHeight { get; private set; } = 1;
    public float PixelsPerUnitX { get; private set; } = 1f;
    public float PixelsPerUnitY { get; private set; } = 1f;

    /// <summary>Reads the sizes again: at the start and whenever the window's pixel size or density changes.</summary>
    public void Refresh()
    {
        int pixelWidth, pixelHeight, width, height;
        if (!SDL_GetWindowSizeInPixels(window, &pixelWidth, &pixelHeight) || !SDL_GetWindowSize(window, &width, &height))
        {
            return;
        }

        if (pixelWidth <= 0 || pixelHeight <= 0 || width <= 0 || height <= 0)
        {
            return;
        }

        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnitX = pixelWidth / (float)width;
        PixelsPerUnitY = pixelHeight / (float)height;
    }
}
