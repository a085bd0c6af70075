using System.Numerics;
using RainbowRooms.Engine.Physics2D;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// A picture to draw: a rectangle of a texture, how many of its pixels make one world unit, and its pivot.
/// A sprite loaded by resource path is cached by the loader, so its traced outline is made only once.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect rect, float pixelsPerUnit, Vector2 pivot)
    {
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        }

        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    /// <summary>A sprite covering the whole texture with its pivot at the centre.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit) =>
        new(name, texture, new PixelRect(0, 0, texture.Width, texture.Height), pixelsPerUnit, new Vector2(0.5f, 0.5f));

    /// <summary>The last segment of the resource path; a star's sprite name is its colour.</summary>
    public string Name { get; }
    public Texture Texture { get; }
    public PixelRect Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the rectangle, from its bottom-left corner (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// Local-space bounds at scale 1: lower-left corner and size, in world units relative to the pivot.
    /// </summary>
    public Vector2 BoundsMin => -Pivot * Size;

    private IReadOnlyList<Vector2[]>? outline;

    /// <summary>
    /// The outline of the sprite's opaque pixels as closed rings in local world units (relative to the pivot, y up),
    /// islands and holes included. Traced on first use and kept, so every collider of this picture shares it.
    /// </summary>
    public IReadOnlyList<Vector2[]> Outline => outline ??= TraceOutline();

    internal bool HasTracedOutline => outline != null;

    private IReadOnlyList<Vector2[]> TraceOutline()
    {
        var rings = OutlineTracer.Trace(Texture.Pixels, Texture.Width, Rect);
        var min = BoundsMin;
        var local = new List<Vector2[]>(rings.Count);
        foreach (var ring in rings)
        {
            var points = new Vector2[ring.Length];
            for (var i = 0; i < ring.Length; i++)
            {
                points[i] = new Vector2(min.X + ring[i].X / PixelsPerUnit, min.Y + (Rect.Height - ring[i].Y) / PixelsPerUnit);
            }

            local.Add(points);
        }
        return local;
    }
}
