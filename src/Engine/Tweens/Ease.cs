namespace RainbowRooms.Engine.Tweens;

/// Easing curves: pure functions of time from 0 to 1 to progress from 0 to 1.
public static class Ease
{
    public static float Linear(float t) => t;
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => t * (2f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
    public static float OutCubic(float t) { var u = 1f - t; return 1f - u * u * u; }
}
