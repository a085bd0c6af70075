using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// A derivation for the loader's tests: a path with an "Inverted" folder is the same path's "Color" picture with
/// its colours inverted (premultiplied, so each channel becomes alpha less itself), which every pixel shows.
/// </summary>
internal sealed class InvertedPictureDerivation : IPictureDerivation
{
    private const string InvertedSegment = "/Inverted/";
    private const string ColorSegment = "/Color/";

    public string? SourcePathFor(string path)
    {
        var at = path.LastIndexOf(InvertedSegment, StringComparison.Ordinal);
        return at < 0 ? null : string.Concat(path.AsSpan(0, at), ColorSegment, path.AsSpan(at + InvertedSegment.Length));
    }

    public Texture Derive(Texture source)
    {
        var pixels = new byte[source.Pixels.Length];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = source.Pixels[i + 3];
            pixels[i] = (byte)(alpha - source.Pixels[i]);
            pixels[i + 1] = (byte)(alpha - source.Pixels[i + 1]);
            pixels[i + 2] = (byte)(alpha - source.Pixels[i + 2]);
            pixels[i + 3] = alpha;
        }
        return new Texture(source.Name, source.Width, source.Height, pixels);
    }
}
