/*
 * Finds by reflection which members of a type can be carried, and which component types can be
 * named by text. Members builds one array of getter and setter slots per type and caches it; the
 * cloner walks it to copy members, and the template code searches it to set them by name.
 * ComponentTypes fills its name table one assembly at a time, so an assembly must be registered
 * before its types can be resolved.
 */
using System.Collections;
using System.Reflection;

namespace Mirelle.Engine;

/// <summary>Keeps a member out of copies and templates (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute { }

/// <summary>A component member that templates set and copies carry: public fields and public get/set properties.</summary>
internal sealed class MemberSlot
{
    public required string Name;
    public required Type Type;
    public required Func<object, object?> Get;
    public required Action<object, object?> Set;
}

internal static class Members
{
    private static readonly Dictionary<Type, MemberSlot[]> Cache = new();

    public static MemberSlot[] Of(Type t)
    {
        // The lock spans both lookup and build, so a type is scanned once. Callers get the cached
        // array itself and must only read it.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            var list = new List<MemberSlot>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || f.IsLiteral || IsExcluded(f, f.FieldType)) continue;
                var fi = f;
                list.Add(new MemberSlot { Name = f.Name, Type = f.FieldType, Get = o => fi.GetValue(o), Set = (o, v) => fi.SetValue(o, v) });
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Both accessors must be public: Component.Enabled gets a slot, while IsDestroyed
                // with its internal setter does not. Indexers are left out because the slot
                // delegates pass no index.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (IsExcluded(p, p.PropertyType)) continue;
                var pi = p;
                list.Add(new MemberSlot { Name = p.Name, Type = p.PropertyType, Get = o => pi.GetValue(o), Set = (o, v) => pi.SetValue(o, v) });
            }
            m = list.ToArray();
            Cache[t] = m;
            return m;
        }
    }

    public static MemberSlot? Find(Type t, string name)
    {
        var all = Of(t);
        // An exact match wins over one that differs only in case, so a type with both size and
        // Size resolves each correctly; failing that, "color" finds Color.
        foreach (var m in all) if (m.Name == name) return m;
        foreach (var m in all) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    private static bool IsExcluded(MemberInfo m, Type type) =>
        m.GetCustomAttribute<TransientAttribute>() != null || typeof(Delegate).IsAssignableFrom(type);

    public static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    public static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// An array comes back at full length, to be filled by index; a list comes back empty, to be
    /// filled with Add.
    /// </summary>
    public static IList NewList(Type listType, int count) =>
        listType.IsArray ? Array.CreateInstance(listType.GetElementType()!, count) : (IList)Activator.CreateInstance(listType)!;
}

/// <summary>Component types that templates may name, found by full or simple name in registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly asm)
    {
        lock (ByName)
        {
            if (!Registered.Add(asm)) return;
            foreach (var t in asm.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                // A full name is stored outright, a simple name only if it is still free: with
                // A.Panel stored before B.Panel, "Panel" means A.Panel and the other needs its
                // full name.
                ByName[t.FullName!] = t;
                ByName.TryAdd(t.Name, t);
            }
        }
    }

    public static Type? Resolve(string name)
    {
        lock (ByName) return ByName.TryGetValue(name, out var t) ? t : null;
    }
}
