using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// A collider shaped like its object's picture: the traced outline of the sprite's opaque pixels (islands and holes
/// kept). Built when it is created from the sprite renderer on the same object; a new collider follows a new picture.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private IReadOnlyList<Vector2[]> paths = Array.Empty<Vector2[]>();
    private (Vector2 Min, Vector2 Max) bounds;

    /// <summary>Closed rings in local units; the even-odd rule decides what is inside.</summary>
    public IReadOnlyList<Vector2[]> Paths
    {
        get => paths;
        set
        {
            paths = value;
            bounds = value.Count == 0 ? default : PolygonMath.Bounds(value);
        }
    }

    protected override void OnCreated()
    {
        if (paths.Count == 0)
        {
            RebuildFromSprite();
        }
    }

    public void RebuildFromSprite() => Paths = GetComponent<SpriteRenderer>()?.Sprite?.Outline ?? Array.Empty<Vector2[]>();

    protected override bool ContainsLocal(Vector2 p)
    {
        if (paths.Count == 0 || p.X < bounds.Min.X || p.Y < bounds.Min.Y || p.X > bounds.Max.X || p.Y > bounds.Max.Y)
        {
            return false;
        }

        return PolygonMath.Contains(paths, p);
    }
}
