using System.Numerics;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// The scene's colliders and the cast-all at a world point: every enabled collider on an active object that
/// contains the point, front to back: nearest the camera first (smaller world z), then higher sorting order, then
/// the later-created one (the one drawn on top).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider2D> colliders = new();

    internal void Add(Collider2D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }
    internal void Remove(Collider2D collider) => colliders.Remove(collider);

    public int ColliderCount => colliders.Count;

    public List<Collider2D> CastAll(Vector2 worldPoint)
    {
        var hits = new List<Collider2D>();
        foreach (var collider in colliders)
        {
            if (collider.IsActiveAndEnabled && collider.OverlapPoint(worldPoint))
            {
                hits.Add(collider);
            }
        }

        hits.Sort(FrontToBack.Instance);
        return hits;
    }

    private sealed class FrontToBack : IComparer<Collider2D>
    {
        public static readonly FrontToBack Instance = new();

        public int Compare(Collider2D? a, Collider2D? b)
        {
            var byDepth = a!.Transform.Position.Z.CompareTo(b!.Transform.Position.Z);
            if (byDepth != 0)
            {
                return byDepth;
            }

            var bySorting = b.SortingOrder.CompareTo(a.SortingOrder);
            return bySorting != 0 ? bySorting : b.creationIndex.CompareTo(a.creationIndex);
        }
    }
}
