/*
 * Checks RingSimplifier.SimplifyClosed, which thins a closed ring to the points that matter within
 * a tolerance. The last point joins back to the first without being repeated. Surviving points
 * keep their input order, and the tests compare them exactly. A ring left with fewer than 3 points
 * comes back as an empty array.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D.Internal;

namespace RainbowRooms.Engine.Tests.Physics2D;

/// <summary>
/// The simplified outline: corners kept, points within the tolerance dropped, rings too thin to matter gone.
/// </summary>
public class RingSimplifierTests
{
    [Fact]
    public void Square_KeepsItsFourCorners()
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

        Assert.Equal(square, RingSimplifier.SimplifyClosed(square, 1));
        Assert.Equal(square, RingSimplifier.SimplifyClosed(square, 0));
    }

    /// <summary>
    /// Points on a straight side are at distance 0 from it, so a distance equal to the tolerance
    /// must count as removable. (0, 2) lies on the closing edge, which has to be simplified like
    /// the others.
    /// </summary>
    [Fact]
    public void CollinearPoints_AreRemoved_EvenAtToleranceZero()
    {
        Vector2[] square =
        [
            new(0, 0), new(3, 0), new(7, 0), new(10, 0),
            new(10, 5), new(10, 10),
            new(5, 10), new(0, 10),
            new(0, 2),
        ];

        Vector2[] expected = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Assert.Equal(expected, RingSimplifier.SimplifyClosed(square, 0));
        Assert.Equal(expected, RingSimplifier.SimplifyClosed(square, 1));
    }

    [Fact]
    public void PointsWithinTheTolerance_AreRemoved_AndThoseBeyondItKept()
    {
        // (5, 0.8) is 0.8 off the top side and goes at tolerance 1, while (5, 11.5) is 1.5 off the
        // bottom side and stays.
        Vector2[] ring = [new(0, 0), new(5, 0.8f), new(10, 0), new(10, 10), new(5, 11.5f), new(0, 10)];

        Vector2[] simplified = RingSimplifier.SimplifyClosed(ring, 1);

        Assert.Equal([new(0, 0), new(10, 0), new(10, 10), new(5, 11.5f), new(0, 10)], simplified);
    }

    [Fact]
    public void Staircase_BecomesItsDiagonal()
    {
        // A right triangle drawn in pixels: its hypotenuse is a staircase of one-pixel steps.
        var ring = new List<Vector2> { new(0, 0) };
        // Each turn adds an outer stair corner, about 0.71 from the diagonal, and a point on the
        // diagonal itself. Both are within tolerance 1, so only the triangle's three corners
        // remain.
        for (int i = 0; i < 10; i++)
        {
            ring.Add(new Vector2(i + 1, i));
            ring.Add(new Vector2(i + 1, i + 1));
        }
        ring.Add(new Vector2(0, 10));

        Vector2[] simplified = RingSimplifier.SimplifyClosed(ring.ToArray(), 1);

        Assert.Equal([new(0, 0), new(10, 10), new(0, 10)], simplified);
    }

    [Fact]
    public void RingThinnerThanTheTolerance_CollapsesToNothing()
    {
        // The two corners off the long diagonal are about 0.999 from it, just within tolerance 1,
        // which leaves 2 points and so no ring. At 0.5 they are too far away to drop.
        Vector2[] sliver = [new(0, 0), new(20, 0), new(20, 1), new(0, 1)];

        Assert.Empty(RingSimplifier.SimplifyClosed(sliver, 1));
        Assert.Equal(4, RingSimplifier.SimplifyClosed(sliver, 0.5f).Length);
    }

    /// <summary>
    /// No points, two points, three coincident points and a straight line enclose no area; they
    /// give an empty result rather than an exception, even at tolerance 0.
    /// </summary>
    [Fact]
    public void DegenerateRings_CollapseToNothing()
    {
        Assert.Empty(RingSimplifier.SimplifyClosed([], 1));
        Assert.Empty(RingSimplifier.SimplifyClosed([new(1, 1), new(2, 2)], 0));
        Assert.Empty(RingSimplifier.SimplifyClosed([new(1, 1), new(1, 1), new(1, 1)], 0));
        Assert.Empty(RingSimplifier.SimplifyClosed([new(0, 0), new(1, 1), new(2, 2), new(3, 3)], 0));
    }

    [Fact]
    public void RingStartingMidEdge_StillKeepsOnlyTheCorners()
    {
        // The first point lies in the middle of the top side. A simplifier that always kept its
        // starting point would leave it in; here the result begins at (10, 0), the first real
        // corner.
        Vector2[] square = [new(5, 0), new(10, 0), new(10, 10), new(0, 10), new(0, 0)];

        Vector2[] simplified = RingSimplifier.SimplifyClosed(square, 0);

        Assert.Equal([new(10, 0), new(10, 10), new(0, 10), new(0, 0)], simplified);
    }
}
