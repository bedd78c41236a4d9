/*
 * Checks the bridge that lets engine code call named classes as if they were native ones. Tests
 * build a NativeClass from delegates, call it by method and field name, and check the typed
 * results or the text of the NativeCallException.
 */
using Mirelle.Engine;

namespace Mirelle.Engine.Tests.Core;

[Collection("engine")]
public class NativeBridgeTests
{
    [Fact]
    public void StaticCallsFieldsAndTypedResults()
    {
        // Registered classes are static state, so each test starts by clearing them.
        NativeBridge.Clear();
        var activity = new NativeObject("Activity").Method("getName", _ => "desk");
        var seen = new List<object?>();
        // "track" stores its arguments, so the test can show that int, long, null and the map
        // arrive unchanged and in order.
        NativeBridge.Register(new NativeClass("com.example.Bridge")
            .Static("track", a => { seen.AddRange(a); return true; })
            .Static("count", _ => 3)
            .Field("currentActivity", () => activity));

        var cls = NativeBridge.FindClass("com.example.Bridge")!;
        var map = new NativeHashMap(); map.Put("k", "v");
        Assert.True(cls.CallStatic<bool>("track", "ev", 5, 7L, false, map, null));
        Assert.Equal(["ev", 5, 7L, false, map, null], seen);
        Assert.Equal(3, cls.CallStatic<int>("count"));
        Assert.Equal("desk", cls.GetStatic<NativeObject>("currentActivity")!.Call<string>("getName"));
        Assert.Null(NativeBridge.FindClass("com.example.Missing"));
    }

    [Fact]
    public void MismatchesFailWithClearMessages()
    {
        NativeBridge.Clear();
        // "f" exists and returns a string, so each call below fails for one reason only: an
        // unknown method, an argument of type double, a wrong result type or an unknown field.
        var cls = new NativeClass("B").Static("f", _ => "text");
        Assert.Contains("no method g on B", Assert.Throws<NativeCallException>(() => cls.CallStatic("g")).Message);
        Assert.Contains("argument 0 of type Double", Assert.Throws<NativeCallException>(() => cls.CallStatic("f", 1.5)).Message);
        Assert.Contains("returned String, not Int32", Assert.Throws<NativeCallException>(() => cls.CallStatic<int>("f")).Message);
        Assert.Contains("no static field x", Assert.Throws<NativeCallException>(() => cls.GetStatic("x")).Message);
    }
}
