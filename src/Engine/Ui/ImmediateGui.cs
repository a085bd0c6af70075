using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// The immediate-mode interface pass: components draw with it from OnImmediateGui, and what they draw lands on top
/// of everything else in this frame. Rectangles are in screen pixels with the origin at the top-left, y downwards.
/// </summary>
public sealed class ImmediateGui
{
    private readonly DrawList pass = new();

    internal DrawList Pass => pass;

    /// <summary>
    /// Draws a texture over a screen rectangle using texCoords (texture pixels) as the texture area; coordinates
    /// beyond the texture wrap, so passing the rectangle itself tiles the texture over it.
    /// </summary>
    public void DrawTexture(Texture texture, float x, float y, float width, float height, float u, float v, float uWidth, float vHeight)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        pass.Add(new DrawCommand
        {
            Kind = DrawKind.Tiled,
            Texture = texture,
            TopLeft = new Vector2(x, y),
            BottomRight = new Vector2(x + width, y + height),
            TexCoordMin = new Vector2(u, v),
            TexCoordMax = new Vector2(u + uWidth, v + vHeight),
            Tint = Color4.White,
        });
    }
}
