using System.Buffers;
using RainbowRooms.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// Uploads engine textures to the GPU the first time they are drawn (with mipmaps made on the processor and trilinear
/// filtering, so a picture stays smooth when it is drawn smaller than it was rasterised) and frees each when its
/// texture is gone.
internal sealed class GpuTextureCache : IDisposable
{
    // Weak, because pictures are rasterised again for a new window size: the old textures must be free to go, and
    // their GPU copies with them, or every resize would keep a full set of pictures alive.
    private readonly List<(WeakReference<Texture> Owner, Texture2D Gpu)> uploaded = new();

    /// The GPU texture to draw with, uploaded now if this is its first draw.
    public GpuTexture Get(Texture texture, TextureWrap wrap)
    {
        var gpu = texture.BackendHandle as GpuTexture ?? Upload(texture);
        gpu.UseWrap(wrap);
        return gpu;
    }

    public int Count => uploaded.Count;

    /// Frees the GPU copies of textures the game no longer holds; once a frame, before drawing.
    public void ReleaseCollected()
    {
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Owner.TryGetTarget(out _)) continue;
            UnloadTexture(uploaded[i].Gpu);
            uploaded.RemoveAt(i);
        }
    }

    private unsafe GpuTexture Upload(Texture texture)
    {
        Texture2D gpu;
        // Borrowed, since the graphics library copies the levels: a room change uploads megabytes of them.
        var size = MipChain.ByteCount(texture.Width, texture.Height);
        var chain = ArrayPool<byte>.Shared.Rent(size);
        MipChain.Build(texture.Pixels, texture.Width, texture.Height, chain.AsSpan(0, size));
        fixed (byte* levels = chain)
        {
            var image = new Image
            {
                Data = levels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = MipChain.LevelCount(texture.Width, texture.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }
        ArrayPool<byte>.Shared.Return(chain);
        SetTextureFilter(gpu, TextureFilter.Trilinear);
        var handle = new GpuTexture(gpu, TextureWrap.Clamp);
        texture.BackendHandle = handle;
        uploaded.Add((new WeakReference<Texture>(texture), gpu));
        return handle;
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in uploaded)
        {
            if (owner.TryGetTarget(out var texture)) texture.BackendHandle = null;
            UnloadTexture(gpu);
        }
        uploaded.Clear();
    }
}
