namespace Mirelle.Engine;

/// <summary>A failed call into the native side: the class, method or argument types did not match.</summary>
public sealed class NativeCallException(string message) : Exception(message);

/// <summary>A text-to-text map passed to native calls (the native side's hash map).</summary>
public sealed class NativeHashMap : Dictionary<string, string>
{
    public void Put(string key, string value) => this[key] = value;
}

/// <summary>An object of the native side with methods called by name (an activity, a service).</summary>
public class NativeObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public NativeObject(string className) { ClassName = className; }

    public string ClassName { get; }

    public NativeObject Method(string name, Func<object?[], object?> impl) { _methods[name] = impl; return this; }

    public bool HasMethod(string name) => _methods.ContainsKey(name);

    public object? Call(string method, params object?[] args)
    {
        if (!_methods.TryGetValue(method, out var f)) throw new NativeCallException($"no method {method} on {ClassName}");
        NativeArgs.Check(ClassName, method, args);
        return f(args);
    }

    public T? Call<T>(string method, params object?[] args) => NativeArgs.As<T>(Call(method, args), ClassName, method);
}

/// <summary>A native class: static methods by name and static fields.</summary>
public sealed class NativeClass : NativeObject
{
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);

    public NativeClass(string name) : base(name) { }

    public string Name => ClassName;

    public NativeClass Static(string name, Func<object?[], object?> impl) { Method(name, impl); return this; }

    public NativeClass Field(string name, Func<object?> getter) { _fields[name] = getter; return this; }

    public object? CallStatic(string method, params object?[] args) => Call(method, args);

    public T? CallStatic<T>(string method, params object?[] args) => Call<T>(method, args);

    public object? GetStatic(string field) =>
        _fields.TryGetValue(field, out var g) ? g() : throw new NativeCallException($"no static field {field} on {Name}");

    public T? GetStatic<T>(string field) => NativeArgs.As<T>(GetStatic(field), Name, field);

    public bool HasField(string field) => _fields.ContainsKey(field);
}

/// <summary>Registry of native classes by fully qualified name. The desktop native side registers itself here.</summary>
public static class NativeBridge
{
    private static readonly Dictionary<string, NativeClass> Classes = new(StringComparer.Ordinal);

    public static void Register(NativeClass cls)
    {
        lock (Classes) Classes[cls.Name] = cls;
    }

    /// <summary>The class, or null when the native side has none of that name.</summary>
    public static NativeClass? FindClass(string fullName)
    {
        lock (Classes) return Classes.TryGetValue(fullName, out var c) ? c : null;
    }

    public static void Clear()
    {
        lock (Classes) Classes.Clear();
    }
}

internal static class NativeArgs
{
    /// <summary>The native side takes only texts, 32/64-bit integers, booleans and hash maps.</summary>
    public static void Check(string cls, string method, object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is null or string or int or long or bool or NativeHashMap) continue;
            throw new NativeCallException($"{cls}.{method}: argument {i} of type {a.GetType().Name} cannot cross to the native side");
        }
    }

    public static T? As<T>(object? v, string cls, string member)
    {
        if (v == null) return default;
        if (v is T t) return t;
        throw new NativeCallException($"{cls}.{member} returned {v.GetType().Name}, not {typeof(T).Name}");
    }
}
