using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Presentation;

/// The room's dark overlay: stretched over the screen, and hit by taps exactly while it is visible. It follows every
/// change of the window size, so it keeps covering the screen in a resizable window.
public sealed class DarkScreen : Component
{
    public SpriteRenderer spriteRenderer = null!;
    public BoxCollider2D collider = null!;
    private (int Width, int Height) fittedTo;
    private float restSize;

    protected override void OnFirstTick()
    {
        spriteRenderer = GetComponent<SpriteRenderer>()!;
        collider = GetComponent<BoxCollider2D>()!;
        restSize = LiveScene.MainCamera!.OrthographicSize;
        Fit();
    }

    protected override void OnTick()
    {
        var camera = LiveScene.MainCamera!;
        // Refit after a window resize, but only with the camera at rest: fitted to a zoomed view, the overlay would
        // leave the rest of the room uncovered when the camera comes back.
        if (fittedTo != (camera.ScreenWidth, camera.ScreenHeight) && camera.OrthographicSize == restSize) Fit();
        var alpha = spriteRenderer.Color.A;
        if (alpha > 0f && !collider.Enabled) collider.Enabled = true;
        else if (alpha == 0f && collider.Enabled) collider.Enabled = false;
    }

    private void Fit()
    {
        var camera = LiveScene.MainCamera!;
        fittedTo = (camera.ScreenWidth, camera.ScreenHeight);
        GeneralData.ResizeSpriteToScreen(SceneObject, camera, 1, 1);
    }
}
