using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, tinted by a colour. Pictures are drawn back to front by depth (world z,
/// larger is farther), then by sorting order (higher in front), then in creation order.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Sprite? Sprite { get; set; }

    protected override void OnEnabled() => LiveScene.Renderer.Add(this);
    protected override void OnDisabled() => Scene?.Renderer.Remove(this);

    public Color4 Color { get; set; } = Color4.White;
    public int SortingOrder { get; set; }

    /// <summary>When set, this renderer shows only where that mask's picture is opaque.</summary>
    public SpriteMask? MaskedBy { get; set; }

    /// <summary>
    /// World-space size of the sprite's bounds (its size times the object's scale); zero without a sprite.
    /// </summary>
    public System.Numerics.Vector2 WorldSize
    {
        get
        {
            if (Sprite == null)
            {
                return default;
            }

            var scale = Transform.LossyScale;
            return new System.Numerics.Vector2(Sprite.Size.X * MathF.Abs(scale.X), Sprite.Size.Y * MathF.Abs(scale.Y));
        }
    }
}
