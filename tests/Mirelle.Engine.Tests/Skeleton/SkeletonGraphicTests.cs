/*
 * Checks SkeletonGraphic as a component in a running scene: where and in what colour it draws, how
 * it follows game time, masks and templates, and what a copy shares. Each test starts from
 * CanvasHost, adds objects under the returned root, steps the host and then inspects the graphic
 * or the host's DrawList. The draw list has to be read after a step, since stepping is what fills
 * it. MeshVertices flattens that list for the position and colour checks.
 */
using System.Numerics;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.Skeleton;

[Collection("engine")]
public class SkeletonGraphicTests
{
    /// <summary>
    /// The 1080 x 1920 size puts the screen centre at (540, 960), on which the expected pixel
    /// positions rest.
    /// </summary>
    private static (HeadlessHost Host, Transform Root) CanvasHost()
    {
        var host = new HeadlessHost(1080, 1920);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        return (host, canvas.Transform);
    }

    /// <summary>
    /// Follows the indices, so a quad yields six entries rather than four, and Take(6) on the
    /// result is the first quad drawn. Scissor commands are passed over.
    /// </summary>
    private static List<DrawVertex> MeshVertices(DrawList list)
    {
        var result = new List<DrawVertex>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Mesh)
                for (int i = 0; i < c.IndexCount; i++) result.Add(list.Vertices[list.Indices[c.FirstIndex + i]]);
        return result;
    }

    [Fact]
    public void Draws_at_its_object_with_colour_and_group_alpha_multiplied_in()
    {
        var (host, root) = CanvasHost();
        var holder = SceneObject.CreateUI("holder", root);
        // The alpha sits on the parent, so the graphic has to inherit it.
        holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var g = SkeletonGraphic.Create(SkeletonFixtures.Body(), null, holder.Transform, "149000101");
        g.RectTransform.AnchoredPosition = new Vector2(0, -500);
        g.Color = new Color(1, 0.5f, 1, 1);
        g.Skeleton!.FindSlot("body")!.SetColor(0.5f, 1, 1, 1);
        host.StepFrame();

        Assert.Equal("149000101", g.SceneObject.Name);
        var v = MeshVertices(host.DrawList);
        Assert.Equal(3 * 6, v.Count);
        // Body quad: 40 x 100 centred 100 above the origin; the origin is 500 below the screen centre.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), v[0].Color);
        var xs = v.Take(6).Select(p => p.Position.X);
        var ys = v.Take(6).Select(p => p.Position.Y);
        Assert.Equal(540 - 20, xs.Min(), 2);
        Assert.Equal(540 + 20, xs.Max(), 2);
        // Screen y grows downwards: the origin is at 1460, and the body reaches from 50 to 150
        // above it, so from 1410 up to 1310.
        Assert.Equal(960 + 500 - 150, ys.Min(), 2);
        Assert.Equal(960 + 500 - 50, ys.Max(), 2);
        // Scaling the object scales the character.
        g.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.StepFrame();
        v = MeshVertices(host.DrawList);
        // Half scale turns the 40 wide body into 20, so its left edge is 10 from the centre.
        Assert.Equal(540 - 10, v.Take(6).Min(p => p.Position.X), 2);

        // A fully transparent group must produce no meshes at all, not invisible ones.
        holder.GetComponent<CanvasGroup>()!.Alpha = 0;
        host.StepFrame();
        Assert.Empty(MeshVertices(host.DrawList));
    }

    [Fact]
    public void Advances_on_scaled_game_time_and_reports_completions()
    {
        var (host, root) = CanvasHost();
        var g = SkeletonGraphic.Create(SkeletonFixtures.Body(), null, root);
        var e = g.AnimationState!.SetAnimation(0, "nod", false)!;
        int done = 0;
        e.Complete += _ => done++;
        GameTime.TimeScale = 0.5f;
        // One second at half speed is 0.5 s of track time, which puts "nod" at 5 of its 10 degrees
        // and short of its end.
        host.Step(1f);
        Assert.InRange(e.TrackTime, 0.45f, 0.55f);
        Assert.Equal(5f, g.Skeleton!.FindBone("hips")!.Rotation, 0);
        Assert.Equal(0, done);
        GameTime.TimeScale = 1f;
        // At full speed the track reaches about 1.5 s and passes the end at 1 s once.
        host.Step(1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Starting_animation_plays_and_a_mask_clips_the_meshes()
    {
        var (host, root) = CanvasHost();
        var mask = SceneObject.CreateUI("mask", root);
        mask.AddComponent<RectMask>();
        mask.RectTransform!.SetSize(new Vector2(200, 200));
        var o = SceneObject.CreateUI("box", mask.Transform);
        var g = o.AddComponent<SkeletonGraphic>();
        // The test never calls SetAnimation; the graphic has to start this animation by itself.
        g.StartingAnimation = "idle";
        g.SkeletonData = SkeletonFixtures.Body();
        host.StepFrame();
        Assert.Equal("idle", g.AnimationState!.GetCurrent(0)!.AnimationName);
        var cmds = host.DrawList.Commands.ToArray();
        int push = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.PushScissor);
        int pop = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.PopScissor);
        int mesh = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.Mesh);
        // FindIndex gives -1 when nothing matches, so this chain also proves that all three
        // commands exist.
        Assert.True(push >= 0 && push < mesh && mesh < pop);
        // The 200 x 200 mask is centred, so its corner is at (540 - 100, 960 - 100).
        Assert.Equal(new Rect(440, 860, 200, 200), cmds[push].Scissor);
    }

    private sealed class OneAsset(string path, Assets.Asset asset) : IAssetResolver
    {
        /// <summary>
        /// Answers only for the exact path and a requested type that the asset fits; anything else
        /// gives null.
        /// </summary>
        public Assets.Asset? Resolve(string p, Type type) => p == path && type.IsInstanceOfType(asset) ? asset : null;
    }

    [Fact]
    public void A_template_names_its_skeleton_and_starting_animation()
    {
        var (host, root) = CanvasHost();
        const string path = "Assets/Brivo/DynamicAssets/spine/box/magic.skel_SkeletonData.asset";
        var data = SkeletonFixtures.Body();
        // The resolver is static, so the previous one is kept and put back in the finally block,
        // even if an assertion fails.
        var before = TemplateAssets.Resolver;
        TemplateAssets.Resolver = new OneAsset(path, data);
        try
        {
            // With two dollar signs, single braces stay plain JSON and only the doubled ones
            // insert the path.
            var t = ObjectTemplate.Parse($$"""
                { "name": "box", "rect": { "size": [200, 200] },
                  "components": [ { "type": "SkeletonGraphic", "SkeletonData": "{{path}}", "StartingAnimation": "idle", "StartingLoop": true } ] }
                """, "box.tpl");
            var o = t.Instantiate(root);
            host.StepFrame();
            var g = o.GetComponent<SkeletonGraphic>()!;
            // The path string in the template must turn into the very instance that the resolver
            // returned.
            Assert.Same(data, g.SkeletonData);
            Assert.Equal("idle", g.AnimationState!.GetCurrent(0)!.AnimationName);
            Assert.True(g.AnimationState.GetCurrent(0)!.Loop);
            Assert.NotEmpty(MeshVertices(host.DrawList));
        }
        finally { TemplateAssets.Resolver = before; }
    }

    [Fact]
    public void Copies_get_their_own_skeleton_but_share_the_data()
    {
        var (host, root) = CanvasHost();
        var g = SkeletonGraphic.Create(SkeletonFixtures.Body(), null, root);
        var copy = SceneObject.Instantiate(g.SceneObject, root).GetComponent<SkeletonGraphic>()!;
        host.StepFrame();
        Assert.Same(g.SkeletonData, copy.SkeletonData);
        Assert.NotNull(copy.Skeleton);
        Assert.NotSame(g.Skeleton, copy.Skeleton);
        // Emptying a slot on the original would show in the copy if the two shared slot state.
        g.Skeleton!.FindSlot("eyes")!.Attachment = null;
        Assert.NotNull(copy.Skeleton!.FindSlot("eyes")!.Attachment);
    }
}
