using System.Runtime.InteropServices;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Makes an item's grey picture, the one shown before the child colours it, from its colour picture, so shape and
/// outline always match: a path with a "Grey" folder comes from the same path with "Color" there instead. The grey is
/// the colour's luminance lightened towards white, so the room looks pale and the dark outlines stay darkest.
/// </summary>
public sealed class GreyPictureDerivation : IPictureDerivation
{
    private const string GreySegment = "/Grey/";
    private const string ColorSegment = "/Color/";

    // Straight grey is 0.55 + 0.45 x luminance (0.299 R + 0.587 G + 0.114 B) of the straight colour. Premultiplied by
    // alpha that is 0.55 x alpha + 0.45 x luminance of the premultiplied channels: no division, so faint edges stay
    // exact. The weights are in 16-bit fixed point and add up to exactly 1, so white stays white.
    private const uint AlphaWeight = 36045, RedWeight = 8818, GreenWeight = 17311, BlueWeight = 3362;

    public string? SourcePathFor(string path)
    {
        var at = path.LastIndexOf(GreySegment, StringComparison.Ordinal);
        return at < 0 ? null : string.Concat(path.AsSpan(0, at), ColorSegment, path.AsSpan(at + GreySegment.Length));
    }

    public Texture Derive(Texture source)
    {
        var to = new byte[source.Pixels.Length];
        // Whole pixels at a time (R in the low byte, as RGBA lies in memory on little-endian machines).
        var pixels = MemoryMarshal.Cast<byte, uint>(source.Pixels);
        var greys = MemoryMarshal.Cast<byte, uint>(to.AsSpan());
        for (var i = 0; i < pixels.Length; i++)
        {
            var pixel = pixels[i];
            var alpha = pixel >> 24;
            var weighted = AlphaWeight * alpha
                + RedWeight * (pixel & 0xFF) + GreenWeight * ((pixel >> 8) & 0xFF) + BlueWeight * ((pixel >> 16) & 0xFF);
            var grey = Math.Min(alpha, (weighted + 0x8000) >> 16);
            greys[i] = grey | grey << 8 | grey << 16 | alpha << 24;
        }
        return new Texture(source.Name, source.Width, source.Height, to);
    }
}
