using System.Numerics;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using Sk = Mirelle.Engine.Skeletal.Skeleton;

namespace Mirelle.Engine.Tests.Skeleton;

public class SkeletonDrawerTests
{
    [Fact]
    public void Slot_colour_tint_and_skeleton_colour_multiply_into_the_vertices()
    {
        var sk = new Sk(SkeletonFixtures.Body());
        sk.FindSlot("arm")!.SetColor(1f, 0.5f, 0.25f, 1f);
        sk.Color = new Color(1, 1, 1, 0.5f);
        var list = new DrawList();
        int n = SkeletonDrawer.Draw(list, sk, Matrix3x2.Identity, new Color(0.5f, 1, 1, 1));
        Assert.Equal(3, n);                            // body, arm, eyes; the hat slot is empty
        Assert.Equal(12, list.VertexCount);
        Assert.Equal(18, list.IndexCount);
        var armVertex = list.Vertices[4];              // second quad in draw order
        // Slot (1, 0.5, 0.25, 1) times skeleton (1, 1, 1, 0.5) times tint (0.5, 1, 1, 1) gives
        // this colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), armVertex.Color);
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.5f), list.Vertices[0].Color);
    }

    [Fact]
    public void Transparent_slots_are_skipped_and_the_caller_scissor_encloses_the_mesh()
    {
        var sk = new Sk(SkeletonFixtures.Body());
        // Zero alpha drops the body, which leaves the arm and the eyes.
        sk.FindSlot("body")!.SetColor(1, 1, 1, 0);
        var list = new DrawList();
        list.PushScissor(new Rect(0, 0, 50, 50));
        Assert.Equal(2, SkeletonDrawer.Draw(list, sk, SkeletonDrawer.ToScreen(new Vector2(25, 50), 0.25f), Color.White));
        list.PopScissor();
        var cmds = list.Commands.ToArray();
        Assert.Equal(DrawCommandKind.PushScissor, cmds[0].Kind);
        Assert.Equal(DrawCommandKind.PopScissor, cmds[^1].Kind);
        Assert.All(cmds[1..^1], c => Assert.Equal(DrawCommandKind.Mesh, c.Kind));
        // A clear tint brings each slot's final alpha to zero, so nothing is drawn.
        Assert.Equal(0, SkeletonDrawer.Draw(list, sk, Matrix3x2.Identity, Color.Clear));
    }

    [Fact]
    public void Y_up_skeleton_lands_upright_on_a_y_down_screen()
    {
        var sk = new Sk(SkeletonFixtures.Body());
        var list = new DrawList();
        SkeletonDrawer.Draw(list, sk, SkeletonDrawer.ToScreen(new Vector2(100, 200), 1), Color.White);
        var v = list.Vertices;
        // Body region: centre on the hips (skeleton y 100), 40 x 100. Top-left corner is above and left on screen.
        Assert.True(Vector2.Distance(new Vector2(80, 200 - 150), v[0].Position) < 1e-3f, v[0].Position.ToString());
        // Vertex 2 is the corner opposite vertex 0. The body spans skeleton y 50 to 150, which the
        // flip around screen y 200 turns into 150 to 50.
        Assert.True(Vector2.Distance(new Vector2(120, 200 - 50), v[2].Position) < 1e-3f, v[2].Position.ToString());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var data = SkeletonFixtures.Body();
        var sk = new Sk(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "wave", true)!.Complete += _ => { };
        var list = new DrawList();
        var m = SkeletonDrawer.ToScreen(new Vector2(100, 200), 1);
        void Frame()
        {
            list.Clear();
            st.Update(1 / 60f);
            st.Apply(sk);
            sk.UpdateWorldTransform();
            SkeletonDrawer.Draw(list, sk, m, Color.White);
        }
        for (int i = 0; i < 200; i++) Frame();
        // The runtime itself now and then allocates on the thread (code being recompiled under a running loop): a
        // frame that allocates does so in every window, so the quietest of three says what the frame does.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();   // crosses loop ends: completions allocate nothing either
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
