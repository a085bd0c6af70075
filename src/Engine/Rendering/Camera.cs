using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// The orthographic camera, looking along +z from its object's position. With a reference resolution set, the
/// reference area (the largest centred rectangle of that aspect that fits the window) shows the same world
/// rectangle at every window size; screen points outside it continue the same scale, into the letterbox bands.
/// Screen points are pixels with x from the left, y from the bottom, and z the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 2.88f;

    /// <summary>
    /// The design resolution in pixels, which the game hands over; null fits the world height to the window.
    /// </summary>
    public Vector2? ReferenceResolution { get; set; }

    public int ScreenWidth => LiveScene.Backend.ScreenWidth;
    public int ScreenHeight => LiveScene.Backend.ScreenHeight;

    protected override void OnCreated()
    {
        LiveScene.MainCamera ??= this;
    }

    protected override void OnDestroyed()
    {
        if (Scene?.MainCamera == this)
        {
            Scene.MainCamera = null;
        }
    }

    /// <summary>
    /// The reference area in pixels: its size is the reference resolution times the fitting scale, rounded half to
    /// even; it sits centred, each band being the leftover halved with integer division.
    /// </summary>
    public ScreenArea ReferenceArea => ScreenArea.Fit(ScreenWidth, ScreenHeight, ReferenceResolution);

    /// <summary>Screen pixels per world unit at the current orthographic size.</summary>
    public float PixelsPerUnit => ReferenceArea.Height / (2f * OrthographicSize);

    /// <summary>
    /// The world width and height the whole window shows, bands included, at the current orthographic size.
    /// </summary>
    public Vector2 ViewSize => ViewSizeAt(OrthographicSize);

    /// <summary>
    /// The world width and height the whole window shows at an orthographic size: a layer sized to the rest size
    /// still covers the window when the camera closes in.
    /// </summary>
    public Vector2 ViewSizeAt(float orthographicSize)
    {
        var area = ReferenceArea;
        if (area.Height <= 0)
        {
            return Vector2.Zero;
        }

        var unitsPerPixel = 2f * orthographicSize / area.Height;
        return new Vector2(ScreenWidth * unitsPerPixel, ScreenHeight * unitsPerPixel);
    }

    /// <summary>Where the camera maps world points now.</summary>
    public WorldToScreen Projection => new(Transform.Position, PixelsPerUnit, new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.5f));

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.Apply(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(cam.X + (screen.X - ScreenWidth * 0.5f) / ppu, cam.Y + (screen.Y - ScreenHeight * 0.5f) / ppu, cam.Z + screen.Z);
    }
}
