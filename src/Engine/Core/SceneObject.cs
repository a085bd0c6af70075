namespace RainbowRooms.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a transform and components. An object made with `new`
/// is detached (a stored template, or a tree being built); it becomes live when it is attached to a live scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;

    public SceneObject(string name, string tag = "")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; }
    public Transform Transform { get; }

    /// <summary>The live scene this object belongs to; null for templates and detached trees.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Destroy was called; the object stays in the graph until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The end of a frame removed this object from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Not removed yet: an object whose Destroy was called this frame still exists (it still stands in the graph)
    /// until the end of the frame removes it.
    /// </summary>
    public bool Exists => !IsDestroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        Transform.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("a component sits on one object only");
        }

        component.SceneObject = this;
        components.Add(component);
        Scene?.Register(component);
        return component;
    }

    /// <summary>
    /// Removes a component at once (not at the end of the frame), so a replacement added in the same frame is the
    /// only one a lookup finds.
    /// </summary>
    public void RemoveComponent(Component component)
    {
        if (!components.Remove(component))
        {
            return;
        }

        Scene?.Unregister(component);
        component.removed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                return t;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                found.Add(t);
            }
        }

        return found;
    }

    /// <summary>The first component of the type on this object or below it, depth first, children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return found;
    }

    private void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                found.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectComponents(found, includeInactive);
        }
    }

    /// <summary>Destroys this object and everything below it at the end of the frame.</summary>
    public void Destroy()
    {
        if (Scene == null)
        {
            throw new InvalidOperationException("only live objects are destroyed; a template is simply dropped");
        }

        Scene.Destroy(this);
    }

    public override string ToString() => Name;
}
