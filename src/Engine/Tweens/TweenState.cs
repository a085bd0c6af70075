namespace RainbowRooms.Engine.Tweens;

/// <summary>Where a tween is in its life.</summary>
public enum TweenState
{
    /// <summary>Created this frame; it starts advancing at the next tween step.</summary>
    Waiting,
    Running,

    /// <summary>Reached its end: snapped to the end value, on-complete then on-end have run.</summary>
    Completed,

    /// <summary>Stopped early (killed, or its target was destroyed): on-end has run, on-complete has not.</summary>
    Killed,
}
