using System.Numerics;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// Spins its object about the vertical axis at 100 degrees a second, whatever the frame rate (the intro's star).
/// </summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnFirstTick() => angle = Transform.LocalEulerAngles;

    protected override void OnTick()
    {
        angle.Y += DegreesPerSecond * LiveScene.Time.DeltaTime;
        Transform.LocalEulerAngles = angle;
    }
}
