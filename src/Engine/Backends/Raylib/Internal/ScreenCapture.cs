using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// Saves what has been drawn so far this frame as a PNG. raylib's TakeScreenshot is not used: it keeps only the
/// file name of the path it is given and can read the screen before the last draws have reached it.
internal static class ScreenCapture
{
    public static unsafe bool SavePng(string path, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // rlgl hands the rows back top first with alpha set opaque, as a PNG wants them.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return ExportImage(image, path);
        }
        finally
        {
            MemFree(pixels);
        }
    }
}
