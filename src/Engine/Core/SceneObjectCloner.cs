/*
 * Duplicates a live object tree in two passes. CopyTree first creates the objects, transforms and
 * live components and records each original with its copy in a map; Clone then copies the
 * component fields through CopyValue, which looks references up in that map. The passes cannot be
 * merged, because a field may point at an object the walk creates later. Both run inside one
 * lifecycle batch, and the hierarchy notification follows once the batch has ended.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Copies a live object tree: objects, transforms and the designer-set fields of each component.
/// References into the copied tree point at the copies; interface events get their designer listeners
/// re-targeted the same way (runtime listeners are not copied).
/// </summary>
internal static class SceneObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        if (original.isDestroyed) throw new ArgumentException($"Cannot copy '{original.name}': it is destroyed.", nameof(original));
        var host = EngineHost.Require();
        var scene = parent?.sceneObject.ownerScene ?? host.scenes.active;
        // Compares by reference, so a component type that overrides Equals cannot make two objects
        // share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour from, Behaviour to)>();
        host.lifecycle.BeginBatch();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, scene, parent, map, pairs, host);
            foreach (var (from, to) in pairs)
                foreach (var member in MemberSetter.For(from.GetType()).Values)
                    member.Set(to, CopyValue(member.Get(from), member.type, map));
        }
        finally
        {
            // Closes the batch even when copying throws; the exception then skips the notification
            // below.
            host.lifecycle.EndBatch(Array.Empty<SceneObject>());
        }
        host.lifecycle.HierarchyChanged(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject so, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs, EngineHost host)
    {
        var copy = SceneObject.CreateForBatch(so.name, scene, so.activeSelf, so.transform is RectTransform);
        // Attaching makes no world-position fix-up, and the local values below are copied
        // unchanged, so the copy sits under its new parent as the original sits under its own.
        if (parent is not null) copy.transform.AttachWhileBuilding(parent);
        copy.tag = so.tag;
        copy.layer = so.layer;
        copy.transform.localPosition = so.transform.localPosition;
        copy.transform.localRotation = so.transform.localRotation;
        copy.transform.localScale = so.transform.localScale;
        if (so.transform is RectTransform a && copy.transform is RectTransform b)
        {
            b.anchorMin = a.anchorMin; b.anchorMax = a.anchorMax; b.pivot = a.pivot;
            b.anchoredPosition = a.anchoredPosition; b.sizeDelta = a.sizeDelta;
        }
        map[so] = copy;
        map[so.transform] = copy.transform;
        foreach (var c in so.components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.isDestroyed) continue;
            var cc = (Behaviour)Activator.CreateInstance(c.GetType())!;
            cc.sceneObject = copy;
            copy.components.Add(cc);
            host.lifecycle.ComponentAdded(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < so.transform.childCount; i++)
            CopyTree(so.transform.GetChild(i).sceneObject, scene, copy.transform, map, pairs, host);
        return copy;
    }

    private static object? CopyValue(object? value, Type type, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            // For a list holding a child of the tree and an outside object, the child becomes its
            // copy and the outside object stays.
            case SceneObject or Transform or Behaviour: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case UiEventBase ev:
                var fresh = (UiEventBase)Activator.CreateInstance(ev.GetType())!;
                fresh.CopyPersistentFrom(ev, target => target is not null && map.TryGetValue(target, out var m) ? (SceneObject)m : target);
                return fresh;
            case Array array:
                var newArray = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                for (int i = 0; i < newArray.Length; i++) newArray.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                return newArray;
            // Tests the type passed in, not the value's own: a list in a field declared as an
            // interface would fall to the default case and be shared, not copied.
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                var itemType = type.GetGenericArguments()[0];
                foreach (var item in list) newList.Add(CopyValue(item, itemType, map));
                return newList;
            default:
                return value;
        }
    }
}
