using System.Numerics;
using RainbowRooms.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// Draws one frame's commands in order through SDL's renderer, premultiplied: quads with four free corners (rotated,
/// squashed and mirrored sprites), tiled bars whose picture repeats, and labels, each cut to its clip rectangle and
/// optionally masked.
/// </summary>
internal sealed unsafe class FrameRenderer : IDisposable
{
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    private readonly SDL_Renderer* renderer;
    private readonly SdlTextureCache textures;
    private readonly MaskLayer masks;
    private readonly SDL_Vertex[] corners = new SDL_Vertex[4];
    private SDL_TextureAddressMode addressMode = SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_INVALID;

    public FrameRenderer(SDL_Renderer* renderer, Action<string> log)
    {
        this.renderer = renderer;
        textures = new SdlTextureCache(renderer, log);
        Text = new TextCache(renderer);
        masks = new MaskLayer(renderer, log);
    }

    public TextCache Text { get; }

    public int UploadedTextureCount => textures.Count;

    /// <summary>The renderer's copy of a picture that has been drawn; null before its first draw.</summary>
    public SdlTexture? UploadedCopyOf(Texture texture) => texture.BackendHandle as SdlTexture;

    public void Draw(ReadOnlySpan<DrawCommand> commands, int screenWidth, int screenHeight)
    {
        textures.ReleaseCollected();
        Text.NextFrame();
        foreach (ref readonly var command in commands)
        {
            if (command.MaskTexture is null)
            {
                DrawOne(command, command.Clip);
            }
            else
            {
                DrawMasked(command, screenWidth, screenHeight);
            }
        }
        SetClip(null);
    }

    // The command is drawn alone into a layer of the screen's size, the layer is multiplied by the mask's alpha, and
    // the result goes onto the screen; only what the mask covers shows.
    private void DrawMasked(in DrawCommand command, int screenWidth, int screenHeight)
    {
        var min = command.MaskMin;
        var max = command.MaskMax;
        // A mask squashed to nothing hides everything.
        if (max.X - min.X <= 0 || max.Y - min.Y <= 0)
        {
            return;
        }

        var maskCopy = textures.Get(command.MaskTexture!);
        var screen = new PixelRect(0, 0, screenWidth, screenHeight);
        // Nothing outside the mask's rectangle can show, so the layer is only worked on there: on its whole pixels,
        // since a pixel the mask covers only in part would keep the command's colour unmultiplied.
        var area = Intersect(Intersect(screen, command.Clip ?? screen), WholePixelsOf(min, max));
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        if (maskCopy is null || !masks.Begin(screenWidth, screenHeight, area))
        {
            DrawOne(command, command.Clip);
            return;
        }
        DrawOne(command, area);
        SetAddressMode(SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP);
        masks.MultiplyBy(maskCopy.Handle, min, max);
        masks.End();
        SetClip(null);
        masks.CompositeOnto(area);
    }

    private void DrawOne(in DrawCommand command, PixelRect? clip)
    {
        var tint = Premultiplied(command.Tint);
        switch (command.Kind)
        {
            case DrawKind.Quad:
                DrawQuad(command.Texture, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP,
                    new Vector2(command.Source.X, command.Source.Y),
                    new Vector2(command.Source.X + command.Source.Width, command.Source.Y + command.Source.Height),
                    command.TopLeft, command.TopRight, command.BottomRight, command.BottomLeft, tint, clip);
                break;
            case DrawKind.Tiled:
                var tl = command.TopLeft;
                var br = command.BottomRight;
                DrawQuad(command.Texture, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP, command.TexCoordMin, command.TexCoordMax,
                    tl, new Vector2(br.X, tl.Y), br, new Vector2(tl.X, br.Y), tint, clip);
                break;
            case DrawKind.Text when !string.IsNullOrEmpty(command.Text):
                DrawLabel(command.Text, command.FontSize, command.TopLeft, tint, clip);
                break;
        }
    }

    // Spreads the texture area texelMin..texelMax (texture pixels) over four screen corners (pixels, y down). Without a
    // texture the quad is a plain shape in its tint.
    private void DrawQuad(Texture? texture, SDL_TextureAddressMode address, Vector2 texelMin, Vector2 texelMax,
        Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, SDL_FColor tint, PixelRect? clip)
    {
        SDL_Texture* handle = null;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (texture is not null)
        {
            if (textures.Get(texture) is not { } copy)
            {
                return;
            }

            handle = copy.Handle;
            var perTexel = new Vector2(1f / texture.Width, 1f / texture.Height);
            uvMin = texelMin * perTexel;
            uvMax = texelMax * perTexel;
            SetAddressMode(address);
        }
        Geometry(handle, topLeft, topRight, bottomRight, bottomLeft, uvMin, uvMax, tint, clip);
    }

