using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core.Internal;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Gestures;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Tweens;
using RainbowRooms.Engine.Ui;

namespace RainbowRooms.Engine.Core;

/// <summary>
/// The live scene and its frame loop. One frame, the same on every backend:
/// 1. poll input; update fingers; interface buttons; pointer press and release to the collider under the pointer;
/// 2. first tick of every component created since the last frame, in creation order;
/// 3. every-frame tick of every active component, in creation order; then the gesture events (swipes);
/// 4. the main-thread queue starts the routines handed to it since the last frame, in queued order;
/// 5. deferred routines step, then tweens advance (their callbacks run here);
/// 6. late tick of every active component;
/// 7. the immediate-mode interface pass, then the scene, the interface and that pass are drawn;
/// 8. what was destroyed during the frame is removed.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<Transform> roots = new();
    private readonly List<Component> components = new();
    private List<Component> pendingFirstTick = new();
    private List<Component> startingNow = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly DrawList frame = new();
    private long nextCreationIndex;
    private bool componentsRemoved;
    private SceneObject? pressTarget;
    private bool paused;

    public Scene(EngineServices services)
    {
        Backend = services.Backend;
        Resources = services.Resources;
        Preferences = services.Preferences;
        Log = services.Log;
        Random = services.Random;
        Audio = Backend.CreateAudio(() => Time.Time);
        Routines = new RoutineRunner(Time);
        MainThread = new MainThreadQueue(Routines);
        Tweens = new Tweener(Time);
        Ui = new UiSystem(this);
        Gestures = new GestureSystem(Ui);
        Input = new InputState();
        Active = this;
    }

    /// <summary>
    /// The scene that is running; the game's static helpers reach the camera, screen and services through it.
    /// </summary>
    public static Scene? Active { get; private set; }

    public GameTime Time { get; } = new();
    public IBackend Backend { get; }
    public Resources Resources { get; }
    public IPreferences Preferences { get; }
    public Log Log { get; }
    public IRandom Random { get; }
    public IAudioBackend Audio { get; }
    public Camera? MainCamera { get; internal set; }
    public PhysicsWorld Physics { get; } = new();
    public GestureSystem Gestures { get; }
    public UiSystem Ui { get; }
    public ImmediateGui Gui { get; } = new();
    public Tweener Tweens { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; }
    internal SceneRenderer Renderer { get; } = new();

    /// <summary>What the window reported for the current frame.</summary>
    public InputState Input { get; private set; }

    /// <summary>The draw commands of the last frame drawn.</summary>
    public DrawList LastFrame => frame;

    /// <summary>
    /// Tests turn this on so a fault in a component fails the test; the game logs the fault and plays on.
    /// </summary>
    public bool ThrowComponentErrors { get; set; }

    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;
    public IReadOnlyList<Transform> Roots => roots;

    public SceneObject CreateObject(string name, Transform? parent = null, string tag = "")
    {
        var obj = new SceneObject(name, tag);
        if (parent != null)
        {
            obj.Transform.SetParent(parent);
        }
        else
        {
            AddRoot(obj.Transform);
        }

        return obj;
    }

    /// <summary>
    /// A fresh copy of a stored template under the parent (null: a root), keeping the template's local placement as
    /// placement relative to the parent, as the last child. Its components' OnCreated run at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Add(ObjectCloner.Clone(template), parent);

    /// <summary>
    /// Puts a detached tree (built with `new SceneObject` and configured) into the scene itself, not a copy, under the
    /// parent (null: a root). Its components' OnCreated run at once, so they already see their configuration.
    /// </summary>
    public SceneObject Add(SceneObject detached, Transform? parent = null)
    {
        if (detached.Scene != null)
        {
            throw new InvalidOperationException($"'{detached.Name}' is already in a scene");
        }

        if (parent != null)
        {
            detached.Transform.SetParent(parent);
        }
        else
        {
            AddRoot(detached.Transform);
        }

        return detached;
    }

    /// <summary>
    /// Destroys the object and its subtree at the end of this frame; until then it stays where it is.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Scene != this || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>The object at a slash path from a root ("Canvas/Hud/Stars"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.SceneObject.Name != rootName)
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Runs one frame of the given length (see the order at the top of this file).</summary>
    public void RunFrame(float deltaSeconds)
    {
        Active = this;
        Time.Advance(deltaSeconds);

        Input = Backend.PollInput();
        if (Input.Paused != paused)
        {
            paused = Input.Paused;
            ForEachLive(static (c, p) => c.RunPaused(p), paused);
        }
        Gestures.Update(Input, deltaSeconds, ScreenWidth, ScreenHeight);
        Ui.HandlePointer(Input.PointerPressed, Input.PointerReleased, Input.PointerPosition);
        DeliverPointer();

        RunFirstTicks();

        ForEachStarted(FramePasses.Tick, static c => c.RunTick());
        Gestures.RaiseSwipes();

        MainThread.Step();
        Routines.Step();
        Tweens.Step();

        ForEachStarted(FramePasses.LateTick, static c => c.RunLateTick());

        Gui.Pass.Clear();
        ForEachStarted(FramePasses.ImmediateGui, static c => c.RunImmediateGui());
        frame.Clear();
        Renderer.Draw(MainCamera, frame, ScreenHeight);
        Ui.Draw(frame);
        foreach (var command in Gui.Pass.Commands)
        {
            frame.Add(command);
        }

        Audio.Update();
        Backend.Present(frame);

        DestroyPending();
    }

    public void Dispose()
    {
        foreach (var root in roots.ToArray())
        {
            DestroyNow(root.SceneObject);
        }

        roots.Clear();
        Audio.Dispose();
        if (Active == this)
        {
            Active = null;
        }
    }

    private void DeliverPointer()
    {
        if (Input.PointerPressed && MainCamera != null)
        {
            var world = MainCamera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f));
            var hits = Physics.CastAll(new Vector2(world.X, world.Y));
            pressTarget = hits.Count > 0 ? hits[0].SceneObject : null;
            if (pressTarget != null)
            {
                CallOnObject(pressTarget, static c => c.RunPointerPress());
            }
        }
        if (Input.PointerReleased && pressTarget is { } target)
        {
            pressTarget = null;
            if (!target.IsDestroyed)
            {
                CallOnObject(target, static c => c.RunPointerRelease());
            }
        }
    }

    private void RunFirstTicks()
    {
        (startingNow, pendingFirstTick) = (pendingFirstTick, startingNow);
        // Components wait here in the order they became live, which differs from their creation order when one was
        // disabled or deactivated before its first tick and came back later.
        if (startingNow.Count > 1)
        {
            startingNow.Sort(ByCreation);
        }

        foreach (var c in startingNow)
        {
            c.firstTickQueued = false;
            // One that went inactive or disabled before its first tick is queued again when it comes back, so those
            // that stay away (hidden screens, switched-off colliders) cost nothing a frame.
            if (c.removed || c.started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.started = true;
            Call(c, static c => c.RunFirstTick());
        }
        startingNow.Clear();
    }

    private void CallOnObject(SceneObject obj, Action<Component> entry)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Call(c, entry);
            }
        }
    }

    // Components added during the pass wait for the next one (the count is taken first): they have not had their
    // first tick yet.
    private void ForEachStarted(FramePasses pass, Action<Component> entry)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if ((c.Passes & pass) != 0 && c.started && c.IsActiveAndEnabled)
            {
                Call(c, entry);
            }
        }
    }

    private void ForEachLive<T>(Action<Component, T> entry, T argument)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.created || c.removed)
            {
                continue;
            }

            try { entry(c, argument); }
            catch (Exception e) when (!ThrowComponentErrors) { ReportFault(c, e); }
        }
    }

    private void Call(Component c, Action<Component> entry)
    {
        try { entry(c); }
        catch (Exception e) when (!ThrowComponentErrors) { ReportFault(c, e); }
    }

    private void ReportFault(Component c, Exception e) => Log.Line($"fault in {c}: {e.GetType().Name}: {e.Message}");

    // ---- graph bookkeeping, called by SceneObject and Transform ----

    internal void AddRoot(Transform root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }

        if (root.SceneObject.Scene == null)
        {
            Attach(root.SceneObject);
        }
    }

    internal void RemoveRoot(Transform root) => roots.Remove(root);
    internal int RootIndex(Transform root) => roots.IndexOf(root);

    internal void MoveRoot(Transform root, int index)
    {
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    /// <summary>
    /// A detached tree becomes live: every object joins the scene, then every component is registered in tree order.
    /// </summary>
    internal void Attach(SceneObject obj)
    {
        var all = new List<SceneObject>();
        Collect(obj, all);
        foreach (var o in all)
        {
            o.Scene = this;
        }

        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                Register(c);
            }
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

    internal void Register(Component c)
    {
        c.creationIndex = nextCreationIndex++;
        components.Add(c);
        if (c.SceneObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    internal void Unregister(Component c)
    {
        Deactivate(c);
        if (c.created)
        {
            Call(c, static c => c.RunDestroyed());
        }

        c.removed = true;
        componentsRemoved = true;
    }

    internal void ActivationChanged(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (obj.ActiveInHierarchy)
            {
                Activate(c);
            }
            else
            {
                Deactivate(c);
            }
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (c.removed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    private void Activate(Component c)
    {
        if (c.removed)
        {
            return;
        }

        if (!c.created)
        {
            c.created = true;
            QueueFirstTick(c);
            Call(c, static c => c.RunCreated());
        }
        if (c.Enabled && !c.enabledCalled && c.SceneObject.ActiveInHierarchy && !c.removed)
        {
            c.enabledCalled = true;
            QueueFirstTick(c);
            Call(c, static c => c.RunEnabled());
        }
    }

    private void QueueFirstTick(Component c)
    {
        if (!c.started && !c.firstTickQueued)
        {
            c.firstTickQueued = true;
            pendingFirstTick.Add(c);
        }
    }

    private static readonly Comparison<Component> ByCreation = static (a, b) => a.creationIndex.CompareTo(b.creationIndex);

    private void Deactivate(Component c)
    {
        if (!c.enabledCalled)
        {
            return;
        }

        c.enabledCalled = false;
        Call(c, static c => c.RunDisabled());
    }

    private void DestroyPending()
    {
        // OnDestroyed may destroy more; those go in the same end of frame.
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyNow(pendingDestroy[i]);
        }

        pendingDestroy.Clear();
        if (componentsRemoved)
        {
            components.RemoveAll(static c => c.removed);
            componentsRemoved = false;
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var all = new List<SceneObject>();
        Collect(obj, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (!c.removed)
                {
                    Unregister(c);
                }
            }
        }

        foreach (var o in all)
        {
            o.IsDestroyed = true;
        }

        if (obj.Transform.Parent == null)
        {
            roots.Remove(obj.Transform);
        }
        else
        {
            obj.Transform.DetachFromParent();
        }

        if (pressTarget == obj)
        {
            pressTarget = null;
        }
    }
}
