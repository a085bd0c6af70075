using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// The GPU copy of one engine texture, kept in Texture.BackendHandle. Remembers its wrap mode because quads clamp
/// (no bleeding from the opposite edge) while tiled bars repeat, and one texture may be drawn both ways in a frame.
internal sealed class GpuTexture
{
    private TextureWrap wrap;

    public GpuTexture(Texture2D texture, TextureWrap wrap)
    {
        Texture = texture;
        this.wrap = wrap;
        SetTextureWrap(texture, wrap);
    }

    public Texture2D Texture { get; }

    public void UseWrap(TextureWrap wanted)
    {
        if (wanted == wrap) return;
        // NOTE: the wrap mode is texture state that applies when the batch is drawn, not when a quad is queued, so
        // the quads already queued with the old mode are drawn first.
        Rlgl.DrawRenderBatchActive();
        SetTextureWrap(Texture, wanted);
        wrap = wanted;
    }
}
