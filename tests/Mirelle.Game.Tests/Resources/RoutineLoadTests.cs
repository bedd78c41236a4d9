/*
 * Checks that a stepwise routine which yields on a resource load carries on once that load is
 * done, and that a placed template gives its reference back when destroyed. Poller calls
 * ResourceManager.Update once a frame while Reader runs the routine and collects what it received
 * in Seen. The constructor resets Loader before it initializes ResourceManager on the bundle
 * folder, and Dispose resets Loader again before it disposes that folder.
 */
using System.Collections;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Resources;

/// <summary>Asynchronous loads waited on by stepwise routines, polled once a frame like the game's per-frame hook does.</summary>
[Collection("resources")]
public sealed class RoutineLoadTests : IDisposable
{
    readonly BundleFolder _folder = BundleFolder.Typical();

    public RoutineLoadTests()
    {
        Loader.Reset();
        ResourceManager.instance.Initialize("Android", _folder.GetFile, false, 8);
    }

    public void Dispose()
    {
        Loader.Reset();
        _folder.Dispose();
    }

    sealed class Poller : Component
    {
        protected override void Update() => ResourceManager.instance.Update();
    }

    sealed class Reader : Component
    {
        public readonly List<string> Seen = new();

        protected override void Start() => StartRoutine(Body());

        IEnumerator Body()
        {
            var awaiter = ResourceManager.instance.LoadWithAwaiter("Assets/UI/Prefabs/Panel.tpl");
            yield return awaiter;
            Seen.Add(awaiter.GetResult()!.GetAsset<ObjectTemplate>()!.Root.Name);
            var res = (AResource)ResourceManager.instance.Load("Assets/Text/hello.txt", true);
            yield return res;
            Seen.Add(res.GetAsset<TextAsset>()!.Text);
        }
    }

    [Fact]
    public void A_routine_resumes_after_its_loads_complete()
    {
        var host = new HeadlessHost();
        new SceneObject("Tracker").AddComponent<Poller>();
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        // The 5 second limit turns a routine that never resumes into a failed assertion instead of
        // an endless loop.
        Assert.True(host.RunUntil(() => reader.Seen.Count == 2, 5f));
        Assert.Equal(["Panel", "hello"], reader.Seen);

        // The template can be placed, and its auto-unload gives the load back when the copy is destroyed.
        var panel = ResourceManager.instance.Load("Assets/UI/Prefabs/Panel.tpl", false);
        // Read after this Load and before the copy exists, so ending at before - 1 means that
        // destroying the copy released one reference.
        int before = ((AResource)panel).reference;
        var copy = panel.Instantiate(true)!;
        Assert.Equal("Panel", copy.Name);
        SceneObject.Destroy(copy);
        host.StepFrame();
        Assert.Equal(before - 1, ((AResource)panel).reference);
    }
}
