using System.Numerics;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// Point tests on the rings of a polygon collider (as traced by `OutlineTracer`: islands, holes, islands in holes).
/// Runs when a pointer press or release, or a cast-all at a point, asks which colliders lie under a point.
/// </summary>
public static class PolygonMath
{
    /// <summary>
    /// True if `point` is inside by the even-odd rule across all rings: a point in a hole (inside two rings) is
    /// outside, and a point in an island inside a hole (three rings) is inside. The winding of the rings does not
    /// matter. A point exactly on an edge may fall either way.
    /// </summary>
    public static bool Contains(IReadOnlyList<Vector2[]> rings, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(rings);
        bool inside = false;
        for (int r = 0; r < rings.Count; r++)
        {
            Vector2[] ring = rings[r];
            // Count the edges crossed by a ray from the point towards +x; each crossing flips inside and outside.
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                Vector2 a = ring[i], b = ring[j];
                // NOTE: one end strictly above and the other not, so a vertex on the ray is counted once, and
                // horizontal edges (the pixel outline is full of them) never divide by zero.
                if ((a.Y > point.Y) != (b.Y > point.Y))
                {
                    float crossX = a.X + (point.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    if (point.X < crossX)
                    {
                        inside = !inside;
                    }
                }
            }
        }
        return inside;
    }

    /// <summary>
    /// The smallest box holding every point of every ring, for a cheap reject before `Contains`. With no points, Min
    /// is +infinity and Max is -infinity, so every point falls outside it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<Vector2[]> rings)
    {
        ArgumentNullException.ThrowIfNull(rings);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int r = 0; r < rings.Count; r++)
        {
            foreach (Vector2 p in rings[r])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }
}
