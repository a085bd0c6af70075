/*
 * Builds small object trees and checks what the scene graph makes of them. Trees come about in
 * three ways: CreateObject makes an object in the scene, Instantiate copies a detached template
 * into it, and Add takes a detached tree in as it is. Tests of destruction act from inside a
 * Probe's tick, because the state during the frame differs from the state after Step returns.
 * Linker serves the copying and adding tests as a component with references that can be checked on
 * both sides.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Core;

/// <summary>
/// The scene graph: destruction at the end of the frame, templates and their copies, active state, sibling order,
/// path lookup, component removal and rotations.
/// </summary>
public class SceneGraphTests
{
    [Fact]
    public void DestroyedObject_StaysAChildUntilTheEndOfTheFrame()
    {
        using var t = new TestScene();
        var holder = t.Scene.CreateObject("Holder");
        var old = t.Scene.CreateObject("Old", holder.Transform);
        var journal = new Journal();
        var probe = t.Scene.CreateObject("Grandchild", old.Transform).AddComponent<Probe>();
        probe.Journal = journal;
        var seenDuringFrame = new List<string>();
        var driver = t.Scene.CreateObject("Driver").AddComponent<Probe>();
        // Acts on the first tick only; the count guard keeps a later tick from destroying and
        // creating again.
        driver.OnTickAction = _ =>
        {
            if (seenDuringFrame.Count > 0)
            {
                return;
            }

            old.Destroy();
            // Fresh is appended behind Old, which is still a child, and then moved to the front.
            // That gives Fresh, Old during the frame and Fresh alone after it.
            var fresh = t.Scene.CreateObject("Fresh", holder.Transform);
            fresh.Transform.SetAsFirstSibling();
            seenDuringFrame.AddRange(holder.Transform.Children.Select(c => c.SceneObject.Name));
        };
        t.Step();

        Assert.Equal(new[] { "Fresh", "Old" }, seenDuringFrame);
        Assert.Equal(new[] { "Fresh" }, holder.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(old.IsDestroyed);
        Assert.True(probe.SceneObject.IsDestroyed);
        // The probe sits one level below the destroyed object, so this shows that destruction
        // reaches descendants, and reaches them once. Its label is empty, hence the match on the
        // ending.
        Assert.Equal(1, journal.Lines.Count(l => l.EndsWith(":destroyed")));
    }

    [Fact]
    public void ADestroyedObject_StillExistsUntilTheEndOfTheFrame()
    {
        using var t = new TestScene();
        var doomed = t.Scene.CreateObject("Doomed");
        (bool Pending, bool Exists, bool Destroyed)? during = null;
        var driver = t.Scene.CreateObject("Driver").AddComponent<Probe>();
        driver.OnTickAction = _ =>
        {
            // Keeps the values of the first tick, since a later one would overwrite them.
            if (during != null)
            {
                return;
            }

            doomed.Destroy();
            during = (doomed.IsDestroyPending, doomed.Exists, doomed.IsDestroyed);
        };
        t.Step();

        // During the frame the object is marked for destruction but still exists; once Step
        // returns, both answers have turned round.
        Assert.Equal((true, true, false), during);
        Assert.Equal((false, true), (doomed.Exists, doomed.IsDestroyed));
    }

    [Fact]
    public void Instantiate_KeepsNamesLocalPlacementAndPointsReferencesAtTheCopies()
    {
        using var t = new TestScene();
        // The template is built outside any scene, so its components are not created:
        // linker.Created is still false at the end.
        var template = new SceneObject("Kitchen", "Room");
        var items = new SceneObject("Items");
        items.Transform.SetParent(template.Transform);
        var chair = new SceneObject("Chair1", "ColorItem");
        chair.Transform.SetParent(items.Transform);
        chair.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0f);
        chair.Transform.LocalScale = new Vector3(2, 2, 1);
        var hidden = new SceneObject("Sparkle");
        hidden.SetActive(false);
        hidden.Transform.SetParent(chair.Transform);
        var linker = template.AddComponent<Linker>();
        // Points at an object inside the template. The copy must point at its own chair, not at
        // this one.
        linker.Target = chair.Transform;
        linker.Names.Add("Chair1");
        var hiddenProbe = hidden.AddComponent<Probe>();
        hiddenProbe.Label = "sparkle";
        // The static lambda captures nothing and is handed its target as l. A captured linker
        // would stay the template's, and the copy's event would then count on the wrong object.
        linker.Pressed.Bind(linker, static (l, n) => l.Hits += n);

        var holder = t.Scene.CreateObject("Holder");
        // The objects between holder and chair keep their default placement, so the chair's world
        // position is the plain sum: 10 + 1.5 = 11.5, 0 - 0.5 = -0.5 and 42.15 + 0 = 42.15.
        holder.Transform.Position = new Vector3(10, 0, 42.15f);
        var copy = t.Scene.Instantiate(template, holder.Transform);

        Assert.Equal("Kitchen", copy.Name);
        Assert.Equal("Room", copy.Tag);
        var copiedChair = copy.Transform.Find("Items/Chair1")!;
        Assert.Equal(new Vector3(1.5f, -0.5f, 0f), copiedChair.LocalPosition);
        Assert.Equal(new Vector3(11.5f, -0.5f, 42.15f), copiedChair.Position);
        Assert.Equal(new Vector3(2, 2, 1), copiedChair.LocalScale);
        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.Same(copiedChair, copiedLinker.Target);
        // The copy needs a list of its own with equal content; with a shared list, a change to one
        // would show in the other.
        Assert.NotSame(linker.Names, copiedLinker.Names);
        Assert.Equal(new[] { "Chair1" }, copiedLinker.Names);
        Assert.True(copiedLinker.Created);
        Assert.False(linker.Created);

        // Raised on the copy alone: 3 hits there and 0 on the template prove that the binding
        // moved to the copy.
        copiedLinker.Pressed.Invoke(3);
        Assert.Equal(3, copiedLinker.Hits);
        Assert.Equal(0, linker.Hits);

        var copiedSparkle = copiedChair.Find("Sparkle")!.SceneObject;
        Assert.False(copiedSparkle.ActiveSelf);
        Assert.DoesNotContain("sparkle:created", copiedSparkle.GetComponent<Probe>()!.Journal.Lines);
    }

    [Fact]
    public void AddingADetachedTree_PutsThatVeryTreeInTheScene_WithItsConfigurationSeenAtCreation()
    {
        using var t = new TestScene();
        var built = new SceneObject("Manager");
        var linker = built.AddComponent<Linker>();
        linker.Names.Add("configured");
        var seen = new List<string>();
        // Runs inside OnCreated, so it records what the component could see at that moment. Both
        // the names and this callback are set before the tree enters the scene.
        linker.OnCreatedAction = l => seen.AddRange(l.Names);

        Assert.Same(built, t.Scene.Add(built));

        Assert.True(linker.Created);
        Assert.Equal(new[] { "configured" }, seen);
        Assert.Same(built, t.Scene.Find("Manager"));
        // The tree already belongs to the scene, so adding it again is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => t.Scene.Add(built));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsEveryAncestor()
    {
        using var t = new TestScene();
        var root = t.Scene.CreateObject("Root");
        var mid = t.Scene.CreateObject("Mid", root.Transform);
        var leaf = t.Scene.CreateObject("Leaf", mid.Transform);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The object's own flag does not change when an ancestor is switched off.
        Assert.True(leaf.ActiveSelf);
        mid.SetActive(false);
        // Root is on again but mid is off, so the leaf stays inactive: one inactive ancestor is
        // enough.
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void SiblingIndexAndPathLookup()
    {
        using var t = new TestScene();
        var bar = t.Scene.CreateObject("starBar");
        var container = t.Scene.CreateObject("bar_text_container", bar.Transform);
        var text = t.Scene.CreateObject("star_text", container.Transform);
        var icon = t.Scene.CreateObject("star_icon", bar.Transform);
        // A path given to a transform starts at its children, while a path given to the scene, as
        // below, starts with the name of the root object.
        Assert.Same(text.Transform, bar.Transform.Find("bar_text_container/star_text"));
        Assert.Null(bar.Transform.Find("bar_text_container/missing"));
        // The container was created first and has index 0. The text is the container's child, so
        // it does not count among the bar's.
        Assert.Equal(1, icon.Transform.SiblingIndex);
        icon.Transform.SetAsFirstSibling();
        Assert.Equal(0, icon.Transform.SiblingIndex);
        Assert.Same(text, t.Scene.Find("starBar/bar_text_container/star_text"));
    }

    [Fact]
    public void RemovedComponent_IsGoneAtOnceAndAReplacementIsFound()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Character");
        var first = obj.AddComponent<SpriteRenderer>();
        // No Step follows, so the removal has to take effect at once, unlike the destruction of an
        // object.
        obj.RemoveComponent(first);
        var second = obj.AddComponent<SpriteRenderer>();
        Assert.Same(second, obj.GetComponent<SpriteRenderer>());
        Assert.Single(obj.GetComponents<SpriteRenderer>());
    }

    [Fact]
    public void EulerAngles_RotateAboutZThenXThenY()
    {
        using var t = new TestScene();
        var obj = t.Scene.CreateObject("Spinner");
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn about Z takes the point (1, 0, 0) to (0, 1, 0).
        var p = obj.Transform.TransformPoint(new Vector3(1, 0, 0));
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        // Replaces the earlier angles. With 60 degrees about Y alone, x becomes cos 60 = 0.5; if
        // the turn about Z were still in force, x would be 0.
        obj.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        Assert.Equal(0.5f, obj.Transform.TransformPoint(new Vector3(1, 0, 0)).X, 4);
    }

    /// <summary>
    /// A component with the kinds of fields a copy must re-point: a transform, a list and a bound event.
    /// </summary>
    private sealed class Linker : Component
    {
        public Transform? Target;
        public List<string> Names = new();
        public SceneEvent<int> Pressed = new();
        public int Hits;
        public bool Created;
        /// <summary>
        /// Called from OnCreated after Created is set, so a test can look at the component at that
        /// point.
        /// </summary>
        public Action<Linker>? OnCreatedAction;

        protected override void OnCreated()
        {
            Created = true;
            OnCreatedAction?.Invoke(this);
        }
    }
}
