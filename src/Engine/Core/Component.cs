using System.Collections.Concurrent;
using System.Reflection;

namespace RainbowRooms.Engine.Core;

/// <summary>
/// The base of every behaviour placed on a scene object. The scene calls the entry points below in a fixed frame
/// order (see Scene.RunFrame); each entry point is documented here once, with what is already true when it runs.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, FramePasses> PassesOfType = new();

    internal bool created;
    internal bool started;
    internal bool firstTickQueued;
    internal bool enabledCalled;
    internal bool removed;
    internal long creationIndex;
    private bool enabled = true;

    protected Component() => Passes = PassesOfType.GetOrAdd(GetType(), OverriddenPasses);

    /// <summary>
    /// The frame passes this component's type overrides; the scene calls no others, since most components (sprites,
    /// colliders) tick not at all, and three empty calls on each of them every frame add up.
    /// </summary>
    internal FramePasses Passes { get; }

    /// <summary>The object this component sits on; set before OnCreated runs and never changed.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The live scene, or null while the component sits on a stored template.</summary>
    public Scene? Scene => SceneObject.Scene;

    /// <summary>
    /// The live scene; only valid once the component is live (every entry point below runs on a live component).
    /// </summary>
    protected Scene LiveScene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a live scene");

    /// <summary>
    /// Whether the component takes part in frames. A disabled component gets no ticks and no pointer events.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject.Scene?.RefreshEnabledState(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => enabled && !removed && SceneObject.Scene != null && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Runs once, the first time the component is live on an active object: at once when it is added to such an
    /// object or when its template is instantiated, else when its object first becomes active. Other components on
    /// the same object already exist; their OnCreated may not have run yet.
    /// </summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs after OnCreated and each time the component becomes active and enabled again.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>
    /// Runs when the component stops being active and enabled: disabled, object deactivated, removed or destroyed.
    /// </summary>
    protected virtual void OnDisabled() { }

    /// <summary>
    /// First-tick step: once, in the first frame after creation in which the component is active and enabled,
    /// before any OnTick of that frame. Everything created in earlier frames has had its OnCreated.
    /// </summary>
    protected virtual void OnFirstTick() { }

    /// <summary>
    /// Every-frame step, in creation order; input for the frame has been polled and pointer events delivered.
    /// </summary>
    protected virtual void OnTick() { }

    /// <summary>Late step: after the main-thread queue, routines and tweens of this frame have run.</summary>
    protected virtual void OnLateTick() { }

    /// <summary>
    /// The primary pointer was pressed over this object's collider, and this collider was the front-most there.
    /// </summary>
    protected virtual void OnPointerPress() { }

    /// <summary>The press that began on this object's collider was released, wherever the pointer is now.</summary>
    protected virtual void OnPointerRelease() { }

    /// <summary>
    /// The immediate-mode interface pass, after the scene and interface were laid out: draw with Scene.Gui.
    /// </summary>
    protected virtual void OnImmediateGui() { }

    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    protected virtual void OnPaused(bool paused) { }

    /// <summary>
    /// Runs at the end of the frame in which the component's object was destroyed, or at once when the component
    /// itself is removed. OnDisabled has run before it.
    /// </summary>
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Called on a fresh copy when a template is instantiated, after object references inside the copied tree were
    /// pointed at the copies; a component with collections of its own makes fresh ones here.
    /// </summary>
    protected virtual void OnCloned() { }

    // The scene calls the entry points through these, so subclasses in any assembly override them as protected.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstTick() => OnFirstTick();
    internal void RunTick() => OnTick();
    internal void RunLateTick() => OnLateTick();
    internal void RunPointerPress() => OnPointerPress();
    internal void RunPointerRelease() => OnPointerRelease();
    internal void RunImmediateGui() => OnImmediateGui();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCloned() => OnCloned();
    internal void RunPaused(bool paused) => OnPaused(paused);

    private static FramePasses OverriddenPasses(Type type)
    {
        var passes = FramePasses.None;
        if (Overrides(type, nameof(OnTick)))
        {
            passes |= FramePasses.Tick;
        }

        if (Overrides(type, nameof(OnLateTick)))
        {
            passes |= FramePasses.LateTick;
        }

        if (Overrides(type, nameof(OnImmediateGui)))
        {
            passes |= FramePasses.ImmediateGui;
        }

        return passes;
    }

    private static bool Overrides(Type type, string entryPoint) =>
        type.GetMethod(entryPoint, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Component);

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.created = false;
        copy.started = false;
        copy.firstTickQueued = false;
        copy.enabledCalled = false;
        copy.removed = false;
        copy.SceneObject = null!;
        return copy;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
