namespace RainbowRooms.Engine.Tweens;

/// <summary>Easing curves: pure functions of time from 0 to 1 to progress from 0 to 1.</summary>
public static class Ease
{
    public static float Linear(float t) => t;
    public static float OutQuad(float t) => t * (2f - t);
}
