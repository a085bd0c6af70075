namespace RainbowRooms.Engine.Tweens;

/// <summary>
/// One animation of one target over a duration: progress from 0 to 1 eased and applied every tween step. A
/// finished tween snaps to its end value before on-complete runs; on-end runs whenever the tween is removed,
/// after completing or when stopped early.
/// </summary>
public sealed class Tween
{
    // Game time sums float frame lengths; a 0.25 s tween must not miss its last frame by rounding.
    private const float TimeTolerance = 1e-4f;
    private readonly Action<float> apply;
    private readonly Func<bool> targetAlive;
    private Action? onComplete;
    private Action? onEnd;

    internal Tween(object target, float duration, Func<float, float> ease, Action<float> apply, Func<bool> targetAlive, int createdFrame)
    {
        CreatedFrame = createdFrame;
        Target = target;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        this.apply = apply;
        this.targetAlive = targetAlive;
    }

    public object Target { get; }

    /// <summary>
    /// The frame it was made in; it first advances in the frame after, so its whole duration is played.
    /// </summary>
    internal int CreatedFrame { get; }
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Func<float, float> Ease { get; }
    public TweenState State { get; internal set; } = TweenState.Waiting;
    public bool IsAlive => State is TweenState.Waiting or TweenState.Running;

    /// <summary>An alpha fade: a newer fade of its target ends it.</summary>
    internal bool Fades { get; set; }

    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    public Tween OnEnd(Action callback) { onEnd += callback; return this; }

    /// <summary>Stops the tween; with complete it first snaps to the end and runs on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive)
        {
            return;
        }

        if (complete && targetAlive()) { apply(1f); Finish(TweenState.Completed); }
        else
        {
            Finish(TweenState.Killed);
        }
    }

    internal void Advance(float delta)
    {
        if (!IsAlive)
        {
            return;
        }

        if (!targetAlive()) { Finish(TweenState.Killed); return; }
        State = TweenState.Running;
        Elapsed += delta;
        if (Elapsed + TimeTolerance >= Duration)
        {
            apply(1f);
            Finish(TweenState.Completed);
            return;
        }
        apply(Ease(Elapsed / Duration));
    }

    private void Finish(TweenState state)
    {
        State = state;
        if (state == TweenState.Completed)
        {
            onComplete?.Invoke();
        }

        onEnd?.Invoke();
    }
}
