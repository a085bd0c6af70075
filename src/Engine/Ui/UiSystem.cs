/*
 * Flattens the active canvases into one back-to-front list of elements and uses that list for both
 * hit tests and drawing, so what is seen in front is also what is hit first. CollectInDrawOrder
 * fills ordered and clips together, and RaycastAll, IsOverUi and Draw each call it before reading,
 * so neither list carries state between calls. Only the canvas list and the armed button last from
 * call to call. ScreenRect counts y from the bottom while draw commands and clips count it from
 * the top, so Draw, DrawLabel and ToPixels flip it.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// The interface layer of a scene: its canvases, the hit test at a screen point, button presses (step 1 of the
/// frame) and the drawing of images and labels over the scene (step 7).
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiElement> ordered = new();

    // The clip each element of ordered draws under (null: none), at the same index.
    private readonly List<PixelRect?> clips = new();
    /// <summary>
    /// Set by a press and cleared by the next release, wherever that lands; null when the
    /// front-most element under the press has no button.
    /// </summary>
    private Button? pressedButton;

    internal UiSystem(Scene scene) => this.scene = scene;

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }
    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Every raycast-target element under the screen point, front-most first.</summary>
    public List<UiElement> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UiElement>();
        CollectInDrawOrder();
        // The list runs back to front, so walking it from the end puts the front-most hit at index
        // 0, which HandlePointer relies on.
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var element = ordered[i];
            if (element.RaycastTarget && element.ContainsScreenPoint(screenPoint))
            {
                hits.Add(element);
            }
        }
        return hits;
    }

    /// <summary>
    /// Gives the same answer as asking whether RaycastAll found anything, but builds no hit list
    /// and stops at the first match, as order does not matter here.
    /// </summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        CollectInDrawOrder();
        foreach (var element in ordered)
        {
            if (element.RaycastTarget && element.ContainsScreenPoint(screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A press arms the front-most element's button; the release over the same element clicks it.</summary>
    internal void HandlePointer(bool pressed, bool released, Vector2 position)
    {
        // Press is handled before release, so a tap that begins and ends within one call still
        // clicks.
        if (pressed)
        {
            var hits = RaycastAll(position);
            // Only the front-most hit counts: a raycast target without a button blocks the buttons
            // behind it.
            pressedButton = hits.Count > 0 ? hits[0].GetComponent<Button>() : null;
        }
        if (released && pressedButton is { } button)
        {
            // Disarmed before the second hit test, so a release elsewhere drops the press instead
            // of leaving it for a later release.
            pressedButton = null;
            var hits = RaycastAll(position);
            if (hits.Count > 0 && hits[0].SceneObject == button.SceneObject)
            {
                button.Click();
            }
        }
    }

    internal void Draw(DrawList list)
    {
        CollectInDrawOrder();
        var screenHeight = scene.Backend.ScreenHeight;
        for (var i = 0; i < ordered.Count; i++)
        {
            var element = ordered[i];
            var clip = clips[i];
            var (min, max) = element.ScreenRect();
            switch (element)
            {
                // Full transparency skips only the drawing; the element stays in the list and can
                // still catch taps.
                case UiImage image when image.Color.A > 0:
                    list.Add(new DrawCommand
                    {
                        Clip = clip,
                        Kind = DrawKind.Quad,
                        Texture = image.Sprite?.Texture,
                        Source = image.Sprite?.Rect ?? default,
                        TopLeft = new Vector2(min.X, screenHeight - max.Y),
                        TopRight = new Vector2(max.X, screenHeight - max.Y),
                        BottomRight = new Vector2(max.X, screenHeight - min.Y),
                        BottomLeft = new Vector2(min.X, screenHeight - min.Y),
                        Tint = image.Color,
                    });
                    break;
                case Label label when label.Color.A > 0 && label.Text.Length > 0:
                    DrawLabel(list, label, min, max, screenHeight, clip);
                    break;
            }
        }
    }

    private void DrawLabel(DrawList list, Label label, Vector2 min, Vector2 max, int screenHeight, PixelRect? clip)
    {
        var fontPx = label.FontSize * (label.Canvas?.ScaleFactor ?? 1f);
        var lineHeight = fontPx * label.LineSpacing;
        if (!label.WordWrap)
        {
            // Centres one line of height fontPx: with a screen 600 high, min.Y 100, max.Y 150 and
            // a 30-pixel font, top is 600 - 140 = 460, so the text spans 460 to 490 around the
            // middle at 475.
            DrawLine(list, label, label.DisplayText, fontPx, min, max, screenHeight - (min.Y + max.Y + fontPx) * 0.5f, clip);
            return;
        }
        var lines = Wrap(label.DisplayText, fontPx, max.X - min.X);
        // The block of lines is centred vertically in the rectangle (screen y grows upwards here, drawing y downwards).
        var top = screenHeight - (min.Y + max.Y) * 0.5f - (lineHeight * (lines.Count - 1) + fontPx) * 0.5f;
        foreach (var line in lines)
        {
            DrawLine(list, label, line, fontPx, min, max, top, clip);
            top += lineHeight;
        }
    }

    private void DrawLine(DrawList list, Label label, string line, float fontPx, Vector2 min, Vector2 max, float top, PixelRect? clip)
    {
        var width = scene.Backend.MeasureText(line, fontPx);
        // A right-to-left start overrides the label's own Alignment.
        var alignment = label is RtlLabel { StartsRightToLeft: true } ? TextAlignment.Right : label.Alignment;
        var x = alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => max.X - width,
            _ => (min.X + max.X - width) * 0.5f,
        };
        list.Add(new DrawCommand { Kind = DrawKind.Text, Text = line, FontSize = fontPx, TopLeft = new Vector2(x, top), Tint = label.Color, Clip = clip });
    }

    private List<string> Wrap(string text, float fontPx, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // A word wider than the rectangle still gets a line of its own and overflows; the
            // length check keeps an empty line from being added before it.
            if (line.Length > 0 && scene.Backend.MeasureText(candidate, fontPx) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        // Adds the last line even when empty, so the result holds at least one line and the block
        // height in DrawLabel never counts fewer.
        lines.Add(line);
        return lines;
    }

    private void CollectInDrawOrder()
    {
        ordered.Clear();
        clips.Clear();
        // List.Sort is not stable, so CanvasOrder breaks ties by creation index to keep equal
        // canvases from swapping.
        canvases.Sort(CanvasOrder);
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Collect(canvas.Transform, null);
            }
        }
    }

    private void Collect(Transform node, PixelRect? clip)
    {
        // An inactive object hides its whole subtree, whereas a disabled element below is skipped
        // alone and its children are still visited.
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var childClip = clip;
        // NOTE: by index, not foreach: enumerating the read-only lists boxes an enumerator every frame.
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element || !element.Enabled)
            {
                continue;
            }

            ordered.Add(element);
            // The element takes the inherited clip, not its own; its own rectangle narrows only
            // childClip, for the objects below.
            clips.Add(clip);
            if (element.ClipsChildren)
            {
                childClip = Intersect(childClip, ToPixels(element.ScreenRect()));
            }
        }
        // Children follow their parent and later siblings follow earlier ones, so they draw on top
        // and are hit first.
        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), childClip);
        }
    }

    // A screen rectangle (origin bottom-left) as the whole pixels it touches, from the top-left as backends draw.
    private PixelRect ToPixels((Vector2 Min, Vector2 Max) rect)
    {
        var height = scene.Backend.ScreenHeight;
        // Rounds outwards so partly covered pixels stay visible: x from 10.4 to 20.2 becomes left
        // 10, right 21, width 11.
        var left = (int)MathF.Floor(rect.Min.X);
        var top = (int)MathF.Floor(height - rect.Max.Y);
        var right = (int)MathF.Ceiling(rect.Max.X);
        var bottom = (int)MathF.Ceiling(height - rect.Min.Y);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static PixelRect Intersect(PixelRect? outer, PixelRect inner)
    {
        if (outer is not { } o)
        {
            return inner;
        }

        var left = Math.Max(o.X, inner.X);
        var top = Math.Max(o.Y, inner.Y);
        var right = Math.Min(o.X + o.Width, inner.X + inner.Width);
        var bottom = Math.Min(o.Y + o.Height, inner.Y + inner.Height);
        // Rectangles that do not meet give a zero size, not null, which would mean unclipped:
        // spans 0 to 50 and 80 to 100 give left 80, right 50, width 0.
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    // A cached delegate: sorting with an IComparer makes a new delegate on every call, and this sort runs each frame.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        var bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySorting != 0 ? bySorting : a.creationIndex.CompareTo(b.creationIndex);
    };
}
