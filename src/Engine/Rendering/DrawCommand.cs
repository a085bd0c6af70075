using System.Numerics;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top-left and y downwards, as backends draw.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public PixelRect Source;

    /// <summary>
    /// The quad's corners: the source rectangle's top-left, top-right, bottom-right and bottom-left land here.
    /// </summary>
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;

    public Color4 Tint;

    /// <summary>
    /// A mask: the command shows only where this texture, stretched over MaskMin..MaskMax, is opaque.
    /// </summary>
    public Texture? MaskTexture;
    public Vector2 MaskMin, MaskMax;

    /// <summary>
    /// A screen rectangle (pixels from the top-left) the command is cut to, as a slot cuts a rolling number; null:
    /// the whole screen.
    /// </summary>
    public PixelRect? Clip;

    public string? Text;
    public float FontSize;

    /// <summary>
    /// For Tiled: texture coordinates in texture pixels (beyond the texture they wrap, so the picture repeats).
    /// </summary>
    public Vector2 TexCoordMin, TexCoordMax;
}
