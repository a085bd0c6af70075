namespace RainbowRooms.Engine.Core.Internal;

/// <summary>
/// Maps each object and component of a template to its copy while a template is instantiated; references to
/// anything outside the template are left as they are.
/// </summary>
internal sealed class CloneMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => copies[original] = copy;

    public T Remap<T>(T original) where T : class => copies.TryGetValue(original, out var copy) ? (T)copy : original;

    public object? RemapAny(object? original) => original != null && copies.TryGetValue(original, out var copy) ? copy : original;
}
