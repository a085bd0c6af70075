namespace RainbowRooms.Engine.Core;

/// The base of every behaviour placed on a scene object. The scene calls the entry points below in a fixed frame
/// order (see Scene.RunFrame); each entry point is documented here once, with what is already true when it runs.
public abstract class Component
{
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool removed;
    internal long creationIndex;
    private bool enabled = true;

    /// The object this component sits on; set before OnCreated runs and never changed.
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// The live scene, or null while the component sits on a stored template.
    public Scene? Scene => SceneObject.Scene;

    /// The live scene; only valid once the component is live (every entry point below runs on a live component).
    protected Scene LiveScene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a live scene");

    /// Whether the component takes part in frames. A disabled component gets no ticks and no pointer events.
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Scene?.RefreshEnabledState(this);
        }
    }

    /// True when the component is enabled and its object is active in the hierarchy of a live scene.
    public bool IsActiveAndEnabled => enabled && !removed && SceneObject.Scene != null && SceneObject.ActiveInHierarchy;

    /// Runs once, the first time the component is live on an active object: at once when it is added to such an
    /// object or when its template is instantiated, else when its object first becomes active. Other components on
    /// the same object already exist; their OnCreated may not have run yet.
    protected virtual void OnCreated() { }

    /// Runs after OnCreated and each time the component becomes active and enabled again.
    protected virtual void OnEnabled() { }

    /// Runs when the component stops being active and enabled: disabled, object deactivated, removed or destroyed.
    protected virtual void OnDisabled() { }

    /// First-tick step: once, in the first frame after creation in which the component is active and enabled,
    /// before any OnTick of that frame. Everything created in earlier frames has had its OnCreated.
    protected virtual void OnFirstTick() { }

    /// Every-frame step, in creation order; input for the frame has been polled and pointer events delivered.
    protected virtual void OnTick() { }

    /// Late step: after the main-thread queue, routines and tweens of this frame have run.
    protected virtual void OnLateTick() { }

    /// The primary pointer was pressed over this object's collider, and this collider was the front-most there.
    protected virtual void OnPointerPress() { }

    /// The press that began on this object's collider was released, wherever the pointer is now.
    protected virtual void OnPointerRelease() { }

    /// The immediate-mode interface pass, after the scene and interface were laid out: draw with Scene.Gui.
    protected virtual void OnImmediateGui() { }

    /// The window lost focus or was minimised (true), or came back (false).
    protected virtual void OnPaused(bool paused) { }

    /// Runs at the end of the frame in which the component's object was destroyed, or at once when the component
    /// itself is removed. OnDisabled has run before it.
    protected virtual void OnDestroyed() { }

    /// Called on a fresh copy when a template is instantiated, after object references inside the copied tree were
    /// pointed at the copies; a component with collections of its own makes fresh ones here.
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

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.created = false;
        copy.started = false;
        copy.enabledCalled = false;
        copy.removed = false;
        copy.SceneObject = null!;
        return copy;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
