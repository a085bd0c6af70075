using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// The font labels are drawn with: a TrueType font of the system rasterised large, so text stays smooth when scaled
/// down, or raylib's small built-in font when none loads. Glyphs beyond ASCII are added when a text first needs them.
internal sealed class TextFont : IDisposable
{
    // Large enough that the biggest labels are drawn from a downscaled glyph, never an enlarged one.
    private const int BaseSize = 96;
    private const int FirstPrintable = 32, LastAscii = 126;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private readonly HashSet<int> codepoints = new();
    private Font font;

    public TextFont()
    {
        for (var c = FirstPrintable; c <= LastAscii; c++) codepoints.Add(c);
        FilePath = Candidates.FirstOrDefault(File.Exists);
        font = Load();
    }

    /// The font file the text is drawn with; null while raylib's built-in font is used.
    public string? FilePath { get; private set; }

    public float Measure(string text, float size)
    {
        AddGlyphsOf(text);
        return MeasureTextEx(font, text, size, Spacing(size)).X;
    }

    public void Draw(string text, Vector2 topLeft, float size, Color tint)
    {
        AddGlyphsOf(text);
        DrawTextEx(font, text, topLeft, size, Spacing(size), tint);
    }

    // The built-in font's glyphs carry no gap of their own; raylib spaces them by a tenth of the size.
    private float Spacing(float size) => FilePath is null ? size / 10f : 0f;

    private void AddGlyphsOf(string text)
    {
        if (FilePath is null) return;
        var missing = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= FirstPrintable && codepoints.Add(rune.Value)) missing = true;
        if (!missing) return;
        // NOTE: text already queued this frame refers to the old atlas, so it is drawn before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        Unload();
        font = Load();
    }

    private unsafe Font Load()
    {
        var builtIn = GetFontDefault();
        if (FilePath is null) return PremultipliedCopy(builtIn);
        var wanted = codepoints.ToArray();
        var loaded = LoadFontEx(FilePath, BaseSize, wanted, wanted.Length);
        // NOTE: a file raylib cannot read comes back as the built-in font, whose atlas and glyphs are not ours.
        if (loaded.Glyphs == builtIn.Glyphs)
        {
            FilePath = null;
            return PremultipliedCopy(builtIn);
        }
        var premultiplied = PremultipliedCopy(loaded);
        UnloadTexture(loaded.Texture);
        return premultiplied;
    }

    // raylib's glyph atlas is white with the glyph in alpha (straight alpha). Drawn premultiplied, like everything
    // else, it would add its white around every glyph, so a premultiplied copy of the atlas replaces it.
    private static Font PremultipliedCopy(Font source)
    {
        var image = LoadImageFromTexture(source.Texture);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref image);
        var copy = source;
        copy.Texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(copy.Texture, TextureFilter.Bilinear);
        return copy;
    }

    // The built-in font's glyph tables belong to raylib; only the premultiplied atlas made here is ours.
    private void Unload()
    {
        if (FilePath is null) UnloadTexture(font.Texture);
        else UnloadFont(font);
    }

    public void Dispose() => Unload();
}
