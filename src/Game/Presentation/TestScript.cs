using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// Stretches its sprite to fill the screen (a backdrop), keeping the picture's aspect when asked; with
/// ExecuteOnUpdate it refits every frame, so it follows a resized window.
/// </summary>
public sealed class TestScript : Component
{
    public bool KeepAspectRatio = true;
    public bool ExecuteOnUpdate = true;

    protected override void OnFirstTick() => Fit();

    protected override void OnTick()
    {
        if (ExecuteOnUpdate)
        {
            Fit();
        }
    }

    private void Fit()
    {
        Transform.LocalScale = Vector3.One;
        if (GetComponent<SpriteRenderer>()?.Sprite is not { } sprite || LiveScene.MainCamera is not { } camera)
        {
            return;
        }

        Transform.LocalScale = FitScale(sprite.Size.X, sprite.Size.Y, camera.ViewSize.Y, camera.ScreenWidth, camera.ScreenHeight, KeepAspectRatio);
    }

    /// <summary>
    /// The scale that covers a view of worldH world units high (the whole window's) on a screen of the given pixels.
    /// </summary>
    public static Vector3 FitScale(float w, float h, float worldH, int screenWidth, int screenHeight, bool keepAspect)
    {
        var worldW = worldH / screenHeight * screenWidth;
        var sx = worldW / w;
        var sy = worldH / h;
        if (!keepAspect)
        {
            return new Vector3(sx, sy, 1);
        }

        return sx > sy ? new Vector3(sx, sx * h / w, 1) : new Vector3(sy * w / h, sy, 1);
    }
}
