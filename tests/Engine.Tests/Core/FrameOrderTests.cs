/*
 * Compares the lines that components write into a Journal with the expected order of a frame. A
 * test creates objects in a TestScene, runs frames with Step and reads the journal, where a line
 * is the label, a colon and the entry point. Drain empties the journal as it reads, so each assert
 * covers just the steps since the last one. Journal and label are usually set after AddComponent,
 * so lines a probe writes before that go to its own default journal and are not seen here.
 */
using System.Collections;
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;

namespace RainbowRooms.Engine.Tests.Core;

/// <summary>
/// The order of one frame's steps, and when a component created, inactive or paused gets its entry points.
/// </summary>
public class FrameOrderTests
{
    [Fact]
    public void OneFrame_RunsItsStepsInTheDocumentedOrder()
    {
        using var t = new TestScene();
        var journal = new Journal();
        var target = t.Scene.CreateObject("Target");
        // The 1 x 1 box around the origin gives the press at Vector3.Zero something to hit.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var probe = target.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "A";
        // This frame uses up A's first tick, so in the measured frame only B has one.
        t.Step();
        journal.Drain();

        var late = t.Scene.CreateObject("Late").AddComponent<Probe>();
        late.Journal = journal;
        late.Label = "B";
        t.Backend.PressPointer(t.ToScreen(Vector3.Zero));
        t.Scene.MainThread.Enqueue(Note(journal, "queued"));
        t.Scene.Routines.Start(AfterOneFrame(journal, "routine"));
        t.Scene.Tweens.Value(() => 0f, _ => { }, 1f, 0f).OnComplete(() => journal.Lines.Add("tween"));
        // A asks for its own destruction in the late tick but still gets its gui call. The
        // disabled and destroyed lines come at the end of the frame.
        probe.OnLateTickAction = p => p.SceneObject.Destroy();
        journal.Drain();

        t.Step();

        Assert.Equal(new[]
        {
            "A:press", "B:first", "A:tick", "B:tick", "queued", "routine", "tween", "A:late", "B:late", "A:gui", "B:gui",
            "A:disabled", "A:destroyed",
        }, journal.Lines);
    }

    [Fact]
    public void ComponentCreatedDuringATick_StartsOnTheNextFrame()
    {
        using var t = new TestScene();
        var journal = new Journal();
        var spawner = t.Scene.CreateObject("Spawner").AddComponent<Probe>();
        spawner.Journal = journal;
        spawner.Label = "S";
        // The child appears while first ticks are being run, and must stay out of that whole
        // frame, including its late and gui passes.
        spawner.OnFirstTickAction = p =>
        {
            var child = t.Scene.CreateObject("Child").AddComponent<Probe>();
            child.Journal = journal;
            child.Label = "C";
        };
        journal.Drain();

        t.Step();
        Assert.Equal(new[] { "S:first", "S:tick", "S:late", "S:gui" }, journal.Drain());
        t.Step();
        // C:first comes before S:tick because first ticks run ahead of the ordinary ticks, even
        // for a newer component.
        Assert.Equal(new[] { "C:first", "S:tick", "C:tick", "S:late", "C:late", "S:gui", "C:gui" }, journal.Drain());
    }

    [Fact]
    public void InactiveObject_DelaysCreationUntilActivatedAndGetsNoTicks()
    {
        using var t = new TestScene();
        var journal = new Journal();
        var obj = new SceneObject("Sleeper");
        // Switched off before it enters the scene, so that the copy made by Instantiate is
        // inactive from the start.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "Z";
        t.Scene.Instantiate(obj);
        t.Step(2);
        Assert.Empty(journal.Lines);

        // Instantiate puts a copy in the scene, so the copy is looked up by name; obj is still the
        // template.
        var live = t.Scene.Find("Sleeper")!;
        live.SetActive(true);
        // Both lines are there before any Step: activation itself calls the two entry points.
        Assert.Equal(new[] { "Z:created", "Z:enabled" }, journal.Drain());
        t.Step();
        Assert.Equal(new[] { "Z:first", "Z:tick", "Z:late", "Z:gui" }, journal.Drain());
        live.SetActive(false);
        t.Step();
        Assert.Equal(new[] { "Z:disabled" }, journal.Drain());
    }

