using SDL;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>The renderer's copy of one engine texture, kept in Texture.BackendHandle.</summary>
internal sealed unsafe class SdlTexture(SDL_Texture* texture)
{
    public SDL_Texture* Handle { get; } = texture;
}
