/*
 * Clones a scene object in two passes, since a member may refer to an object that is copied later.
 * CopyTree first builds the objects, transforms and components and records each original with its
 * copy in a map. CopyMembers then sets the component members, and Remap uses the finished map to
 * redirect references. The root is activated last, and only if the original was itself active.
 */
using System.Collections;

namespace Mirelle.Engine;

/// <summary>Copies a live subtree: objects, transforms and components with their members.
/// References into the copied subtree are pointed at the copies; collections are copied, not shared.</summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent) => Clone(original, parent, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, out Dictionary<object, object> map)
    {
        // Keys are compared by identity, so a type with its own Equals cannot make two originals
        // share one entry.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyTree(original, map, pairs, isRoot: true);
        if (parent != null) root.Transform.SetParent(parent);
        foreach (var (src, dst) in pairs) CopyMembers(src, dst, map);
        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var dst = new SceneObject(src.Scene, src.Name, src.Transform is RectTransform);
        // The root stays inactive until every member is set, so no hook sees a half-built copy.
        dst.SetActive(!isRoot && src.ActiveSelf);
        if (src.Transform is RectTransform sr && dst.Transform is RectTransform dr) dr.CopyRectFrom(sr);
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        // Only plain transforms take LocalPosition; rect transforms go through CopyRectFrom
        // instead.
        if (src.Transform is not RectTransform) dst.Transform.LocalPosition = src.Transform.LocalPosition;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform._children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var cc = CopyTree(child.SceneObject, map, pairs, false);
            cc.Transform.SetParent(dst.Transform);
        }
        return dst;
    }

    private static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var m in Members.Of(src.GetType()))
        {
            object? v;
            // A getter that throws costs just this member and logs nothing; a setter that throws
            // logs a warning, and the loop goes on either way.
            try { v = m.Get(src); } catch { continue; }
            try { m.Set(dst, Remap(v, m.Type, map)); }
            catch (Exception e) { Log.Warning($"copy of {src.GetType().Name}.{m.Name} failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Maps one value for the copy. A list [inside, outside, null] becomes a new list [copy of
    /// inside, outside, null], and nested lists are rebuilt by recursion. Other values, such as
    /// assets or plain objects outside the map, are returned as they are, so original and copy
    /// share them.
    /// </summary>
    private static object? Remap(object? v, Type type, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is string) return v;
        var elem = Members.ElementType(v.GetType());
        if (elem != null && v is IList src)
        {
            var dst = Members.NewList(v.GetType(), src.Count);
            for (int i = 0; i < src.Count; i++)
            {
                var e = Remap(src[i], elem, map);
                if (dst is Array a) a.SetValue(e, i); else dst.Add(e);
            }
            return dst;
        }
        return v;
    }
}
