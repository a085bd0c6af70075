using System.Numerics;

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// A camera's mapping from world points to screen points (pixels, y from the bottom, z the depth in front of it),
/// taken once and applied to many points: the frame's draw list maps four corners of every sprite.
/// </summary>
public readonly record struct WorldToScreen(Vector3 CameraPosition, float PixelsPerUnit, Vector2 ScreenCentre)
{
    public Vector3 Apply(Vector3 world) => new(ScreenCentre.X + (world.X - CameraPosition.X) * PixelsPerUnit,
        ScreenCentre.Y + (world.Y - CameraPosition.Y) * PixelsPerUnit, world.Z - CameraPosition.Z);
}
