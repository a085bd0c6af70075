using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RainbowRooms.Engine.Core.Internal;

/// <summary>
/// Deep-copies a tree of scene objects for instantiation: names, tags, active flags, local placement, children in
/// order and every component. A component's fields that point into the copied tree (objects, transforms,
/// components, scene events, lists of them) are pointed at the copies; lists are copied so that a copy never
/// shares a list with its template. Everything else is shared, as assets (sprites, clips) should be.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, map, copies);
        foreach (var (original, copy) in copies)
        {
            RemapFields(original, copy, map);
        }

        foreach (var (_, copy) in copies)
        {
            copy.RunCloned();
        }

        return root;
    }

    private static SceneObject CopyTree(SceneObject source, CloneMap map, List<(Component, Component)> copies)
    {
        var copy = new SceneObject(source.Name, source.Tag);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var component in source.Components)
        {
            var c = component.CloneShallow();
            map.Add(component, c);
            copies.Add((component, c));
            copy.AddComponent(c);
        }
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, map, copies).Transform.SetParent(copy.Transform);
        }

        return copy;
    }

    private static void RemapFields(Component original, Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(original.GetType()))
        {
            var value = field.GetValue(original);
            switch (value)
            {
                case null:
                    continue;
                case SceneObject or Transform or Component:
                    field.SetValue(copy, map.RemapAny(value));
                    break;
                case ICloneRemappable remappable:
                    field.SetValue(copy, remappable.CloneWith(map));
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        fresh.Add(map.RemapAny(item));
                    }

                    field.SetValue(copy, fresh);
                    break;
            }
        }
    }

    // Fields of the component's own types, not of the engine's Component base, whose bookkeeping is reset apart.
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields.ToArray();
    });
}