    private void DrawLabel(string text, float fontSize, Vector2 topLeft, SDL_FColor tint, PixelRect? clip)
    {
        if (Text.Get(text, fontSize) is not { } label)
        {
            return;
        }

        var origin = topLeft - new Vector2(label.OriginX, label.OriginY);
        var size = new Vector2(label.Width, label.Height);
        SetAddressMode(SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_CLAMP);
        Geometry(label.Handle, origin, origin + size with { Y = 0 }, origin + size, origin + size with { X = 0 },
            Vector2.Zero, Vector2.One, tint, clip);
    }

    private void Geometry(SDL_Texture* texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Vector2 uvMin, Vector2 uvMax, SDL_FColor tint, PixelRect? clip)
    {
        // Changing the renderer's clip costs more than a small quad (about 25 microseconds a frame for the star
        // counter's label in Mesa's software renderer), so an upright quad is cut to its clip here instead, which
        // covers the same pixels; a turned quad keeps the renderer's clip.
        var upright = topLeft.Y == topRight.Y && bottomLeft.Y == bottomRight.Y && topLeft.X == bottomLeft.X && topRight.X == bottomRight.X;
        if (clip is { } c && upright)
        {
            if (!CutToClip(c, ref topLeft, ref bottomRight, ref uvMin, ref uvMax))
            {
                return;
            }

            topRight = new Vector2(bottomRight.X, topLeft.Y);
            bottomLeft = new Vector2(topLeft.X, bottomRight.Y);
            clip = null;
        }
        SetClip(clip);
        corners[0] = Vertex(topLeft, uvMin.X, uvMin.Y, tint);
        corners[1] = Vertex(topRight, uvMax.X, uvMin.Y, tint);
        corners[2] = Vertex(bottomRight, uvMax.X, uvMax.Y, tint);
        corners[3] = Vertex(bottomLeft, uvMin.X, uvMax.Y, tint);
        fixed (SDL_Vertex* vertices = corners)
        fixed (int* indices = QuadIndices)
        {
            SDL_RenderGeometry(renderer, texture, vertices, 4, indices, 6);
        }
    }

    // Moves an upright quad's corners (either way round: mirrored quads have left and right swapped) into the clip,
    // with the texture coordinates that were there; false when nothing of it is left.
    private static bool CutToClip(PixelRect clip, ref Vector2 topLeft, ref Vector2 bottomRight, ref Vector2 uvMin, ref Vector2 uvMax)
    {
        var clipMin = new Vector2(clip.X, clip.Y);
        var clipMax = new Vector2(clip.X + Math.Max(0, clip.Width), clip.Y + Math.Max(0, clip.Height));
        var from = topLeft;
        var span = bottomRight - topLeft;
        var cutFrom = Vector2.Clamp(topLeft, clipMin, clipMax);
        var cutTo = Vector2.Clamp(bottomRight, clipMin, clipMax);
        if (cutFrom.X == cutTo.X || cutFrom.Y == cutTo.Y)
        {
            return false;
        }

        var uvSpan = uvMax - uvMin;
        var uvFrom = uvMin;
        uvMin = uvFrom + (cutFrom - from) / span * uvSpan;
        uvMax = uvFrom + (cutTo - from) / span * uvSpan;
        topLeft = cutFrom;
        bottomRight = cutTo;
        return true;
    }

    private static SDL_Vertex Vertex(Vector2 position, float u, float v, SDL_FColor tint) => new()
    {
        position = new SDL_FPoint { x = position.X, y = position.Y },
        color = tint,
        tex_coord = new SDL_FPoint { x = u, y = v },
    };

    private void SetAddressMode(SDL_TextureAddressMode wanted)
    {
        if (wanted == addressMode)
        {
            return;
        }

        SDL_SetRenderTextureAddressMode(renderer, wanted, wanted);
        addressMode = wanted;
    }

    private void SetClip(PixelRect? clip)
    {
        if (clip is { } c)
        {
            var rect = new SDL_Rect { x = c.X, y = c.Y, w = Math.Max(0, c.Width), h = Math.Max(0, c.Height) };
            SDL_SetRenderClipRect(renderer, &rect);
        }
        else
        {
            SDL_SetRenderClipRect(renderer, null);
        }
    }

    private static PixelRect WholePixelsOf(Vector2 min, Vector2 max)
    {
        var left = (int)MathF.Ceiling(min.X);
        var top = (int)MathF.Ceiling(min.Y);
        return new PixelRect(left, top, Math.Max(0, (int)MathF.Floor(max.X) - left), Math.Max(0, (int)MathF.Floor(max.Y) - top));
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var left = Math.Max(a.X, b.X);
        var top = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    // Tints come with straight alpha; drawing is premultiplied, where straight alpha would darken every soft edge.
    private static SDL_FColor Premultiplied(Color4 c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new SDL_FColor { r = Math.Clamp(c.R, 0f, 1f) * a, g = Math.Clamp(c.G, 0f, 1f) * a, b = Math.Clamp(c.B, 0f, 1f) * a, a = a };
    }

    public void Dispose()
    {
        masks.Dispose();
        Text.Dispose();
        textures.Dispose();
    }
}
