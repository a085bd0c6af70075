using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// The room's dark overlay: stretched over the whole window, and hit by taps exactly while it is visible. It is sized
/// to the camera's view at rest, which holds the closer views of the X-ray and the face zoom, and it follows every
/// change of the window size at once, zoomed or not, so it keeps covering a resized window. The overlay is drawn in front of
/// the room, but the area that catches its taps lies just behind the room's items (a companion object, stretched
/// with it), so a tap on an item still reaches the item.
/// </summary>
public sealed class DarkScreen : Component
{
    public SpriteRenderer spriteRenderer = null!;
    public BoxCollider2D collider = null!;

    /// <summary>
    /// The object whose collider catches the overlay's taps; without one, the overlay's own collider does.
    /// </summary>
    public SceneObject? tapArea;
    private (int Width, int Height) fittedTo;
    private float restSize;

    protected override void OnFirstTick()
    {
        spriteRenderer = GetComponent<SpriteRenderer>()!;
        collider = (tapArea ?? SceneObject).GetComponent<BoxCollider2D>()!;
        restSize = LiveScene.MainCamera!.OrthographicSize;
        Fit();
    }

    protected override void OnTick()
    {
        var camera = LiveScene.MainCamera!;
        if (fittedTo != (camera.ScreenWidth, camera.ScreenHeight))
        {
            Fit();
        }

        var alpha = spriteRenderer.Color.A;
        if (alpha > 0f && !collider.Enabled)
        {
            collider.Enabled = true;
        }
        else if (alpha == 0f && collider.Enabled)
        {
            collider.Enabled = false;
        }
    }

    private void Fit()
    {
        var camera = LiveScene.MainCamera!;
        fittedTo = (camera.ScreenWidth, camera.ScreenHeight);
        GeneralData.ResizeSpriteToScreen(SceneObject, camera, 1, 1, restSize);
        if (tapArea != null)
        {
            var scale = Transform.LocalScale;
            var at = Transform.Position;
            tapArea.Transform.LocalScale = scale with { Z = 1f };
            tapArea.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, tapArea.Transform.Position.Z);
        }
    }
}
