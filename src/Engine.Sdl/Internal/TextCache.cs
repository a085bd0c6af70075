using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The labels drawn lately, each rasterised once for its text and size and kept while it is drawn; a label not drawn
/// for a few seconds (a star count that has moved on) is freed.
/// </summary>
internal sealed unsafe class TextCache(SDL_Renderer* renderer) : IDisposable
{
    private const long UnusedFramesKept = 300;
    // Measured widths kept before starting over: the labels of a few screens and the words wrapping tries.
    private const int WidthsKept = 512;

    private readonly Dictionary<(string Text, float Size), TextTexture> labels = new();
    private readonly List<(string, float)> stale = new();
    private readonly Dictionary<(string Text, float Size), float> widths = new();
    private long frame;

    public TextFont Font { get; } = new();

    /// <summary>
    /// The label's width; the interface lays out its labels every frame, and the font measures one in several
    /// microseconds.
    /// </summary>
    public float Measure(string text, float size)
    {
        if (widths.TryGetValue((text, size), out var width))
        {
            return width;
        }

        if (widths.Count >= WidthsKept)
        {
            widths.Clear();
        }

        width = Font.Measure(text, size);
        widths[(text, size)] = width;
        return width;
    }

    /// <summary>The label's texture, rasterised now if it is new; null when the renderer could not make it.</summary>
    public TextTexture? Get(string text, float size)
    {
        if (!labels.TryGetValue((text, size), out var label))
        {
            var pixels = Font.Rasterize(text, size, out var width, out var height, out var originX, out var originY);
            var made = SdlTextureCache.Make(renderer, width, height, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC);
            if (made == null)
            {
                return null;
            }

            fixed (byte* first = pixels)
            {
                SDL_UpdateTexture(made, null, (nint)first, width * 4);
            }

            label = new TextTexture(made, width, height, originX, originY);
            labels[(text, size)] = label;
        }
        label.LastDrawn = frame;
        return label;
    }

    /// <summary>The label's texture if it has been rasterised and is still kept; null otherwise.</summary>
    public TextTexture? Drawn(string text, float size) => labels.GetValueOrDefault((text, size));

    /// <summary>Once a frame, before drawing: frees the labels that have not been drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        stale.Clear();
        foreach (var (key, label) in labels)
        {
            if (frame - label.LastDrawn > UnusedFramesKept)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            SDL_DestroyTexture(labels[key].Handle);
            labels.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var label in labels.Values)
        {
            SDL_DestroyTexture(label.Handle);
        }

        labels.Clear();
        Font.Dispose();
    }
}
