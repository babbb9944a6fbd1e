/*
 * Copies a scene object and everything below it in two passes that share one identity-keyed map
 * from each original to its copy. CopyTree builds the objects, transforms and components and fills
 * the map; CopyFields then writes the component settings, with Remap swapping references found in
 * the map. The order matters because a setting may point at an object that comes later in the
 * tree. The copies are returned still marked Dormant, the flag SceneObject.Awaken clears when it
 * starts a lifecycle.
 */
using System.Collections;

namespace SafeCrossing.Engine.Objects;

/// <summary>
/// Copies an object tree: names, tags, layers, activity, local poses, and each component's
/// scene settings. References into the copied tree point at the copies; others are shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(GameEngine engine, SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(engine, original, parent, map);
        // A root copy has no parent to supply the rest of the pose, so it takes the world pose: an
        // original at local x 2 under an unturned, unscaled parent at x 10 gives a copy at 12, not
        // 2. The scale stays the local one.
        if (worldPositionStays || parent is null)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component source) CopyFields(source, (Component)to, map);
        }
        return copy;
    }

    private static SceneObject CopyTree(GameEngine engine, SceneObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(engine, original.Name, parent, dormant: true)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var component in original.Components)
        {
            // A destroyed component gets no copy and no map entry, so a setting that refers to it
            // keeps the old reference.
            if (component.IsDestroyed) continue;
            var c = copy.AttachComponent(component.GetType());
            // Set by hand because SceneFields stops short of what Component itself declares.
            c.Enabled = component.Enabled;
            map[component] = c;
        }
        foreach (var child in original.Transform.Children) CopyTree(engine, child.SceneObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var member in SceneFields.Of(source.GetType()))
        {
            member.SetValue(target, Remap(member.GetValue(source), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Containers are rebuilt so that original and copy do not share one; elements go
            // through Remap again, which also handles nested lists.
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            case Array valueArray:
                return valueArray.Clone();
            case IList list when value.GetType().IsGenericType:
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            case Events.CallList calls:
                return calls.CopyWith(o => map.TryGetValue(o, out var m) ? m : o);
            default:
                return value;
        }
    }
}
