/*
 * Checks how a UiBase panel binds its nodes and bus listeners, and how the game's real panels are
 * cached, hidden and loaded again. The first class builds a ProbePanel by hand in a world made
 * with Boot false, so Fans and Lang change only through bus events. The second class boots to the
 * hub and compares each panel's static Ins with the entry in UiManager's PanelDic. Both sit in the
 * "engine" collection, because a GameWorld resets process-wide statics and xUnit runs the tests of
 * one collection one after another.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.Frame;

/// <summary>The panel base's binding and bus helpers on a hand-made panel in an empty scene.</summary>
[Collection("engine")]
public class PanelPatternTests
{
    private sealed class ProbePanel : UiBase
    {
        /// <summary>
        /// Lang starts at -1, so a listener that never ran cannot be taken for one that received 0.
        /// </summary>
        public int Fans, Lang = -1;

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            Listen(CommonEventName.UpdateFans, () => Fans++);
            Listen<int>(CommonEventName.UpdateLa, l => Lang = l);
        }

        public T Get<T>(string path) where T : Component => Bind<T>(path);
        public Button Wire(string path, Action a) => BindButton(path, a);
        public T? Maybe<T>(string path) where T : Component => BindOptional<T>(path);
    }

    /// <summary>
    /// The two children give both ways a binding can miss: "plain" exists without a Button, and any
    /// other name has no node. Init is called by hand, because no loader does it here and the
    /// listeners are registered there.
    /// </summary>
    private static (ProbePanel Panel, SceneObject Root) Make()
    {
        var root = SceneObject.CreateUI("Probe", null);
        SceneObject.CreateUI("bt", root.Transform).AddComponent<Button>();
        SceneObject.CreateUI("plain", root.Transform);
        var p = root.AddComponent<ProbePanel>();
        p.Init(root);
        return (p, root);
    }

    /// <summary>
    /// A code missing from the table and a code left with a null delegate both count as 0, so the
    /// check holds whether or not removal drops the entry.
    /// </summary>
    private static int Listeners(CommonEventName code) =>
        EventCenter.m_EventTable.TryGetValue(code, out var d) ? d?.GetInvocationList().Length ?? 0 : 0;

    [Theory]
    [InlineData("nothere", "no node \"nothere\"")]
    [InlineData("plain", "node \"plain\" has no Button")]
    public void ABindingThatMissesNamesThePanelAndThePath(string path, string message)
    {
        using var w = new GameWorld(new GameWorldOptions { Boot = false });
        var (p, _) = Make();
        var e = Assert.Throws<InvalidOperationException>(() => p.Get<Button>(path));
        Assert.Contains("ProbePanel", e.Message);
        Assert.Contains(message, e.Message);
        // The same path that makes Bind throw gives null through BindOptional, for a missing node
        // and for a missing component.
        Assert.Null(p.Maybe<Button>(path));
        Assert.NotNull(p.Get<Button>("bt"));
    }

    [Fact]
    public void ListenersRunWhileThePanelLivesAndGoWhenItIsDestroyed()
    {
        using var w = new GameWorld(new GameWorldOptions { Boot = false });
        // The table is static, so handlers left by other objects are dropped first; the counts
        // below must reach 0.
        EventCenter.m_EventTable.Clear();
        var (p, root) = Make();
        int taps = 0;
        p.Wire("bt", () => taps++).OnClick.Invoke();
        Assert.Equal(1, taps);
        w.Host.StepFrame();

        EventCenter.Broadcast(CommonEventName.UpdateFans);
        EventCenter.Broadcast(CommonEventName.UpdateLa, 3);
        Assert.Equal((1, 3), (p.Fans, p.Lang));

        SceneObject.Destroy(root);
        w.Host.StepFrame();
        Assert.Equal(0, Listeners(CommonEventName.UpdateFans));
        Assert.Equal(0, Listeners(CommonEventName.UpdateLa));
        EventCenter.Broadcast(CommonEventName.UpdateFans);   // no handler of the gone panel runs
        Assert.Equal(1, p.Fans);
    }
}

/// <summary>The load-once and the two hide styles on the game's real panels.</summary>
[Collection("engine")]
public class PanelLifetimeTests
{
    /// <summary>
    /// Reads the Ins getter, which loads the panel when none is cached, so a call can change
    /// PanelDic. A new row in the theory needs an arm here, or this throws.
    /// </summary>
    private static UiBase Open(string panel) => panel switch
    {
        "UiSetting" => UiSetting.Ins,
        "UiGoodDes" => UiGoodDes.Ins,
        "GrowRewardPanel" => GrowRewardPanel.Ins,
        "UiDressEnd" => UiDressEnd.Ins,
        "UiTip" => UiTip.Ins,
        "AffirmPanel" => AffirmPanel.Ins,
        _ => throw new ArgumentException(panel),
    };

    [Theory]
    [InlineData("UiSetting", "Assets/Brivo/Prefabs/UiSetting", true)]
    [InlineData("UiGoodDes", "Assets/Brivo/Prefabs/UiGoodDes", true)]
    [InlineData("GrowRewardPanel", "Assets/Dress/Prefabs/Main/GrowRewardPanel", true)]
    [InlineData("UiDressEnd", "Assets/Brivo/Prefabs/UiDressEnd", true)]
    [InlineData("UiTip", "Assets/Brivo/Prefabs/UiTip", false)]
    [InlineData("AffirmPanel", "Assets/Dress/Prefabs/Brivo/AffirmPanel", false)]
    public void InsLoadsOnceAndHideUnloadsOrKeepsByStyle(string panel, string path, bool unloads)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true }).AtHub();
        var first = Open(panel);
        Assert.Same(first, Open(panel));                         // cached: Init ran once
        Assert.Same(first.obj, UiManager.instance.PanelDic[path]);
        first.Hide();
        first.Hide();                                            // a second hide is harmless
        w.Host.StepFrame();
        Assert.Equal(!unloads, UiManager.instance.PanelDic.ContainsKey(path));
        var again = Open(panel);
        if (unloads)
        {
            Assert.NotSame(first, again);
            Assert.True(first.obj!.IsDestroyed);
        }
        else
        {
            Assert.Same(first, again);
            Assert.False(again.obj!.ActiveSelf);                 // still hidden until its SetShow
        }
        // The log is captured before boot, so this also covers start-up and the walk to the hub.
        Assert.Empty(w.Errors);
    }
}
