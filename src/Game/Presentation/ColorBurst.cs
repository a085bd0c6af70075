using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Game.Presentation;

/// <summary>The burst of colour where an item is tapped: it grows and fades out, then removes itself.</summary>
public sealed class ColorBurst : Component
{
    public const float Seconds = 0.45f;
    public float StartScale = 0.4f;
    public float EndScale = 1.2f;

    protected override void OnFirstTick()
    {
        Transform.LocalScale = new System.Numerics.Vector3(StartScale);
        LiveScene.Tweens.Scale(Transform, EndScale, Seconds);
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            LiveScene.Tweens.Fade(renderer, 0f, Seconds).OnEnd(() => SceneObject.Destroy());
        }
        else
        {
            SceneObject.Destroy();
        }
    }
}
