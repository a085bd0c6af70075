using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// A rectangle of the interface layer: its size in canvas units around its object's position, by its pivot.
/// Elements that are raycast targets are found by the interface hit test, front-most first.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>
    /// The point of the rectangle that sits at the object's position, as a fraction from its bottom-left corner.
    /// </summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Covers the whole window whatever its shape, bands included, in place of its own rectangle: a full-screen
    /// layer (a dark layer, a white flash) that a window of another aspect than the reference would otherwise show
    /// only in part.
    /// </summary>
    public bool FillsScreen { get; set; }

    /// <summary>
    /// Cuts what this element's descendants draw to its rectangle, as a slot cuts a number rolling through it.
    /// Nested clips intersect.
    /// </summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The canvas this element draws on: the nearest ancestor (or own object) carrying one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom-left): min corner and max corner.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect()
    {
        if (FillsScreen)
        {
            return (Vector2.Zero, new Vector2(LiveScene.Backend.ScreenWidth, LiveScene.Backend.ScreenHeight));
        }

        var canvas = Canvas;
        var scale = Transform.LossyScale;
        var size = new Vector2(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y));
        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        var min = p - Pivot * size;
        var max = min + size;
        if (canvas == null)
        {
            return (min, max);
        }

        return (canvas.CanvasToScreen(min), canvas.CanvasToScreen(max));
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var (min, max) = ScreenRect();
        return screen.X >= min.X && screen.X <= max.X && screen.Y >= min.Y && screen.Y <= max.Y;
    }
}
