using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// Black letterbox bars over the bands outside the reference area, so the game shows only the reference area: each
/// one solid colour, the black picture's, with no seams. They follow every change of the window size. While the camera is zoomed in (below size 2) no bar is drawn, and in the
/// X-ray view and the face zoom the top and bottom bars are left out.
/// </summary>
public sealed class GUIManager : Component
{
    public const float SmallestBarredSize = 2f;

    public Texture? blackTexture;
    // NOTE: rectLeft is the bar drawn at the right edge and rectRight the one at the left; the names stay as the
    // game has always had them.
    public (float X, float Y, float Width, float Height) rectLeft, rectRight, rectTop, rectBottom;
    private (int Width, int Height) measuredFor;

    protected override void OnFirstTick()
    {
        blackTexture = LiveScene.Resources.LoadTexture("Other/black")?.Plain();
        Measure();
    }

    protected override void OnImmediateGui()
    {
        var camera = LiveScene.MainCamera!;
        if (measuredFor != (camera.ScreenWidth, camera.ScreenHeight))
        {
            Measure();
        }

        if (blackTexture == null || camera.OrthographicSize < SmallestBarredSize)
        {
            return;
        }

        Draw(rectLeft);
        Draw(rectRight);
        if (CharacterManager.instance.IsZoomingFace() || CharacterManager.instance.IsInternalOrgans())
        {
            return;
        }

        Draw(rectTop);
        Draw(rectBottom);
    }

    private void Measure()
    {
        var camera = LiveScene.MainCamera!;
        var (w, h) = (camera.ScreenWidth, camera.ScreenHeight);
        measuredFor = (w, h);
        var sw = GeneralData.GetSideWidth();
        var sh = GeneralData.GetSideHeight();
        rectLeft = (w - sw, 0, sw, h);
        rectRight = (0, 0, sw, h);
        rectTop = (0, 0, w, sh);
        rectBottom = (0, h - sh, w, sh);
    }

    // The rectangle is also the texture area, so the small black texture tiles over the bar (all of one colour, so
    // the tiles meet without a seam).
    private void Draw((float X, float Y, float Width, float Height) r) =>
        LiveScene.Gui.DrawTexture(blackTexture!, r.X, r.Y, r.Width, r.Height, r.X, r.Y, r.Width, r.Height);
}
