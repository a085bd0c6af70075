/*
 * Checks the rings OutlineTracer.Trace makes from the alpha of RGBA pixels. The tests draw a
 * picture with the PixelPictures helpers, trace a rectangle of it, then judge the rings by count,
 * by shoelace area and by PolygonMath.Contains at chosen points. Ring coordinates are pixel
 * corners relative to the rectangle, so pixel (x, y) covers x to x + 1 and its centre is at + 0.5.
 * Areas are compared sorted, which keeps the tests independent of the order rings are found in.
 * Tolerance 0 is passed where the exact pixel outline matters; otherwise simplification may drop
 * points or whole small rings.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using static RainbowRooms.Engine.Tests.Physics2D.PixelPictures;

namespace RainbowRooms.Engine.Tests.Physics2D;

/// <summary>
/// The outlines traced from a picture's opaque pixels: outer rings, holes, islands and diagonal touches.
/// </summary>
public class OutlineTracerTests
{
    /// <summary>
    /// The frame is 10 x 10 = 100 and the hole 4 x 4 = 16. SortedAreas takes magnitudes, so the
    /// hole's area shows as positive here.
    /// </summary>
    [Fact]
    public void SquareWithHole_GivesOuterRingAndHoleRing()
    {
        var (rgba, width, whole) = FromRows(
            "##########",
            "##########",
            "##########",
            "###....###",
            "###....###",
            "###....###",
            "###....###",
            "##########",
            "##########",
            "##########");

        var rings = OutlineTracer.Trace(rgba, width, whole);

        Assert.Equal(2, rings.Count);
        Assert.Equal([16f, 100f], SortedAreas(rings));
        Assert.False(PolygonMath.Contains(rings, new Vector2(5, 5)));     // in the hole
        // This is the centre of the hole's bottom-left pixel, so an outline that cuts the corner
        // or is off by a pixel fails here.
        Assert.False(PolygonMath.Contains(rings, new Vector2(3.5f, 6.5f)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(1.5f, 1.5f))); // on the frame
        Assert.True(PolygonMath.Contains(rings, new Vector2(8.5f, 5)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(5, 9.5f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(10.5f, 5))); // beside the picture
    }

    [Fact]
    public void OuterBoundaries_WindClockwiseOnScreen_AndHolesTheOtherWay()
    {
        var (rgba, width, whole) = FromRows(
            "#####",
            "#...#",
            "#...#",
            "#...#",
            "#####");

        var rings = OutlineTracer.Trace(rgba, width, whole, tolerance: 0);

        Assert.Equal(2, rings.Count);
        // The sign carries the winding: the 5 x 5 outer ring gives +25 and the 3 x 3 hole -9,
        // which sorts first. Code that tells holes from outer rings by sign relies on this.
        Assert.Equal([-9f, 25f], rings.Select(SignedArea).Order().ToArray());
    }

    [Fact]
    public void TwoIslands_GiveOneRingEach()
    {
        var (rgba, width, whole) = FromRows(
            "....#####",
            "###.#####",
            "###.#####",
            "###.#####",
            "###.#####",
            ".........");

        var rings = OutlineTracer.Trace(rgba, width, whole);

        Assert.Equal(2, rings.Count);
        // The left island is 3 x 4 = 12 and the right 5 x 5 = 25. The empty column between them
        // keeps them from sharing an edge.
        Assert.Equal([12f, 25f], SortedAreas(rings));
        Assert.True(PolygonMath.Contains(rings, new Vector2(1.5f, 2.5f)));  // left banana
        Assert.True(PolygonMath.Contains(rings, new Vector2(6.5f, 2.5f)));  // right banana
        Assert.False(PolygonMath.Contains(rings, new Vector2(3.5f, 2.5f))); // the gap between them
        Assert.False(PolygonMath.Contains(rings, new Vector2(1.5f, 0.5f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(6.5f, 5.5f)));
    }

    [Fact]
    public void IslandInsideHole_GivesThreeRings_AndIsInside()
    {
        var (rgba, width, whole) = FromRows(
            "############",
            "############",
            "##........##",
            "##........##",
            "##..####..##",
            "##..####..##",
            "##..####..##",
            "##..####..##",
            "##........##",
            "##........##",
            "############",
            "############");

        var rings = OutlineTracer.Trace(rgba, width, whole);

        Assert.Equal(3, rings.Count);
        // The frame is 12 x 12 = 144, the hole 8 x 8 = 64 and the island 4 x 4 = 16. A point on
        // the island lies within three rings, an odd number, so it counts as inside.
        Assert.Equal([16f, 64f, 144f], SortedAreas(rings));
        Assert.True(PolygonMath.Contains(rings, new Vector2(6, 6)));        // the island in the hole
        Assert.False(PolygonMath.Contains(rings, new Vector2(3, 3)));       // the hole
        Assert.False(PolygonMath.Contains(rings, new Vector2(9.5f, 6)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(1, 1)));        // the frame
        Assert.True(PolygonMath.Contains(rings, new Vector2(11.5f, 6)));
    }

    /// <summary>
    /// Solid pixels join through shared edges only. Both rings pass through the corner (1, 1), yet
    /// each must close on its own with 4 points and area 1; joined there, they would form a single
    /// ring of area 2.
    /// </summary>
    [Fact]
    public void DiagonalTouchingPixels_AreSeparateIslands()
    {
        var (rgba, width, whole) = FromRows(
            "#.",
            ".#");

        var rings = OutlineTracer.Trace(rgba, width, whole, tolerance: 0);

        Assert.Equal(2, rings.Count);
        Assert.Equal([1f, 1f], SortedAreas(rings));
        Assert.All(rings, r => Assert.Equal(4, r.Length));
        Assert.True(PolygonMath.Contains(rings, new Vector2(0.5f, 0.5f)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(1.5f, 1.5f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(1.5f, 0.5f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(0.5f, 1.5f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DiagonalTouchingBlocks_AreSeparateIslands_InBothSaddleOrientations(bool mirrored)
    {
        string[] rows =
        [
            "###...",
            "###...",
            "###...",
            "...###",
            "...###",
            "...###",
        ];
        // Reversing each row makes the blocks touch along the other diagonal. At the shared corner
        // the tracer then meets the opposite pair of solid pixels, a separate case in which it
        // could take the wrong turn.
        if (mirrored)
        {
            rows = rows.Select(r => new string(r.Reverse().ToArray())).ToArray();
        }

        var (rgba, width, whole) = FromRows(rows);

        var rings = OutlineTracer.Trace(rgba, width, whole);

        Assert.Equal(2, rings.Count);
        Assert.Equal([9f, 9f], SortedAreas(rings));
        Assert.All(rings, r => Assert.Equal(4, r.Length));
    }

    [Fact]
    public void EmptyPixelsTouchingDiagonally_LeaveOneHoleThroughTheSaddle()
    {
        // Two holes that meet at a corner: with solid 4-connected, the empty pixels meet and form one hole.
        var (rgba, width, whole) = FromRows(
            "######",
            "#..###",
            "#..###",
            "###..#",
            "###..#",
            "######");

        var rings = OutlineTracer.Trace(rgba, width, whole, tolerance: 0);

        Assert.Equal(2, rings.Count);
        // The two 2 x 2 holes share the corner (3, 3), so their single ring encloses 4 + 4 = 8
        // inside the 6 x 6 = 36 border. Split holes would give three rings with areas 4, 4 and 36.
        Assert.Equal([8f, 36f], SortedAreas(rings));
        Assert.False(PolygonMath.Contains(rings, new Vector2(1.5f, 1.5f)));
        Assert.False(PolygonMath.Contains(rings, new Vector2(4.5f, 4.5f)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(4.5f, 1.5f)));
        Assert.True(PolygonMath.Contains(rings, new Vector2(1.5f, 4.5f)));
    }

    [Fact]
    public void OnePixelPicture_IsTheUnitSquare_WithoutSimplification()
    {
        var (rgba, width, whole) = FromRows("#");

        var rings = OutlineTracer.Trace(rgba, width, whole, tolerance: 0);

        var ring = Assert.Single(rings);
        Assert.Equal(1f, SignedArea(ring));
        // Both point lists are sorted, so the test fixes which corners are present but not which
        // one the ring starts at; the signed area above already covers the winding.
        Assert.Equal(
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }.OrderBy(p => p.X).ThenBy(p => p.Y),
            ring.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.True(PolygonMath.Contains(rings, new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void OnePixelSpeck_IsDropped_AtTheDefaultTolerance()
    {
        // Its corners lie within 0.71 pixels of its diagonal, so at tolerance 1 it collapses below 3 points.
        var (rgba, width, whole) = FromRows(
            "....",
            ".#..",
            "....");

        Assert.Empty(OutlineTracer.Trace(rgba, width, whole));
    }

    [Fact]
    public void SubRectangle_TracesOnlyItsPixels_RelativeToItsCorner()
    {
        const int TextureWidth = 20, TextureHeight = 16;
        byte[] rgba = Blank(TextureWidth, TextureHeight);
        FillRect(rgba, TextureWidth, 0, 0, 3, 3);      // another sprite of the atlas, outside the rect
        FillRect(rgba, TextureWidth, 7, 7, 4, 3);      // inside the rect
        FillRect(rgba, TextureWidth, 11, 2, 5, 4);     // cut by the rect's top and right edges
        FillRect(rgba, TextureWidth, 14, 12, 5, 3);    // outside, below and to the right
        // The rect covers texture x 5 to 12 and y 4 to 9. The 4 x 3 block lies wholly inside, at
        // (2, 3) to (6, 6) relative to the rect, with area 12. Of the 5 x 4 block only x 11 to 12
        // and y 4 to 5 remain, at (6, 0) to (8, 2), with area 4.
        var rect = new PixelRect(5, 4, 8, 6);

        var rings = OutlineTracer.Trace(rgba, TextureWidth, rect);

        Assert.Equal(2, rings.Count);
        Assert.Equal([4f, 12f], SortedAreas(rings));
        var (min, max) = PolygonMath.Bounds(rings);
        // The smallest x comes from the inner block and the smallest y from the cut one, so the
        // bounds check the offset and the clipping together.
        Assert.Equal(new Vector2(2, 0), min);
        Assert.Equal(new Vector2(8, 6), max);
        Assert.True(PolygonMath.Contains(rings, new Vector2(4, 4.5f)));   // texture pixel (9, 8)
        Assert.True(PolygonMath.Contains(rings, new Vector2(7, 1)));      // texture pixel (12, 5)
        Assert.False(PolygonMath.Contains(rings, new Vector2(1, 1)));
    }

    [Fact]
    public void TransparentPicture_GivesNoRings()
    {
        byte[] rgba = Blank(16, 16);

        Assert.Empty(OutlineTracer.Trace(rgba, 16, new PixelRect(0, 0, 16, 16)));
    }

    /// <summary>
    /// A rect with one side of zero is valid input and gives an empty list, unlike a negative side,
    /// which throws.
    /// </summary>
    [Fact]
    public void EmptyRect_GivesNoRings()
    {
        var (rgba, width, _) = FromRows("##", "##");

        Assert.Empty(OutlineTracer.Trace(rgba, width, new PixelRect(1, 1, 0, 1)));
        Assert.Empty(OutlineTracer.Trace(rgba, width, new PixelRect(1, 1, 1, 0)));
    }

    /// <summary>
    /// A pixel is solid only when its alpha is strictly above the threshold. Alpha 8 vanishes and 9
    /// is traced by default, which puts the default at 8; with the threshold raised to 9 the same
    /// picture vanishes too.
    /// </summary>
    [Fact]
    public void AlphaAtTheThreshold_IsTransparent_AndAboveItSolid()
    {
        const int Size = 4;
        byte[] faint = Blank(Size, Size);
        FillRect(faint, Size, 0, 0, Size, Size, alpha: 8);
        byte[] visible = Blank(Size, Size);
        FillRect(visible, Size, 0, 0, Size, Size, alpha: 9);
        var rect = new PixelRect(0, 0, Size, Size);

        Assert.Empty(OutlineTracer.Trace(faint, Size, rect));
        Assert.Equal([16f], SortedAreas(OutlineTracer.Trace(visible, Size, rect)));
        Assert.Empty(OutlineTracer.Trace(visible, Size, rect, alphaThreshold: 9));
    }

    [Fact]
    public void OnlyTheAlphaChannel_DecidesWhatIsSolid()
    {
        byte[] rgba = Blank(3, 3);
        // Each pixel takes four bytes. The loop fills the three colour bytes and leaves the
        // fourth, alpha, at 0, so a tracer that looked at colour would find a solid square.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 1] = 255;
            rgba[i + 2] = 255;
        }

        Assert.Empty(OutlineTracer.Trace(rgba, 3, new PixelRect(0, 0, 3, 3)));
    }

    [Fact]
    public void FullyOpaqueRect_IsItsOwnBorder()
    {
        const int Size = 32;
        byte[] rgba = Blank(Size, Size);
        FillRect(rgba, Size, 0, 0, Size, Size);

        var ring = Assert.Single(OutlineTracer.Trace(rgba, Size, new PixelRect(0, 0, Size, Size)));

        // Solid pixels reach all four sides of the rect, so the outline must close along the
        // border itself, and the points along each side must merge to leave the corners.
        Assert.Equal(4, ring.Length);
        Assert.Equal(Size * Size, SignedArea(ring));
    }

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(12.5f, 0.3f, 0.7f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(22.8f, 0.3f, 0.7f)] // a flat side whose one-pixel bump the simplifier drops: the closest call
    [InlineData(37.3f, 0.5f, 0.1f)]
    [InlineData(60f, 0.9f, 0.4f)]
    public void Disc_TracedAtToleranceOne_StaysWithinOneAndAHalfPixelsOfItsRadius(float radius, float offsetX, float offsetY)
    {
        const int Size = 128;
        var centre = new Vector2(64 + offsetX, 64 + offsetY);
        byte[] rgba = Blank(Size, Size);
        FillDisc(rgba, Size, Size, centre, radius);
        var rect = new PixelRect(0, 0, Size, Size);

        var ring = Assert.Single(OutlineTracer.Trace(rgba, Size, rect, tolerance: 1));

        // Tolerance 0 keeps the stair corners, which gives a baseline: the simplified ring must
        // have fewer than a third as many points.
        var staircase = Assert.Single(OutlineTracer.Trace(rgba, Size, rect, tolerance: 0));
        Assert.True(ring.Length * 3 < staircase.Length, $"{ring.Length} points kept of {staircase.Length}");
        // j trails i and starts at the last point, so the edge that closes the ring is checked as
        // well.
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            // Along each edge, not only at the kept points: a chord must not cut into the disc.
            for (int step = 0; step < 16; step++)
            {
                // The steps run from 0 to 15 sixteenths, so the end point is left out here and
                // checked as the start of the next edge.
                Vector2 p = Vector2.Lerp(ring[j], ring[i], step / 16f);
                // A stair corner lies between a centre inside the circle and one outside it, so it
                // is at most half a pixel diagonal, about 0.71, off the radius. The rest of the
                // 1.5 is room for simplification.
                Assert.InRange(Vector2.Distance(p, centre), radius - 1.5f, radius + 1.5f);
            }
        }
        float trueArea = MathF.PI * radius * radius;
        // The margin is the circumference times one pixel, about the area of a one-pixel band
        // around the disc: for radius 5 that is 78.5 plus or minus 31.4. Because the area is
        // signed, a ring wound the wrong way fails too.
        Assert.InRange(SignedArea(ring), trueArea - 2 * MathF.PI * radius, trueArea + 2 * MathF.PI * radius);
    }

    [Fact]
    public void DiscWithHole_IsInsideOnTheBandOnly()
    {
        const int Size = 128;
        var centre = new Vector2(64, 64);
        byte[] rgba = Blank(Size, Size);
        FillDisc(rgba, Size, Size, centre, radius: 50, holeRadius: 20);

        var rings = OutlineTracer.Trace(rgba, Size, new PixelRect(0, 0, Size, Size));

        Assert.Equal(2, rings.Count);
        // Only the signs are compared, since the exact areas of pixelated circles are awkward to
        // state. The hole's -1 sorts first.
        Assert.Equal([-1, 1], rings.Select(r => MathF.Sign(SignedArea(r))).Order().ToArray()); // a hole and an outer
        Assert.False(PolygonMath.Contains(rings, centre));
        Assert.False(PolygonMath.Contains(rings, centre + new Vector2(15, 0)));
        Assert.True(PolygonMath.Contains(rings, centre + new Vector2(35, 0)));
        Assert.True(PolygonMath.Contains(rings, centre + new Vector2(0, -35)));
        // This point is about 35.4 from the centre, on the band between 20 and 50. The next is
        // about 56.6 away: outside the disc though within its bounding square.
        Assert.True(PolygonMath.Contains(rings, centre + new Vector2(-25, -25)));
        Assert.False(PolygonMath.Contains(rings, centre + new Vector2(40, 40)));
    }

    /// <summary>
    /// The picture is 2 x 2. The rects in turn run past the right edge, run past the bottom, start
    /// at a negative x and have a negative width; the last call has a valid rect but a negative
    /// tolerance. Trace is given no height, so the bottom limit has to come from the buffer length
    /// and the width. Assert.Throws accepts this exact exception type only, not a derived one.
    /// </summary>
    [Fact]
    public void RectOutsideTheTexture_IsRejected()
    {
        var (rgba, width, _) = FromRows("##", "##");

        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineTracer.Trace(rgba, width, new PixelRect(1, 0, 2, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineTracer.Trace(rgba, width, new PixelRect(0, 1, 2, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineTracer.Trace(rgba, width, new PixelRect(-1, 0, 1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineTracer.Trace(rgba, width, new PixelRect(0, 0, -1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutlineTracer.Trace(rgba, width, new PixelRect(0, 0, 2, 2), tolerance: -1));
    }
}
