using System.Numerics;

namespace RainbowRooms.Engine.Rendering;

/// One thing to draw, in screen pixels with the origin at the top-left and y downwards, as backends draw.
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public PixelRect Source;

    /// The quad's corners: the source rectangle's top-left, top-right, bottom-right and bottom-left land here.
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;

    public Color4 Tint;

    /// A mask: the command shows only where this texture, stretched over MaskMin..MaskMax, is opaque.
    public Texture? MaskTexture;
    public Vector2 MaskMin, MaskMax;

    /// A screen rectangle (pixels from the top-left) the command is cut to, as a slot cuts a rolling number; null:
    /// the whole screen.
    public PixelRect? Clip;

    public string? Text;
    public float FontSize;

    /// For Tiled: texture coordinates in texture pixels (beyond the texture they wrap, so the picture repeats).
    public Vector2 TexCoordMin, TexCoordMax;
}
