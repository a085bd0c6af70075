using RainbowRooms.Engine.Core.Internal;

namespace RainbowRooms.Engine.Core;

/// <summary>
/// An event whose listeners come in two kinds: those bound when the scene or a template is built (a method of a
/// component, kept when a template is copied, pointed at the copy of that component) and those added at run time,
/// which RemoveAllListeners removes without touching the bound ones. Bound listeners are called first.
/// </summary>
public sealed class SceneEvent<T> : ICloneRemappable
{
    private readonly List<(Component Target, Action<Component, T> Call)> bound = new();
    private readonly List<Action<T>> added = new();

    public int BoundCount => bound.Count;
    public int AddedCount => added.Count;

    /// <summary>
    /// Binds a method of a component, as a scene does; the binding follows the component into copies.
    /// </summary>
    public void Bind<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : Component =>
        bound.Add((target, (c, arg) => call((TTarget)c, arg)));

    public void AddListener(Action<T> listener) => added.Add(listener);

    public void RemoveListener(Action<T> listener) => added.Remove(listener);

    /// <summary>Removes every listener added at run time; bound listeners stay.</summary>
    public void RemoveAllListeners() => added.Clear();

    public void Invoke(T argument)
    {
        foreach (var (target, call) in bound.ToArray())
        {
            if (!target.SceneObject.IsDestroyed)
            {
                call(target, argument);
            }
        }

        foreach (var listener in added.ToArray())
        {
            listener(argument);
        }
    }

    object ICloneRemappable.CloneWith(CloneMap map)
    {
        var copy = new SceneEvent<T>();
        foreach (var (target, call) in bound)
        {
            copy.bound.Add((map.Remap(target), call));
        }

        return copy;
    }
}
