namespace RainbowRooms.Engine.Tweens;

/// Where a tween is in its life.
public enum TweenState
{
    /// Created this frame; it starts advancing at the next tween step.
    Waiting,
    Running,

    /// Reached its end: snapped to the end value, on-complete then on-end have run.
    Completed,

    /// Stopped early (killed, or its target was destroyed): on-end has run, on-complete has not.
    Killed,
}
