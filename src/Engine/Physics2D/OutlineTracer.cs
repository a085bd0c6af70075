using System.Buffers;
using System.Numerics;
using RainbowRooms.Engine.Physics2D.Internal;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Physics2D;

/// <summary>
/// Traces the outline of a sprite's opaque pixels from its alpha channel, so that a polygon collider matches the
/// picture and a child's tap hits an item exactly where it is drawn. Runs the first time a sprite's outline is asked
/// for (the sprite keeps the result for all its colliders), never once a frame.
///
/// Every boundary is returned: the outer boundary of each island (a bunch of bananas drawn as separate shapes),
/// each hole (a ring, a cup handle) and each island inside a hole. Boundaries follow the pixel edges and are then
/// simplified. Outer boundaries wind clockwise on screen (positive shoelace area with y down), holes the other way,
/// so the sign of a ring's area tells which is which; `PolygonMath.Contains` needs neither, it uses the even-odd rule.
///
/// Two solid pixels that touch only at a corner belong to separate islands (solid is 4-connected), so an island's
/// outer boundary never touches itself. Two empty pixels that touch only at a corner belong to one hole, whose ring
/// then passes twice through that corner (a figure of eight, touching but never crossing); the even-odd test is
/// exact on it all the same.
/// </summary>
public static class OutlineTracer
{
    // Directions in clockwise order on screen (y down), so turning right is +1.
    private const int East = 0, South = 1, West = 2, North = 3;
    private static ReadOnlySpan<int> StepX => [1, 0, -1, 0];
    private static ReadOnlySpan<int> StepY => [0, 1, 0, -1];

    // The four pixels around a lattice vertex, as bits of its case.
    private const int TopLeft = 1, TopRight = 2, BottomRight = 4, BottomLeft = 8;
    private const sbyte Saddle = -2;

    // The edge leaving a vertex, walking with solid pixels on the right-hand side, for each case. -1: the vertex is
    // not on a boundary. The two saddles (only diagonal pixels solid) have two ways out; see NextDirection.
    private static ReadOnlySpan<sbyte> OutgoingByCase =>
    [
        -1, West, North, West, East, Saddle, North, West, South, South, Saddle, South, East, East, North, -1,
    ];

    // Mask bits: the pixel is solid; the east-going edge along the pixel's top has been traced already.
    private const byte Solid = 1, TopTraced = 2;

    /// <summary>
    /// The closed outlines of the solid pixels (alpha &gt; `alphaThreshold`) in `rect` of an RGBA8 texture `textureWidth`
    /// pixels wide, in pixels from the rect's top-left corner (x right, y down), on pixel edges: a lone solid pixel at
    /// (0, 0) is the square (0, 0)-(1, 1) at tolerance 0. Each ring is simplified with Ramer–Douglas–Peucker at
    /// `tolerance` pixels; a ring that collapses below 3 points (a speck, a one-pixel line) is dropped. The last point
    /// of a ring is not repeated. An empty or fully transparent rect gives an empty list.
    /// </summary>
    public static IReadOnlyList<Vector2[]> Trace(ReadOnlySpan<byte> rgba, int textureWidth, PixelRect rect, byte alphaThreshold = 8, float tolerance = 1.0f)
    {
        if (textureWidth <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(textureWidth), "a texture needs a width");
        }

        if (!(tolerance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(tolerance), "the tolerance must be 0 or more");
        }

