/*
 * Keeps the registered sprite renderers and, on each Draw, filters them, sorts a key for each one
 * left and appends one quad command per key to the caller's list. ToCommand builds the command,
 * sending the sprite's local corners through ToScreen: object transform, camera projection, then a
 * flip to y down. The key buffer is reused between calls, and only its first `count` slots belong
 * to the current frame. The list is only appended to, so clearing it is up to the caller.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// Turns the scene's sprite renderers into the frame's draw commands, back to front: farther (larger world z)
/// first, then lower sorting order, then creation order. Nothing here allocates once the buffers have grown.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly List<SpriteRenderer> renderers = new();
    private SortKey[] keys = new SortKey[256];

    public void Add(SpriteRenderer renderer)
    {
        if (!renderers.Contains(renderer))
        {
            renderers.Add(renderer);
        }
    }
    public void Remove(SpriteRenderer renderer) => renderers.Remove(renderer);

    public void Draw(Camera? camera, DrawList list, int screenHeight)
    {
        if (camera == null)
        {
            return;
        }

        var count = 0;
        foreach (var renderer in renderers)
        {
            // Skipping a null sprite here is what lets ToCommand use `renderer.Sprite!`.
            if (!renderer.IsActiveAndEnabled || renderer.Sprite == null || renderer.Color.A <= 0f)
            {
                continue;
            }

            // A renderer whose mask is inactive or has no sprite is hidden, not drawn unmasked.
            if (renderer.MaskedBy is { } mask && (!mask.IsActiveAndEnabled || mask.Sprite == null))
            {
                continue;
            }

            if (count == keys.Length)
            {
                Array.Resize(ref keys, keys.Length * 2);
            }

            keys[count++] = new SortKey(renderer.Transform.Position.Z, renderer.SortingOrder, renderer.creationIndex, renderer);
        }
        keys.AsSpan(0, count).Sort(BackToFront);
        var projection = camera.Projection;
        for (var i = 0; i < count; i++)
        {
            list.Add(ToCommand(keys[i].Renderer, projection, screenHeight));
            // Clearing the slot stops the reused buffer from keeping a removed renderer alive.
            keys[i] = default;
        }
    }

    private static DrawCommand ToCommand(SpriteRenderer renderer, in WorldToScreen camera, int screenHeight)
    {
        var sprite = renderer.Sprite!;
        var command = new DrawCommand { Kind = DrawKind.Quad, Texture = sprite.Texture, Source = sprite.Rect, Tint = renderer.Color };
        var min = sprite.BoundsMin;
        var max = min + sprite.Size;
        var matrix = renderer.Transform.LocalToWorld;
        // Local y points up, so the picture's top edge is max.Y.
        command.TopLeft = ToScreen(new Vector2(min.X, max.Y), matrix, camera, screenHeight);
        command.TopRight = ToScreen(max, matrix, camera, screenHeight);
        command.BottomRight = ToScreen(new Vector2(max.X, min.Y), matrix, camera, screenHeight);
        command.BottomLeft = ToScreen(min, matrix, camera, screenHeight);
        if (renderer.MaskedBy is { Sprite: { } maskSprite } mask)
        {
            var m = mask.Transform.LocalToWorld;
            var a = ToScreen(maskSprite.BoundsMin, m, camera, screenHeight);
            var b = ToScreen(maskSprite.BoundsMin + maskSprite.Size, m, camera, screenHeight);
            command.MaskTexture = maskSprite.Texture;
            // The flip gives the mask's lower corner the larger y: (100, 500) and (300, 200)
            // become min (100, 200), max (300, 500).
            command.MaskMin = Vector2.Min(a, b);
            command.MaskMax = Vector2.Max(a, b);
        }
        return command;
    }

    private static Vector2 ToScreen(Vector2 local, in Matrix4x4 toWorld, in WorldToScreen camera, int screenHeight)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), toWorld);
        var screen = camera.Apply(world);
        return new Vector2(screen.X, screenHeight - screen.Y);
    }

    private readonly record struct SortKey(float Depth, int Order, long Index, SpriteRenderer Renderer);

    // A cached delegate over a span: sorting an array with an IComparer makes a new delegate on every call, and this
    // sort runs each frame.
    private static readonly Comparison<SortKey> BackToFront = static (a, b) =>
    {
        // Operands are swapped for descending depth: 5 sorts before 2.
        var byDepth = b.Depth.CompareTo(a.Depth);
        if (byDepth != 0)
        {
            return byDepth;
        }

        // The reverse of PhysicsWorld's hit order, so the sprite drawn last is hit first. The
        // index also settles ties, which this unstable sort would otherwise leave in any order.
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Index.CompareTo(b.Index);
    };
}
