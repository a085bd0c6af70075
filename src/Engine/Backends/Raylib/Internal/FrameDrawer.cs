using System.Numerics;
using RainbowRooms.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// Draws one frame's commands in order with rlgl, premultiplied: quads with four free corners (rotated and squashed
/// sprites), tiled bars and text, each optionally masked and cut to a clip rectangle. Runs between BeginDrawing and
/// EndDrawing.
internal sealed class FrameDrawer : IDisposable
{
    private readonly GpuTextureCache textures = new();
    private readonly MaskShader maskShader = new();

    public TextFont Font { get; } = new();

    public int UploadedTextureCount => textures.Count;

    public void Draw(ReadOnlySpan<DrawCommand> commands, int screenHeight)
    {
        textures.ReleaseCollected();
        // NOTE: a sprite mirrored by a negative scale has its corners in the opposite winding; raylib culls back
        // faces by default, which would make it vanish.
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        PixelRect? clip = null;
        foreach (ref readonly var command in commands)
        {
            // The scissor changes only between commands that are cut differently: each change ends a batch.
            if (command.Clip != clip)
            {
                if (clip is not null) EndScissorMode();
                clip = command.Clip;
                if (clip is { } c) BeginScissorMode(c.X, c.Y, c.Width, c.Height);
            }
            DrawMaskedOrNot(command, screenHeight);
        }
        if (clip is not null) EndScissorMode();
        EndBlendMode();
    }

    private void DrawMaskedOrNot(in DrawCommand command, int screenHeight)
    {
        if (command.MaskTexture is null)
        {
            DrawOne(command);
            return;
        }
        var size = command.MaskMax - command.MaskMin;
        // NOTE: a mask squashed to nothing hides everything; skipping it also keeps the shader from dividing by 0.
        if (size.X <= 0 || size.Y <= 0) return;
        var mask = textures.Get(command.MaskTexture, TextureWrap.Clamp);
        maskShader.Begin(mask.Texture, command.MaskMin, command.MaskMax, screenHeight);
        DrawOne(command);
        maskShader.End();
    }

    private void DrawOne(in DrawCommand command)
    {
        var tint = Premultiplied(command.Tint);
        switch (command.Kind)
        {
            case DrawKind.Quad:
                var source = command.Source;
                DrawTextured(command.Texture, TextureWrap.Clamp, new Vector2(source.X, source.Y),
                    new Vector2(source.X + source.Width, source.Y + source.Height),
                    command.TopLeft, command.TopRight, command.BottomRight, command.BottomLeft, tint);
                break;
            case DrawKind.Tiled:
                var min = command.TopLeft;
                var max = command.BottomRight;
                DrawTextured(command.Texture, TextureWrap.Repeat, command.TexCoordMin, command.TexCoordMax,
                    min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), tint);
                break;
            case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                Font.Draw(command.Text, command.TopLeft, command.FontSize, tint);
                break;
        }
    }

    // Spreads the texture area texelMin..texelMax (texture pixels) over four screen corners (pixels, y down). Without a
    // texture the quad is a plain shape in its tint, drawn with raylib's white texture.
    private void DrawTextured(Texture? texture, TextureWrap wrap, Vector2 texelMin, Vector2 texelMax,
        Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color tint)
    {
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        var textureId = Rlgl.GetTextureIdDefault();
        if (texture is not null)
        {
            textureId = textures.Get(texture, wrap).Texture.Id;
            var perTexel = new Vector2(1f / texture.Width, 1f / texture.Height);
            uvMin = texelMin * perTexel;
            uvMax = texelMax * perTexel;
        }
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Tints come with straight alpha; drawing is premultiplied, where straight alpha would darken every soft edge.
    private static Color Premultiplied(Color4 c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    public void Dispose()
    {
        textures.Dispose();
        maskShader.Dispose();
        Font.Dispose();
    }
}
