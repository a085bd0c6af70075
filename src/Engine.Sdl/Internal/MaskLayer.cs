using System.Numerics;
using RainbowRooms.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The layer masked drawing goes through: a texture of the screen's size that takes one command, is multiplied by the
/// mask's alpha (a blend mode that keeps the layer's colour times the mask's coverage) and is then laid onto the
/// screen premultiplied. A renderer that cannot draw into a texture or blend that way draws unmasked, said once.
/// </summary>
internal sealed unsafe class MaskLayer(SDL_Renderer* renderer, Action<string> log) : IDisposable
{
    private readonly SDL_BlendMode multiplyByAlpha = SDL_ComposeCustomBlendMode(
        SDL_BlendFactor.SDL_BLENDFACTOR_ZERO, SDL_BlendFactor.SDL_BLENDFACTOR_SRC_ALPHA, SDL_BlendOperation.SDL_BLENDOPERATION_ADD,
        SDL_BlendFactor.SDL_BLENDFACTOR_ZERO, SDL_BlendFactor.SDL_BLENDFACTOR_SRC_ALPHA, SDL_BlendOperation.SDL_BLENDOPERATION_ADD);

    private SDL_Texture* layer;
    private int width, height;
    private bool unavailable;

    /// <summary>
    /// Starts drawing into a clear layer; false (the caller draws unmasked) when the renderer cannot mask.
    /// </summary>
    public bool Begin(int screenWidth, int screenHeight, PixelRect area)
    {
        if (unavailable)
        {
            return false;
        }

        if (layer == null || width != screenWidth || height != screenHeight)
        {
            if (layer != null)
            {
                SDL_DestroyTexture(layer);
            }

            layer = SdlTextureCache.Make(renderer, screenWidth, screenHeight, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET);
            (width, height) = (screenWidth, screenHeight);
            if (layer == null)
            {
                return GiveUp($"no layer of {screenWidth} x {screenHeight}: {SDL_GetError()}");
            }
        }
        if (!SDL_SetRenderTarget(renderer, layer))
        {
            return GiveUp($"cannot draw into a layer: {SDL_GetError()}");
        }

        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 0);
        SDL_RenderClear(renderer);
        return true;
    }

    /// <summary>Keeps of the layer only what the mask, stretched over min..max, covers.</summary>
    public void MultiplyBy(SDL_Texture* mask, Vector2 min, Vector2 max)
    {
        var place = new SDL_FRect { x = min.X, y = min.Y, w = max.X - min.X, h = max.Y - min.Y };
        if (!SDL_SetTextureBlendMode(mask, multiplyByAlpha))
        {
            GiveUp($"the renderer cannot multiply by a mask: {SDL_GetError()}");
            return;
        }
        SDL_RenderTexture(renderer, mask, null, &place);
        SDL_SetTextureBlendMode(mask, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
    }

    /// <summary>Back to drawing on the screen.</summary>
    public void End() => SDL_SetRenderTarget(renderer, null);

    public void CompositeOnto(PixelRect area)
    {
        var rect = new SDL_FRect { x = area.X, y = area.Y, w = area.Width, h = area.Height };
        SDL_RenderTexture(renderer, layer, &rect, &rect);
    }

    private bool GiveUp(string why)
    {
        unavailable = true;
        log($"masked pictures are drawn unmasked: {why}");
        return false;
    }

    public void Dispose()
    {
        if (layer != null)
        {
            SDL_DestroyTexture(layer);
        }

        layer = null;
    }
}
