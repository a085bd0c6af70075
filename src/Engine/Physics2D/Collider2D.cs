using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// A 2D area of an object that taps and casts can hit. Only enabled colliders on active objects are cast against.
/// </summary>
public abstract class Collider2D : Component
{
    protected override void OnEnabled() => LiveScene.Physics.Add(this);
    protected override void OnDisabled() => Scene?.Physics.Remove(this);

    /// <summary>
    /// Whether the world point lies inside, tested in the collider's local space (so scale and rotation apply).
    /// Only the plane's part of the transform counts: a flat depth scale, as a sprite stretched to the screen gets,
    /// still leaves the collider hit.
    /// </summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var m = Transform.LocalToWorld;
        var plane = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(plane, out var inverse))
        {
            return false;
        }

        return ContainsLocal(Vector2.Transform(worldPoint, inverse));
    }

    protected abstract bool ContainsLocal(Vector2 localPoint);

    /// <summary>The sorting order of the object's picture, which orders hits at the same depth.</summary>
    internal int SortingOrder => GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
}
