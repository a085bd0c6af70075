/*
 * Runs tweens on a TestScene, whose clock moves 1/60 second for each stepped frame, so elapsed
 * times are exact frame counts. Tests start a tween through Scene.Tweens, attach callbacks, step
 * the scene, then read the target and the order of the calls. The rule running through them is
 * that OnEnd follows however a tween stops, while OnComplete is kept for reaching the end value.
 */
using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Tweens;

namespace RainbowRooms.Engine.Tests.Tweens;

/// <summary>
/// Tweens: the easing's table, the end value before on-complete, kills, destroyed targets, zero durations, chained
/// and competing fades, and the punch.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// The curve is 1 - (1 - t)²: at t = 0.25 that is 1 - 0.5625 = 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4375f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void OutQuad_MatchesItsTable(float t, float expected) => Assert.Equal(expected, Ease.OutQuad(t), 5);

    [Fact]
    public void Move_FollowsOutQuadAndSnapsToItsEndBeforeOnCompleteThenOnEnd()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Star");
        var calls = new List<string>();
        // The callback reads the position itself, so the recorded text proves that the end value
        // was in place before OnComplete ran.
        t.Scene.Tweens.Move(obj.Transform, new Vector3(4.68f, 2.435f, 0), 0.6f)
            .OnComplete(() => calls.Add($"complete at {obj.Transform.Position.X:0.000}"))
            .OnEnd(() => calls.Add("end"));

        t.StepSeconds(0.3f);
        // 0.3 seconds is 18 of 36 frames, and OutQuad(0.5) = 0.75, so X is about 3.51.
        Assert.Equal(4.68f * 0.75f, obj.Transform.Position.X, 2);
        Assert.True(t.Scene.Tweens.IsTweening(obj.Transform));
        t.StepSeconds(0.3f);
        Assert.Equal(new[] { "complete at 4.680", "end" }, calls);
        Assert.False(t.Scene.Tweens.IsTweening(obj.Transform));
    }

    [Fact]
    public void Kill_RunsOnEndOnly_AndKillWithCompleteRunsBoth()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Item");
        var calls = new List<string>();
        var tween = t.Scene.Tweens.Scale(obj.Transform, 2f, 1f).OnComplete(() => calls.Add("complete")).OnEnd(() => calls.Add("end"));
        t.Step(3);
        tween.Kill();
        Assert.Equal(new[] { "end" }, calls);
        Assert.Equal(TweenState.Killed, tween.State);
        // A plain kill leaves the scale where the last frame put it, short of the target.
        Assert.True(obj.Transform.LocalScale.X < 2f);

        calls.Clear();
        // No frame is stepped here: Kill(complete: true) sets the end value and runs both
        // callbacks before it returns.
        t.Scene.Tweens.Scale(obj.Transform, 3f, 1f).OnComplete(() => calls.Add("complete")).OnEnd(() => calls.Add("end")).Kill(complete: true);
        Assert.Equal(new[] { "complete", "end" }, calls);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void TweenOfADestroyedTarget_EndsWithoutTouchingIt()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Character");
        var ended = false;
        t.Scene.Tweens.Move(obj.Transform, new Vector3(0, 5, 0), 0.25f).OnComplete(() => Assert.Fail("completed")).OnEnd(() => ended = true);
        t.Step();
        obj.Destroy();
        t.Step();
        // Read one frame after the destroy, so that the next step would show any tween still
        // writing to the transform.
        var before = obj.Transform.Position;
        t.Step();
        Assert.True(ended);
        Assert.Equal(before, obj.Transform.Position);
    }

    /// <summary>
    /// The renderer and the transform belong to one scene object, yet count as separate targets:
    /// the key is the component, not its object.
    /// </summary>
    [Fact]
    public void IsTweening_AsksAboutOneTargetOnly()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("FaceItem");
        var renderer = obj.AddComponent<SpriteRenderer>();
        t.Scene.Tweens.Fade(renderer, 0.25f, 0.3f);
        Assert.True(t.Scene.Tweens.IsTweening(renderer));
        Assert.False(t.Scene.Tweens.IsTweening(obj.Transform));
        t.StepSeconds(0.3f);
        Assert.Equal(0.25f, renderer.Color.A, 4);
        Assert.False(t.Scene.Tweens.IsTweening(renderer));
    }

    [Fact]
    public void ZeroDuration_TakesItsValueAtOnceAndCompletesNextFrame()
    {
        using var t = new TestScene();
        var renderer = t.Scene.CreateObject("Logo").AddComponent<SpriteRenderer>();
        var completed = false;
        t.Scene.Tweens.Fade(renderer, 0f, 0f).OnComplete(() => completed = true);
        // The value is set inside the Fade call, but OnComplete waits for the next frame, which
        // leaves the caller time to attach it.
        Assert.Equal(0f, renderer.Color.A);
        Assert.False(completed);
        t.Step();
        Assert.True(completed);
    }

    [Fact]
    public void ChainedFades_AddUpToTheirDurations()
    {
        using var t = new TestScene();
        var renderer = t.Scene.CreateObject("Screen").AddComponent<SpriteRenderer>();
        renderer.Color = renderer.Color.WithAlpha(0);
        float? reachedAt = null;
        // The second fade starts inside the first one's OnEnd. Losing a frame at that hand-over
        // would give 76 frames, about 1.267 seconds, instead of 75 and 1.25.
        t.Scene.Tweens.Fade(renderer, 1f, 0.25f).OnEnd(() =>
            t.Scene.Tweens.Fade(renderer, 0f, 1f).OnEnd(() => reachedAt = t.Scene.Time.Time));
        var start = t.Scene.Time.Time;
        // 78 frames, three more than the chain needs.
        t.StepSeconds(1.3f);
        Assert.NotNull(reachedAt);
        Assert.Equal(1.25f, reachedAt!.Value - start, 3);
    }

    [Fact]
    public void ANewFade_EndsTheOlderFadeOfTheSameTarget_AndLeavesOtherTargetsFading()
    {
        using var t = new TestScene();
        var layer = t.Scene.CreateObject("Layer").AddComponent<SpriteRenderer>();
        var other = t.Scene.CreateObject("Other").AddComponent<SpriteRenderer>();
        other.Color = other.Color.WithAlpha(0);
        var calls = new List<string>();
        t.Scene.Tweens.Fade(layer, 0f, 0.5f).OnComplete(() => calls.Add("older complete")).OnEnd(() => calls.Add("older end"));
        t.Scene.Tweens.Fade(other, 1f, 0.5f);
        t.Step(3);

        t.Scene.Tweens.Fade(layer, 0.7f, 0.25f).OnEnd(() => calls.Add("newer end"));
        // The older fade ends during the new Fade call, without completing, before another frame
        // runs.
        Assert.Equal(new[] { "older end" }, calls);
        t.StepSeconds(0.6f);

        Assert.Equal(new[] { "older end", "newer end" }, calls);
        // The older fade would have finished later than the newer one and left alpha 0, so 0.7
        // shows that it no longer writes.
        Assert.Equal(0.7f, layer.Color.A, 4);
        Assert.Equal(1f, other.Color.A);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 0.5f)]
    [InlineData(3, 0.5f)]
    public void PunchScale_SwellsAndReturnsExactlyToTheStartScale(int vibrato, float elasticity)
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Nose");
        obj.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var peak = 0f;
        t.Scene.Tweens.PunchScale(obj.Transform, new Vector3(0.801f, 0.801f, 1f), 0.3f, vibrato, elasticity);
        // 20 frames outlast the punch's 18. The peak is sampled on each frame because the swell is
        // gone by the end.
        for (var i = 0; i < 20; i++)
        {
            t.Step();
            peak = MathF.Max(peak, obj.Transform.LocalScale.X);
        }
        // From 0.8, a peak above 1.2 means that at least about half of the 0.801 punch was added.
        Assert.True(peak > 1.2f, $"peak {peak}");
        // Compared without tolerance, so that repeated punches cannot make the scale drift.
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), obj.Transform.LocalScale);
    }
}
