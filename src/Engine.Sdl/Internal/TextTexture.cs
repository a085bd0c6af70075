using SDL;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// One label rasterised white on clear at one size: the tint colours it when drawn. Origin is where the label's
/// top-left lands, in the texture's pixels (the glyphs' soft edges reach a little beyond the text box).
/// </summary>
internal sealed unsafe class TextTexture(SDL_Texture* texture, int width, int height, float originX, float originY)
{
    public SDL_Texture* Handle { get; } = texture;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float OriginX { get; } = originX;
    public float OriginY { get; } = originY;

    /// <summary>The frame this label was last drawn in; labels not drawn for a while are freed.</summary>
    public long LastDrawn { get; set; }
}
