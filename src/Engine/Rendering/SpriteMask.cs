using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// A picture that is never drawn itself: renderers whose MaskedBy names it show only where it is opaque. The mask
/// is placed by its object's position and scale (rotation is not applied to masks).
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }
}
