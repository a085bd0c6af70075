using System.Buffers;
using System.Numerics;

namespace RainbowRooms.Engine.Physics2D.Internal;

/// <summary>
/// Ramer–Douglas–Peucker for closed rings: turns the staircase of a traced outline into the few points a collider
/// needs. Runs when a sprite's outline is traced (once per sprite; the loader caches the sprite).
/// </summary>
internal static class RingSimplifier
{
    /// <summary>
    /// The ring simplified so that no dropped point lies farther than `tolerance` from the kept outline; the last
    /// point is not repeated. Points exactly on a kept segment (collinear points) are always dropped. Returns an
    /// empty array when fewer than 3 points survive: a speck or a one-pixel line thinner than the tolerance has no
    /// area worth tapping.
    /// </summary>
    public static Vector2[] SimplifyClosed(ReadOnlySpan<Vector2> ring, float tolerance)
    {
        if (!(tolerance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(tolerance), "the tolerance must be 0 or more");
        }

        int n = ring.Length;
        if (n < 3)
        {
            return [];
        }

        // A closed ring has no natural end points, so split it at two points far apart: the point farthest from the
        // first point, and the point farthest from that one. Both always stay, and each half is an open chain.
        int a = FarthestFrom(ring, ring[0]);
        int b = FarthestFrom(ring, ring[a]);
        if (a == b)
        {
            return []; // every point is the same point
        }

        int lo = Math.Min(a, b), hi = Math.Max(a, b);

        bool[] keep = ArrayPool<bool>.Shared.Rent(n);
        // The stack holds chains to split still; each split pushes at most one more than it pops, and a chain of
        // k points splits at most k - 2 times, so n pairs always suffice.
        int[] stack = ArrayPool<int>.Shared.Rent(2 * (n + 2));
        try
        {
            Array.Clear(keep, 0, n);
            keep[lo] = true;
            keep[hi] = true;
            float toleranceSquared = tolerance * tolerance;
            SimplifyChain(ring, lo, hi, toleranceSquared, keep, stack);
            SimplifyChain(ring, hi, lo + n, toleranceSquared, keep, stack);

            int count = 0;
            for (int i = 0; i < n; i++)
            {
                if (keep[i])
                {
                    count++;
                }
            }
            if (count < 3)
            {
                return [];
            }

            var result = new Vector2[count];
            int k = 0;
            for (int i = 0; i < n; i++)
            {
                if (keep[i])
                {
                    result[k++] = ring[i];
                }
            }
            return result;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(stack);
            ArrayPool<bool>.Shared.Return(keep);
        }
    }

    /// <summary>
    /// Marks the points to keep between `first` and `last` (indices may run past the end; they wrap around).
    /// </summary>
    private static void SimplifyChain(ReadOnlySpan<Vector2> ring, int first, int last, float toleranceSquared, bool[] keep, int[] stack)
    {
        int n = ring.Length;
        int top = 0;
        stack[top++] = first;
        stack[top++] = last;
        while (top > 0)
        {
            int end = stack[--top];
            int start = stack[--top];
            if (end - start < 2)
            {
                continue;
            }

            Vector2 p = ring[start % n];
            Vector2 q = ring[end % n];
            float farthest = -1;
            int farthestIndex = -1;
            for (int i = start + 1; i < end; i++)
            {
                float d = DistanceSquaredToSegment(ring[i % n], p, q);
                if (d > farthest)
                {
                    farthest = d;
                    farthestIndex = i;
                }
            }

            // NOTE: strictly greater, so that a point exactly on the chord (a collinear point) goes even at tolerance 0.
            if (farthest > toleranceSquared)
            {
                keep[farthestIndex % n] = true;
                stack[top++] = start;
                stack[top++] = farthestIndex;
                stack[top++] = farthestIndex;
                stack[top++] = end;
            }
        }
    }

    private static int FarthestFrom(ReadOnlySpan<Vector2> ring, Vector2 from)
    {
        int best = 0;
        float bestDistance = -1;
        for (int i = 0; i < ring.Length; i++)
        {
            float d = Vector2.DistanceSquared(ring[i], from);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    internal static float DistanceSquaredToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0)
        {
            return Vector2.DistanceSquared(point, a);
        }

        float t = Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(point, a + t * ab);
    }
}
