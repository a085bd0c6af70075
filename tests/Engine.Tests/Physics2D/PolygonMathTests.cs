/*
 * Checks PolygonMath.Contains and PolygonMath.Bounds on small hand-written rings. Contains takes
 * the rings as one set and counts how often a ray from the point towards larger x crosses them: an
 * odd count means inside. Holes and islands therefore need no marking, and winding plays no part.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D;

namespace RainbowRooms.Engine.Tests.Physics2D;

/// <summary>
/// Whether a point lies inside a set of rings (even-odd, whatever their winding), and the rings' bounds.
/// </summary>
public class PolygonMathTests
{
    /// <summary>
    /// With y down, Outer and IslandInHole wind clockwise and Hole the other way, as traced
    /// outlines do. The tests share these arrays, so none may change them in place.
    /// </summary>
    private static readonly Vector2[] Outer = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
    private static readonly Vector2[] Hole = [new(2, 2), new(2, 8), new(8, 8), new(8, 2)];
    private static readonly Vector2[] IslandInHole = [new(4, 4), new(6, 4), new(6, 6), new(4, 6)];

    [Fact]
    public void PointInsideASquare_IsInside_AndOutsideIsNot()
    {
        Vector2[][] rings = [Outer];

        Assert.True(PolygonMath.Contains(rings, new Vector2(5, 5)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(0.1f, 9.9f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(-0.1f, 5)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(5, 10.1f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(15, 5)));
    }

    [Fact]
    public void EvenOddRule_PutsAHoleOutside_AndAnIslandInItInside()
    {
        Vector2[][] rings = [Outer, Hole, IslandInHole];

        // From x = 1 the ray crosses at 2, 4, 6, 8 and 10, five times, so the point is inside.
        // From 3 it crosses four times and from 5 three times.
        Assert.True(PolygonMath.Contains(rings, new Vector2(1, 5)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(3, 5)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(5, 5)));
    }

    [Fact]
    public void Winding_DoesNotMatter()
    {
        // The spread builds a new array, leaving the shared Hole as it was.
        Vector2[] holeWoundLikeTheOuter = [.. Hole.Reverse()];
        Vector2[][] rings = [Outer, holeWoundLikeTheOuter];

        Assert.False(PolygonMath.Contains(rings, new Vector2(5, 5)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(9, 5)));
    }

    [Fact]
    public void RayThroughAVertex_CountsItOnce()
    {
        // A vertex belongs to two edges. Counting (10, 5) for both would turn one crossing into
        // two and put the centre outside. At the top vertex both edges lie on the same side of the
        // ray, so the count there must stay even.
        Vector2[][] diamond = [[new(5, 0), new(10, 5), new(5, 10), new(0, 5)]];

        Assert.True(PolygonMath.Contains(diamond, new Vector2(5, 5)));
        Assert.True(PolygonMath.Contains(diamond, new Vector2(2, 5)));   // the ray passes through (10, 5)
        Assert.False(PolygonMath.Contains(diamond, new Vector2(-1, 5))); // the ray passes through both side vertices
        Assert.False(PolygonMath.Contains(diamond, new Vector2(1, 0)));  // the ray passes through the top vertex
    }

    [Fact]
    public void NoRings_ContainNothing()
    {
        Assert.False(PolygonMath.Contains([], Vector2.Zero));
    }

    [Fact]
    public void Bounds_CoverEveryRing()
    {
        // Each ring supplies one minimum and one maximum, so bounds taken from a single ring would
        // fail.
        Vector2[][] rings = [[new(3, 4), new(5, 4), new(5, 6)], [new(-1, 7), new(2, 7), new(2, 9)]];

        var (min, max) = PolygonMath.Bounds(rings);

        Assert.Equal(new Vector2(-1, 4), min);
        Assert.Equal(new Vector2(5, 9), max);
    }

    [Fact]
    public void BoundsOfNoRings_RejectEveryPoint()
    {
        var (min, max) = PolygonMath.Bounds([]);

        // With no points the minimum stays above the maximum, so a range test written like the
        // next line fails without a special case for empty input.
        Assert.True(min.X > max.X && min.Y > max.Y);
        Assert.False(Vector2.Zero.X >= min.X && Vector2.Zero.X <= max.X);
    }
}
