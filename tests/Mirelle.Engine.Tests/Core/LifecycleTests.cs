/*
 * Pins down when the engine calls component hooks, when destroyed objects really go, and when
 * native messages arrive. Recorder writes each hook into one static log, and the tests compare
 * that log with an exact sequence after stepping a HeadlessHost by frames. The log and the
 * engine's active scene are shared state, so the constructor resets them before each test. A test
 * makes its own host first and its objects after that.
 */
using Mirelle.Engine;

namespace Mirelle.Engine.Tests.Core;

/// <summary>
/// Log is shared by all instances, so entries from several components appear in true call order.
/// Tag tells them apart, but it can be set only after AddComponent, by which time create and enable
/// may already be logged as "r".
/// </summary>
public class Recorder : Component
{
    public static readonly List<string> Log = new();
    public string Tag = "r";
    protected override void OnCreate() => Log.Add(Tag + ":create");
    protected override void OnEnable() => Log.Add(Tag + ":enable");
    protected override void OnDisable() => Log.Add(Tag + ":disable");
    protected override void Start() => Log.Add(Tag + ":start");
    protected internal override void Update() => Log.Add(Tag + ":update");
    protected internal override void LateUpdate() => Log.Add(Tag + ":late");
    protected override void OnDestroy() => Log.Add(Tag + ":destroy");
    protected internal override void OnFocusChanged(bool f) => Log.Add(Tag + ":focus " + f);
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which the static engine state
/// needs.
/// </summary>
[Collection("engine")]
public class LifecycleTests
{
    public LifecycleTests()
    {
        _ = new HeadlessHost();   // ends what earlier tests left running, so their teardown is not logged here
        Recorder.Log.Clear();
    }

    [Fact]
    public void HooksRunInOrderOnCreationAndAcrossFrames()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        // Create and enable run inside AddComponent; start waits for the first frame, just ahead
        // of the first update.
        Assert.Equal(["r:create", "r:enable"], Recorder.Log);
        host.StepFrame();
        host.StepFrame();
        Assert.Equal(["r:create", "r:enable", "r:start", "r:update", "r:late", "r:update", "r:late"], Recorder.Log);

        Recorder.Log.Clear();
        o.SetActive(false);
        // This frame adds nothing to the log, since an inactive object gets no updates.
        host.StepFrame();
        o.SetActive(true);
        Assert.Equal(["r:disable", "r:enable"], Recorder.Log); // no second create or start

        Recorder.Log.Clear();
        // Focus changes reach components at once, without a frame.
        host.SetFocus(false);
        SceneObject.Destroy(o);
        Assert.Equal(["r:focus False"], Recorder.Log); // destroy waits for the frame's end
        host.StepFrame();
        // The object still gets its update and late update in the frame that removes it, then is
        // disabled before it is destroyed.
        Assert.Equal(["r:focus False", "r:update", "r:late", "r:disable", "r:destroy"], Recorder.Log);
    }

    [Fact]
    public void ComponentOnInactiveObjectWaitsForActivation()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        host.StepFrames(2);
        // Even create is held back while a parent is inactive, so OnCreate cannot be relied on to
        // have run right after AddComponent.
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        host.StepFrame();
        Assert.Equal(["r:create", "r:enable", "r:start", "r:update", "r:late"], Recorder.Log);
    }

    [Fact]
    public void DisabledComponentSkipsUpdateAndStartsWhenEnabled()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Disabled before its first frame, the component has not started yet; start is kept until
        // the first frame after it is enabled.
        r.Enabled = false;
        host.StepFrame();
        Assert.Equal(["r:create", "r:enable", "r:disable"], Recorder.Log);
        r.Enabled = true;
        host.StepFrame();
        Assert.Equal(["r:create", "r:enable", "r:disable", "r:enable", "r:start", "r:update", "r:late"], Recorder.Log);
    }

    [Fact]
    public void DestroyIsDeferredAndFindStopsSeeingTheObject()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Assert.Same(child, SceneObject.Find("child"));
        SceneObject.Destroy(child);
        // Destroy takes effect in two stages: the object is at once no longer alive and cannot be
        // found, but it keeps its place under the parent until the frame ends, when IsDestroyed
        // turns true.
        Assert.Null(SceneObject.Find("child"));
        Assert.Equal(1, root.Transform.ChildCount);   // still there until the frame ends
        Assert.False(child.IsAlive);
        host.StepFrame();
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(root.Transform.Find("child"));
    }

    [Fact]
    public void DestroyTakesTheSubtreeAndComponentsChildrenFirst()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.AddComponent<Recorder>().Tag = "a";
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        b.AddComponent<Recorder>().Tag = "b";
        // Drops the create and enable entries, which were logged under the default tag.
        Recorder.Log.Clear();
        SceneObject.Destroy(a);
        host.StepFrame();
        // Each phase runs over all components before the next begins, so both starts precede the
        // first update. Teardown goes object by object instead, with child b fully gone before its
        // parent a is disabled.
        Assert.Equal(["a:start", "b:start", "a:update", "b:update", "a:late", "b:late", "b:disable", "b:destroy", "a:disable", "a:destroy"], Recorder.Log);
        Assert.True(b.IsDestroyed);
        Assert.Equal(0, host.Scene.ComponentCount);
    }

    [Fact]
    public void KeptObjectsSurviveSceneClear()
    {
        _ = new HeadlessHost();
        var kept = new SceneObject("kept") { KeepAcrossScenes = true };
        var gone = new SceneObject("gone");
        // Clear destroys at once; unlike Destroy, it needs no frame step before IsDestroyed is
        // true.
        Scene.Active.Clear();
        Assert.True(kept.IsAlive);
        Assert.True(gone.IsDestroyed);
    }

    public class Receiver : Component
    {
        public string? Got;
        /// <summary>
        /// Called through its name as text in NativeMessages.Send, so renaming it breaks the test
        /// without a compile error.
        /// </summary>
        public void OnReply(string text) => Got = text;
    }

    [Fact]
    public void NativeMessagesReachTheNamedObjectOnTheNextFrame()
    {
        var host = new HeadlessHost();
        var r = new SceneObject("CoreManager").AddComponent<Receiver>();
        NativeMessages.Send("CoreManager", "OnReply", "a#b");
        NativeMessages.Send("Nobody", "OnReply", "x"); // dropped with a log line
        // Send only queues the message; delivery happens in the next frame.
        Assert.Null(r.Got);
        host.StepFrame();
        Assert.Equal("a#b", r.Got);
        // The message to the unknown object must leave the queue as well, not wait there for a
        // receiver.
        Assert.Equal(0, NativeMessages.Pending);
    }
}
