using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Base of every SDK module manager: one persistent scene object named after the class,
/// which is also the address the native side sends its replies to.</summary>
public abstract class SdkManagerBase<T> : Component where T : SdkManagerBase<T>, new()
{
    private static T? _instance;

    /// <summary>The module's name: the class name without "Manager" (for example "Core").</summary>
    public string moduleName = "";

    public static T Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive && _instance.SceneObject.Scene == Scene.Active) return _instance;
            _instance = null;
            var found = new List<T>();
            Scene.Active.FindAll(found);
            T inst;
            if (found.Count > 1) Log.Error("More than 1!");
            var name = typeof(T).Name;
            if (found.Count >= 1)
            {
                inst = found[0];
            }
            else
            {
                Log.Info("Instance Name: " + name);
                var obj = Scene.Active.Find(name) ?? new SceneObject(name);
                inst = obj.GetComponent<T>() ?? obj.AddComponent<T>();
            }
            _instance = inst;
            inst.moduleName = name.Replace("Manager", "");
            inst.SceneObject.KeepAcrossScenes = true;
            inst.init();
            return inst;
        }
    }

    /// <summary>True when a live instance is registered (used where a call must not create one).</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive && _instance.SceneObject.Scene == Scene.Active;

    public abstract void init();

    internal static void ForgetInstance() => _instance = null;
}

/// <summary>JSON as the SDK reads and writes its records: public fields by name; numbers must be numbers.</summary>
public static class SdkJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 32,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record read from the text; null when the text is blank, not JSON or of the wrong shape.</summary>
    public static T? Read<T>(string? text, string tag) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            CoreManager.Log(tag, $"malformed JSON ignored ({e.Message}): {Clip(text)}");
            return null;
        }
    }

    /// <summary>Like <see cref="Read{T}"/> but blank text gives a new default record.</summary>
    public static T ReadOrNew<T>(string? text, string tag) where T : class, new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : Read<T>(text, tag) ?? new T();

    /// <summary>Keeps log lines short when a reply is huge.</summary>
    public static string Clip(string? text) => text == null ? "" : text.Length <= 300 ? text : text[..300] + "…";
}

/// <summary>Splitting of "#"-separated reply fields.</summary>
internal static class SdkFields
{
    public static string[] Split(string? text, int max) =>
        (text ?? "").Split('#', max);

    public static string At(string[] f, int i) => i < f.Length ? f[i] : "";
}

/// <summary>Marks an SDK operation with the native versions it needs. Information only.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ZubVersionAttribute : Attribute
{
    public string MinCVAndroidVersion = "";
    public double MinAndroidOSVersion;
    public string WebGLMethod = "";
    public bool IsSupportWebGL;
}

/// <summary>The single way into the native side: its bridge class by name, else the current activity.</summary>
public sealed class AndroidBridge
{
    public const string BridgeClassName = "com.norlet.game.AndroidBridge";
    public const string FallbackClassName = "androidx.appcompat.app.nat.vm.AB";
    /// <summary>The engine's player class; its static "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.mirelle.player.GamePlayer";

    private static AndroidBridge? _instance;
    private static bool _failed;

    public NativeClass? androidBridgeClass;
    public NativeObject? curActivity;

    /// <summary>The bridge, or null when the native side is absent (the error is logged once).</summary>
    public static AndroidBridge? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            if (_failed) return null;
            try
            {
                _instance = new AndroidBridge();
            }
            catch (InvalidOperationException e)
            {
                _failed = true;
                Log.Error(e.Message);
            }
            return _instance;
        }
    }

    private AndroidBridge()
    {
        androidBridgeClass = NativeBridge.FindClass(BridgeClassName);
        if (androidBridgeClass == null)
        {
            Log.Warning($"AndroidBridge:OnsingletonInit can't find '{BridgeClassName}'");
            androidBridgeClass = NativeBridge.FindClass(FallbackClassName);
            if (androidBridgeClass == null) Log.Warning($"AndroidBridge:OnsingletonInit can't find '{FallbackClassName}'");
        }
        var player = NativeBridge.FindClass(PlayerClassName);
        curActivity = player != null && player.HasField("currentActivity") ? player.GetStatic("currentActivity") as NativeObject : null;
        if (curActivity == null) throw new InvalidOperationException("AndroidManger curActivity is null !");
    }

    /// <summary>Forgets the bridge so the next use looks the classes up again (a new native side was installed).</summary>
    public static void Reset()
    {
        _instance = null;
        _failed = false;
    }

    public void CallFun(string name, params object?[] args) => Invoke(name, args, false);

    public void CallFun(string name) => Invoke(name, [], false);

    public bool CallFunBool(string name, params object?[] args) => As<bool>(Invoke(name, args, false));

    public int CallFunInt(string name, params object?[] args) => As<int>(Invoke(name, args, false));

    public string CallFunString(string name, params object?[] args) => Invoke(name, args, false) as string ?? "";

    public object? CallFunResult(string name, params object?[] args) => Invoke(name, args, false);

    public void CallActivityFun(string name, params object?[] args) => Invoke(name, args, true);

    public object? CallActivityFunResult(string name, params object?[] args) => Invoke(name, args, true);

    /// <summary>A text-to-text map as a native hash map; null when absent.</summary>
    public static NativeHashMap? ToHashMap(IDictionary<string, string>? map)
    {
        if (map == null) return null;
        var m = new NativeHashMap();
        foreach (var kv in map) m.Put(kv.Key, kv.Value);
        return m;
    }

    private object? Invoke(string name, object?[] args, bool activity)
    {
        try
        {
            var conv = new object?[args.Length];
            for (int i = 0; i < args.Length; i++) conv[i] = Convert(args[i]);
            if (!activity && androidBridgeClass != null) return androidBridgeClass.CallStatic(name, conv);
            return curActivity!.Call(name, conv);
        }
        catch (NativeCallException e)
        {
            // A native side without this operation answers nothing, like the real one would.
            Log.Warning("AndroidBridge " + e.Message);
            return null;
        }
    }

    private static object? Convert(object? a) => a switch
    {
        null => null,
        string or int or long or bool or NativeHashMap => a,
        IDictionary<string, string> d => ToHashMap(d),
        short or byte or sbyte or ushort => System.Convert.ToInt32(a),
        // Doubles do not cross the bridge; they go as invariant text.
        float or double or decimal => ((IFormattable)a).ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => a.ToString(),
    };

    private static T As<T>(object? v) where T : struct => v is T t ? t : default;
}
