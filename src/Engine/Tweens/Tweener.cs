using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tweens;

/// <summary>
/// The scene's tweens: move, scale, punch-scale, alpha fade and float value, each with one target. Tweens advance
/// in the routine-and-tween step (step 5) and their callbacks run there, on the main thread. A tween made during a
/// frame starts advancing in the next frame; one of duration 0 takes its end value at once and completes then.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> tweens = new();
    private readonly GameTime time;

    internal Tweener(GameTime time) => this.time = time;

    /// <summary>The easing of every tween that does not choose its own.</summary>
    public Func<float, float> DefaultEase { get; set; } = Ease.OutQuad;

    public int Count => tweens.Count;

    /// <summary>Moves a transform's world position to an end point.</summary>
    public Tween Move(Transform target, Vector3 end, float duration)
    {
        var start = target.Position;
        return Add(target, duration, DefaultEase, p => target.Position = Vector3.Lerp(start, end, p), () => !target.SceneObject.IsDestroyed);
    }

    /// <summary>Scales a transform's local scale to (v, v, v).</summary>
    public Tween Scale(Transform target, float end, float duration)
    {
        var start = target.LocalScale;
        var to = new Vector3(end);
        return Add(target, duration, DefaultEase, p => target.LocalScale = Vector3.Lerp(start, to, p), () => !target.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Swells the local scale towards start + punch and back, ending exactly at the start scale. Vibrato adds
    /// that many extra swings; elasticity (0 to 1) is how far the swings overshoot back past the start.
    /// </summary>
    public Tween PunchScale(Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var start = target.LocalScale;
        return Add(target, duration, Ease.Linear, p => target.LocalScale = start + punch * PunchEnvelope(p, vibrato, elasticity),
            () => !target.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Fades the alpha of a sprite renderer, interface image or label. A new fade ends any older fade of the same
    /// target (on-end runs, on-complete does not): the alpha asked for last is the one the target ends at, however
    /// long the older fade had still to run.
    /// </summary>
    public Tween Fade(IColored target, float endAlpha, float duration)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i] is { Fades: true, IsAlive: true } older && ReferenceEquals(older.Target, target))
            {
                older.Kill();
            }
        }

        var startAlpha = target.Color.A;
        var owner = target as Component;
        var fade = Add(target, duration, DefaultEase, p => target.Color = target.Color.WithAlpha(startAlpha + (endAlpha - startAlpha) * p),
            () => owner == null || !owner.SceneObject.IsDestroyed);
        fade.Fades = true;
        return fade;
    }

    /// <summary>
    /// Tweens a float reached through a getter and a setter (a camera's orthographic size); target names what
    /// is-tweening asks about.
    /// </summary>
    public Tween Value(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        var start = getter();
        var owner = target as Component;
        return Add(target ?? setter, duration, DefaultEase, p => setter(start + (end - start) * p), () => owner == null || !owner.SceneObject.IsDestroyed);
    }

    /// <summary>Whether any live tween has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in tweens)
        {
            if (tween.IsAlive && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every live tween of a target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var tween in tweens.ToArray())
        {
            if (tween.IsAlive && ReferenceEquals(tween.Target, target)) { tween.Kill(complete); killed++; }
        }

        return killed;
    }

    internal void Step()
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.CreatedFrame < time.FrameCount)
            {
                tween.Advance(time.DeltaTime);
            }
        }
        tweens.RemoveAll(t => !t.IsAlive);
    }

    private Tween Add(object target, float duration, Func<float, float> ease, Action<float> apply, Func<bool> alive)
    {
        var tween = new Tween(target, duration, ease, apply, alive, time.FrameCount);
        if (tween.Duration <= 0f)
        {
            apply(1f);
        }

        tweens.Add(tween);
        return tween;
    }

    /// <summary>0 at both ends; one swell for vibrato 0, damped swings for more.</summary>
    internal static float PunchEnvelope(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var swings = 1 + Math.Max(0, vibrato);
        var wave = MathF.Sin(MathF.PI * swings * t);
        if (wave < 0f)
        {
            wave *= Math.Clamp(elasticity, 0f, 1f);
        }

        return swings == 1 ? wave : wave * (1f - t);
    }
}
