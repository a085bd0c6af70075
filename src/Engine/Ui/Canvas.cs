using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// The root of an interface layer drawn over the scene. Positions below it are canvas units: reference pixels with
/// the origin at the centre of the screen and y upwards; the canvas scales with the reference area, so the
/// interface keeps its layout at every window size. Canvases draw in SortingOrder, then creation order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    protected override void OnEnabled() => LiveScene.Ui.Add(this);
    protected override void OnDisabled() => Scene?.Ui.Remove(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var camera = LiveScene.MainCamera;
            if (camera?.ReferenceResolution is not { } reference || reference.Y <= 0)
            {
                return 1f;
            }

            return camera.ReferenceArea.Height / reference.Y;
        }
    }

    /// <summary>Canvas units to screen pixels (x from the left, y from the bottom).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var backend = LiveScene.Backend;
        return new Vector2(backend.ScreenWidth * 0.5f, backend.ScreenHeight * 0.5f) + canvasPoint * ScaleFactor;
    }
}
