using System.Collections.Concurrent;
using System.Reflection;

namespace Mirelle.Engine;

/// <summary>Messages from the native side to a named scene object: a public method taking one string,
/// on any of its components. Sent from any thread, delivered on the main thread at the start of a frame.</summary>
public static class NativeMessages
{
    private static readonly ConcurrentQueue<(string obj, string method, string text)> Queue = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Send(string objectName, string method, string text) => Queue.Enqueue((objectName, method, text ?? ""));

    public static int Pending => Queue.Count;

    internal static void Deliver(Scene scene)
    {
        // Only what was queued before this frame; replies sent while delivering wait a frame.
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var m); i++)
        {
            var target = scene.Find(m.obj);
            if (target == null)
            {
                Log.Warning($"native message {m.method} for missing object \"{m.obj}\" dropped");
                continue;
            }
            bool delivered = false;
            foreach (var c in target.ComponentsRaw.ToArray())
            {
                var mi = MethodOf(c.GetType(), m.method);
                if (mi == null) continue;
                delivered = true;
                try { mi.Invoke(c, [m.text]); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            }
            if (!delivered) Log.Warning($"native message {m.method} has no receiver on \"{m.obj}\"");
        }
    }

    private static MethodInfo? MethodOf(Type t, string name)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue((t, name), out var mi))
            {
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
                Methods[(t, name)] = mi;
            }
            return mi;
        }
    }

    internal static void Clear() => Queue.Clear();
}
