/*
 * Checks game and SDK helpers one at a time, with no state carried from test to test. Tests that
 * need a running world make a GameHarness or an SdkWorld and dispose of it at the end. The bus
 * test makes none, so it has to take its own listener out of the static EventCenter. SDK replies
 * are fed in by hand through SdkWorld.Reply, which lets a test choose their text and order.
 */
using System.Text.Json;
using Mirelle.Engine;
using Mirelle.Game.Tests.Sdk;

namespace Mirelle.Game.Tests.Frame;

/// <summary>Small shared rules: the toast item, the bus's exact types, the activity lookups, the rectangle helpers
/// of the SDK facade, the account reply and the singleton bases.</summary>
[Collection("engine")]
public class SharedRulesTests
{
    /// <summary>
    /// A private enum keeps this key apart from the game's own event codes; its member name appears
    /// in the exception message expected below.
    /// </summary>
    private enum Codes { One }

    [Fact]
    public void ToastsAreToastTipsWhoseTextChildIsBoundAndShown()
    {
        using var g = new GameHarness();
        DressTools.Instance = new DressTools();
        DressTools.Instance.ShowToastTip(ToastType.Text, "hello");
        var tip = Assert.Single(DressTools.Instance.toastTipList);
        Assert.IsType<ToastTip>(tip);
        Assert.NotNull(tip.text);
        Assert.Equal(("Text", "hello"), (tip.text!.SceneObject.Name, tip.text.Text));
        Assert.True(tip.isShow && tip.obj.ActiveSelf);
        // The toast is checked at 1.5 seconds, where it must still be more than half opaque, and
        // again at 2.6 seconds, where it must be hidden.
        g.Host.Step(1.5f);
        Assert.True(tip.isShow && tip.cg!.Alpha > 0.5f);      // still readable
        g.Host.Step(1.1f);
        Assert.False(tip.isShow || tip.obj.ActiveSelf);
        Assert.DoesNotContain(g.Errors, e => e.Contains("toast"));
    }

    /// <summary>
    /// C# lets an Action&lt;object&gt; stand in for an Action&lt;string&gt;, so a plain cast would
    /// accept this listener. The bus must compare exact types and throw before calling it, which is
    /// why heard stays 0 until the broadcast as object.
    /// </summary>
    [Fact]
    public void BroadcastRefusesAListenerOfAnotherActionTypeEvenWhenVarianceWouldFit()
    {
        int heard = 0;
        Action<object> wide = _ => heard++;
        EventCenter.AddListener<object>(Codes.One, wide);
        try
        {
            var e = Assert.Throws<EventCenterException>(() => EventCenter.Broadcast<string>(Codes.One, "x"));
            Assert.Equal("广播事件错误：事件One对应的委托有不同类型", e.Message);
            Assert.Equal(0, heard);
            EventCenter.Broadcast<object>(Codes.One, "x");
            Assert.Equal(1, heard);
        }
        finally { EventCenter.RemoveListener<object>(Codes.One, wide); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNetworkCheckKnowsThePlayerActivityClassAndItsCurrentActivity(bool native)
    {
        using var w = new SdkWorld(native: native);
        var net = CheckNetWorkManager.Instance;
        Assert.Equal(native, net.activityClass != null);
        Assert.Equal(native, net.activityContext != null);
        // Same, not Equal: reading the static field again must hand back the very object the
        // manager holds.
        if (native) Assert.Same(net.activityClass!.GetStatic("currentActivity"), net.activityContext);
    }

    [Fact]
    public void TheFacadeMeasuresRectanglesAsTheAdManagerDoes()
    {
        using var w = new SdkWorld(native: false);
        var canvas = TestCanvas.Make(1080, 1920);
        // The four numbers come back as width 200 and height 100 at x 100, y 50, followed by the
        // canvas size of 1080 by 1920.
        var rect = TestCanvas.Child(canvas, "r", 200, 100, 100, 50);
        Assert.Same(canvas, CoreManager.FindRootCanvas(rect));
        CoreManager.ConvertNativeParam(rect, out var x, out var y, out var width, out var height, out var ww, out var wh);
        Assert.Equal((100f, 50f, 200f, 100f, 1080f, 1920f), (x, y, width, height, ww, wh), new NearTuple());
        var loose = SceneObject.CreateUI("loose", null).RectTransform!;
        Assert.Null(CoreManager.FindRootCanvas(loose));
        // The out variables still hold the first result, which sums to 3450, so a sum of 0 shows
        // that they were overwritten for a rectangle without a canvas.
        CoreManager.ConvertNativeParam(loose, out x, out y, out width, out height, out ww, out wh);
        Assert.Equal(0f, x + y + width + height + ww + wh);
    }

    private sealed class NearTuple : IEqualityComparer<(float, float, float, float, float, float)>
    {
        public bool Equals((float, float, float, float, float, float) a, (float, float, float, float, float, float) b) =>
            new[] { a.Item1 - b.Item1, a.Item2 - b.Item2, a.Item3 - b.Item3, a.Item4 - b.Item4, a.Item5 - b.Item5, a.Item6 - b.Item6 }
                .All(d => MathF.Abs(d) < 0.01f);
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which no hash of the
        /// raw numbers can promise, so it is constant.
        /// </summary>
        public int GetHashCode((float, float, float, float, float, float) t) => 0;
    }

    [Fact]
    public void AnUnreadableAccountReplyIsReportedAsAFailureAndFreesBothSlots()
    {
        using var w = new SdkWorld(native: false);
        var core = CoreManager.Instance;
        var info = new List<(bool, JsonElement?)>();
        var level = new List<(bool, string)>();
        core.GetAccountInfo((ok, j) => info.Add((ok, j)));
        core.GetAccountLevel((ok, l) => level.Add((ok, l)));
        // With both requests pending, the broken text reaches the info callback as a failure with
        // no JSON. The level callback hears nothing, neither now nor from the valid "7" that
        // follows.
        w.Reply("CoreManager", "AccountLevelCallBack", "{broken}");
        Assert.Equal([(false, (JsonElement?)null)], info);
        w.Reply("CoreManager", "AccountLevelCallBack", "7");
        Assert.Empty(level);                                     // the slots were freed by the first reply
    }

    [Fact]
    public void ToolsAndGameConfigAreTheSingletonsOfTheirBases()
    {
        using var w = new SdkWorld(native: false);
        Assert.IsAssignableFrom<SingleTon<Tools>>(Tools.Instance);
        // This would fail if Tools kept an Instance of its own beside the one in its generic base.
        Assert.Same(Tools.Instance, SingleTon<Tools>.Instance);
        var config = GameConfig.Instance;
        Assert.IsAssignableFrom<MonoSingleton<GameConfig>>(config);
        Assert.Same(config, GameConfig.Instance);
    }
}
