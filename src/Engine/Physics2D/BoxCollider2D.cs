using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// A rectangular collider in local units; when created without a size it takes the bounds of its object's sprite.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }

    protected override void OnCreated()
    {
        if (Size != Vector2.Zero)
        {
            return;
        }

        if (GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            Size = sprite.Size;
            Offset = sprite.BoundsMin + sprite.Size * 0.5f;
        }
    }

    protected override bool ContainsLocal(Vector2 p)
    {
        var half = Size * 0.5f;
        var d = p - Offset;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
