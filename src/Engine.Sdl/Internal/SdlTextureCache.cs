using RainbowRooms.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// Uploads engine textures to the renderer the first time they are drawn (premultiplied RGBA, linear filtering) and
/// frees each copy once its texture is gone.
/// </summary>
internal sealed unsafe class SdlTextureCache(SDL_Renderer* renderer, Action<string> log) : IDisposable
{
    // Kept in a picture the renderer could not take, so it is tried and reported once, not every frame.
    private static readonly object NotUploaded = new();

    // Weak, because pictures are rasterised again for a new window size: the old textures must be free to go, and
    // their copies with them, or every resize would keep a full set of pictures alive.
    private readonly List<(WeakReference<Texture> Owner, SdlTexture Copy)> uploaded = new();

    public int Count => uploaded.Count;

    /// <summary>
    /// The renderer's texture to draw with, uploaded now if this is its first draw; null when the upload failed.
    /// </summary>
    public SdlTexture? Get(Texture texture) => texture.BackendHandle switch
    {
        SdlTexture copy => copy,
        { } marker when marker == NotUploaded => null,
        _ => Upload(texture),
    };

    /// <summary>Frees the copies of textures the game no longer holds; once a frame, before drawing.</summary>
    public void ReleaseCollected()
    {
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Owner.TryGetTarget(out _))
            {
                continue;
            }

            SDL_DestroyTexture(uploaded[i].Copy.Handle);
            uploaded.RemoveAt(i);
        }
    }

    private SdlTexture? Upload(Texture texture)
    {
        var made = Make(renderer, texture.Width, texture.Height, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC);
        if (made == null)
        {
            log($"picture {texture.Name} ({texture.Width} x {texture.Height}) is not shown: {SDL_GetError()}");
            texture.BackendHandle = NotUploaded;
            return null;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            SDL_UpdateTexture(made, null, (nint)pixels, texture.Width * 4);
        }

        var copy = new SdlTexture(made);
        texture.BackendHandle = copy;
        uploaded.Add((new WeakReference<Texture>(texture), copy));
        return copy;
    }

    /// <summary>
    /// A texture of premultiplied RGBA bytes, blended premultiplied and filtered linearly; null when the renderer
    /// cannot make it (too large for the graphics card).
    /// </summary>
    public static SDL_Texture* Make(SDL_Renderer* renderer, int width, int height, SDL_TextureAccess access)
    {
        // ABGR8888 is R, G, B, A in memory on a little-endian machine: the engine's byte order.
        var made = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, access, width, height);
        if (made == null)
        {
            return null;
        }

        SDL_SetTextureBlendMode(made, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(made, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return made;
    }

    public void Dispose()
    {
        foreach (var (owner, copy) in uploaded)
        {
            if (owner.TryGetTarget(out var texture))
            {
                texture.BackendHandle = null;
            }

            SDL_DestroyTexture(copy.Handle);
        }
        uploaded.Clear();
    }
}
