namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// A decoded picture: premultiplied RGBA8 pixels, rows top to bottom. The backend uploads it the first time it is
/// drawn; the headless backend never does, so tests and benchmarks still see every pixel.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        }

        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, 4 bytes a pixel, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// What the backend made of this texture when it uploaded it (a GPU texture id); null until then.
    /// </summary>
    public object? BackendHandle { get; set; }

    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>The colour of one pixel, with straight alpha.</summary>
    public Color4 ColourAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Pixels[i + 3] / 255f;
        if (a == 0f)
        {
            return Color4.Clear;
        }

        return new Color4(Pixels[i] / 255f / a, Pixels[i + 1] / 255f / a, Pixels[i + 2] / 255f / a, a);
    }

    /// <summary>
    /// A texture of one colour, this picture's at its centre. A plain layer stretched or tiled from it keeps that
    /// colour right to its edges: a picture rasterised at a fractional scale has soft edge pixels, which a stretch
    /// smears into a fading border and a tiling repeats as a grid of seams.
    /// </summary>
    public Texture Plain() => Filled(Name, 16, 16, ColourAt(Width / 2, Height / 2));

    /// <summary>A texture of one colour, for plain shapes drawn in code (letterbox bars, test pictures).</summary>
    public static Texture Filled(string name, int width, int height, Color4 colour)
    {
        var pixels = new byte[width * height * 4];
        byte a = (byte)MathF.Round(colour.A * 255f);
        byte r = (byte)MathF.Round(colour.R * colour.A * 255f), g = (byte)MathF.Round(colour.G * colour.A * 255f), b = (byte)MathF.Round(colour.B * colour.A * 255f);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return new Texture(name, width, height, pixels);
    }
}