    [Fact]
    public void PauseAndResume_ReachEveryLiveComponent()
    {
        using var t = new TestScene();
        var journal = new Journal();
        foreach (var label in new[] { "A", "B" })
        {
            var p = t.Scene.CreateObject(label).AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
        }
        t.Step();
        journal.Drain();
        t.Backend.SetPaused(true);
        t.Step();
        // The filter drops tick lines, so the test says nothing about which passes run during a
        // pause. It would drop "resumed" as well.
        Assert.Equal(new[] { "A:paused", "B:paused" }, journal.Drain().Where(l => l.Contains("pause")));
        t.Backend.SetPaused(false);
        t.Step();
        Assert.Contains("A:resumed", journal.Lines);
    }

    [Fact]
    public void EachComponentGetsThePassesItsTypeOverrides_InheritedOnesIncluded_InCreationOrder()
    {
        using var t = new TestScene();
        var journal = new Journal();
        // Journals are given before the components are added, so creation lines land in the shared
        // journal too and have to be drained after the first step.
        var all = new Probe { Label = "A", Journal = journal };
        var lateOnly = new LateOnly { Journal = journal };
        var inherited = new InheritedTick { Journal = journal };
        foreach (var (name, component) in new (string, Component)[] { ("A", all), ("L", lateOnly), ("I", inherited) })
        {
            t.Scene.CreateObject(name).AddComponent(component);
        }
        t.Step();
        journal.Drain();

        t.Step();

        // The passes run one after another over the components: ticks, then late ticks, then gui.
        // L has no tick line as it overrides only the late tick.
        Assert.Equal(new[] { "A:tick", "I:tick", "A:late", "L:late", "A:gui" }, journal.Lines);
    }

    [Fact]
    public void ComponentsKeptAwayBeforeTheirFirstTick_GetItOnceWhenBack_InCreationOrder()
    {
        using var t = new TestScene();
        var journal = new Journal();
        Probe Make(string label)
        {
            var p = t.Scene.CreateObject(label).AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            return p;
        }

        // A stays on throughout and shows that three steps give a single first tick. B is held
        // back by its own flag, C by its object.
        var a = Make("A");
        var disabled = Make("B");
        disabled.Enabled = false;
        var hidden = Make("C");
        hidden.SceneObject.SetActive(false);
        t.Step(3);
        Assert.Equal(new[] { "A:first" }, journal.Drain().Where(l => l.EndsWith(":first")));

        // C comes back before B, yet B:first is expected first: creation order decides, not the
        // order of return.
        hidden.SceneObject.SetActive(true);
        disabled.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "B:first", "C:first" }, journal.Drain().Where(l => l.EndsWith(":first")));

        // Going off and on again must not bring a second first tick. The C:tick line shows that C
        // really is running again.
        hidden.SceneObject.SetActive(false);
        hidden.SceneObject.SetActive(true);
        t.Step(2);
        Assert.DoesNotContain(journal.Lines, l => l.EndsWith(":first"));
        Assert.Contains("C:tick", journal.Lines);
    }

    private sealed class LateOnly : Component
    {
        public Journal Journal { get; init; } = new();
        protected override void OnLateTick() => Journal.Lines.Add("L:late");
    }

    private class TickingBase : Component
    {
        public Journal Journal { get; init; } = new();
        protected override void OnTick() => Journal.Lines.Add("I:tick");
    }

    /// <summary>
    /// Declares nothing itself, so its tick is found only if overrides in base classes count.
    /// </summary>
    private sealed class InheritedTick : TickingBase;

    /// <summary>
    /// An iterator's body does not run when it is called, so the line is written when the queue
    /// runs it, not at Enqueue.
    /// </summary>
    private static IEnumerator Note(Journal journal, string line)
    {
        journal.Lines.Add(line);
        yield break;
    }

    /// <summary>
    /// The line is written on the second advance, after the single yield has been waited out.
    /// </summary>
    private static IEnumerator AfterOneFrame(Journal journal, string line)
    {
        yield return null;
        journal.Lines.Add(line);
    }
}
