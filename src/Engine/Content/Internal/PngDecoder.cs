using RainbowRooms.Engine.Rendering;
using SkiaSharp;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Decodes a bitmap picture (PNG) into premultiplied RGBA pixels. Throws on a file that is not a whole picture.
/// </summary>
internal static class PngDecoder
{
    public static unsafe Texture Decode(string name, byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not a picture format Skia reads");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        fixed (byte* first = pixels)
        {
            result = codec.GetPixels(info, (nint)first);
        }

        if (result != SKCodecResult.Success)
        {
            throw new InvalidDataException($"decoding stopped: {result}");
        }

        return new Texture(name, info.Width, info.Height, pixels);
    }
}