        if (rect.Width < 0 || rect.Height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), "a rect cannot have a negative size");
        }

        if (rect.X < 0 || rect.Y < 0 || (long)rect.X + rect.Width > textureWidth)
        {
            throw OutsideTexture();
        }

        if (rect.Width == 0 || rect.Height == 0)
        {
            return [];
        }

        if ((((long)rect.Y + rect.Height - 1) * textureWidth + rect.X + rect.Width) * 4 > rgba.Length)
        {
            throw OutsideTexture();
        }

        int width = rect.Width, height = rect.Height;
        // NOTE: the mask has a one-pixel empty border, so the four pixels around every vertex (including those on the
        // rect's own edges) can be read without a bounds check.
        int stride = width + 2;
        int maskLength = stride * (height + 2);
        byte[] mask = ArrayPool<byte>.Shared.Rent(maskLength);
        Vector2[] corners = ArrayPool<Vector2>.Shared.Rent(256);
        try
        {
            bool anySolid = FillMask(rgba, textureWidth, rect, alphaThreshold, mask.AsSpan(0, maskLength), stride);
            if (!anySolid)
            {
                return [];
            }

            var rings = new List<Vector2[]>();
            // Every ring, outer or hole, has at least one east-going edge (its steps left and right cancel out), so a
            // scan for east-going edges not yet traced finds each ring exactly once. An east-going edge runs along the
            // top of a solid pixel whose upper neighbour is empty; the vertex (x, y) is that pixel's top-left corner.
            for (int y = 0; y < height; y++)
            {
                int row = (y + 1) * stride + 1;
                for (int x = 0; x < width; x++)
                {
                    int i = row + x;
                    if (mask[i] == Solid && (mask[i - stride] & Solid) == 0)
                    {
                        int count = TraceRing(mask, stride, x, y, ref corners);
                        Vector2[] simplified = RingSimplifier.SimplifyClosed(corners.AsSpan(0, count), tolerance);
                        if (simplified.Length >= 3)
                        {
                            rings.Add(simplified);
                        }
                    }
                }
            }
            return rings;
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(corners);
            ArrayPool<byte>.Shared.Return(mask);
        }
    }

    /// <summary>
    /// Writes Solid for each solid pixel of the rect into the padded mask and clears the border; true if any is solid.
    /// </summary>
    private static bool FillMask(ReadOnlySpan<byte> rgba, int textureWidth, PixelRect rect, byte alphaThreshold, Span<byte> mask, int stride)
    {
        int width = rect.Width, height = rect.Height;
        mask[..stride].Clear();
        mask[((height + 1) * stride)..].Clear();
        int solidCount = 0;
        for (int y = 0; y < height; y++)
        {
            Span<byte> maskRow = mask.Slice((y + 1) * stride, stride);
            maskRow[0] = 0;
            maskRow[stride - 1] = 0;
            ReadOnlySpan<byte> source = rgba.Slice(((rect.Y + y) * textureWidth + rect.X) * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                int solid = source[x * 4 + 3] > alphaThreshold ? Solid : 0;
                maskRow[x + 1] = (byte)solid;
                solidCount += solid;
            }
        }
        return solidCount > 0;
    }

    /// <summary>
    /// Follows one boundary from the vertex (startX, startY), leaving east, until it comes back to that edge. Writes
    /// only the corners (vertices where the direction changes) to `corners`, growing it from the pool when it is full,
    /// and returns how many there are.
    /// </summary>
    private static int TraceRing(byte[] mask, int stride, int startX, int startY, ref Vector2[] corners)
    {
        int count = 0;
        int x = startX, y = startY, direction = East;
        do
        {
            // The pixel below-right of a vertex has index (y + 1) * stride + x + 1; going east walks along its top.
            if (direction == East)
            {
                mask[(y + 1) * stride + x + 1] |= TopTraced;
            }

            x += StepX[direction];
            y += StepY[direction];

            int topLeft = y * stride + x;
            int bottomLeft = topLeft + stride;
            int @case = (mask[topLeft] & Solid) * TopLeft
                | (mask[topLeft + 1] & Solid) * TopRight
                | (mask[bottomLeft + 1] & Solid) * BottomRight
                | (mask[bottomLeft] & Solid) * BottomLeft;
            int next = NextDirection(@case, direction);

            if (next != direction)
            {
                if (count == corners.Length)
                {
                    Grow(ref corners);
                }

                corners[count++] = new Vector2(x, y);
                direction = next;
            }
        }
        while (x != startX || y != startY || direction != East);
        return count;
    }

    private static int NextDirection(int @case, int incoming)
    {
        int outgoing = OutgoingByCase[@case];
        if (outgoing != Saddle)
        {
            return outgoing;
        }
        // At a saddle always turn right: the walk then stays around the solid pixel it is following, which keeps
        // diagonal solid pixels apart and every ring simple. Turning right from either way in gives the two ways out.
        return (incoming + 1) & 3;
    }

    private static ArgumentOutOfRangeException OutsideTexture() =>
        new("rect", "the rect reaches outside the texture");

    private static void Grow(ref Vector2[] corners)
    {
        Vector2[] larger = ArrayPool<Vector2>.Shared.Rent(corners.Length * 2);
        corners.AsSpan().CopyTo(larger);
        ArrayPool<Vector2>.Shared.Return(corners);
        corners = larger;
    }
}
