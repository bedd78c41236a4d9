/*
 * Checks that skeletons pose, animate and draw as expected. Bone, slot and skin data is built by
 * hand or taken from SkeletonFixtures, wrapped in a skeleton, and posed through bone, slot or root
 * properties. UpdateWorldTransform then has to run before world positions are read or anything is
 * drawn, because the properties set on a bone are local to its parent. Drawing tests inspect the
 * commands, vertices and indices that SkeletonDrawer leaves in a DrawList. Timeline tests need no
 * skeleton and sample RotateTimeline directly.
 */
using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Sk = Mirelle.Engine.Skeletal.Skeleton;

namespace Mirelle.Engine.Tests.Skeleton;

public class SkeletonPoseTests
{
    /// <summary>
    /// Compares by distance with a tolerance, because turning through sine and cosine leaves small
    /// rounding errors that an exact comparison would trip over.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The middle bone always sits at (rootX + 10, 200), and its rotation and scale act on the
    /// child's offset (40, 0). In the third row the offset is doubled to 80 and turned by 90°, so
    /// the child lands at (20, 200 + 80) = (20, 280).
    /// </summary>
    [Theory]
    // parent rotation and scale, child offset -> where the grandchild lands
    [InlineData(0f, 1f, 1f, 10f, 60f, 200f)]
    [InlineData(90f, 1f, 1f, 10f, 20f, 240f)]
    [InlineData(90f, 2f, 1f, 10f, 20f, 280f)]     // scale along the rotated x axis
    [InlineData(-90f, 1f, 0.5f, 10f, 20f, 160f)]
    [InlineData(180f, 1f, 1f, -10f, -40f, 200f)]
    public void World_transform_follows_the_bone_chain(float rot, float sx, float sy, float rootX, float wantX, float wantY)
    {
        var bones = new List<BoneData>();
        // Parents are passed as objects, so a bone has to be in the list before its children can
        // refer to it. The ids follow the list positions.
        bones.Add(new BoneData(0, "root", null) { X = rootX });
        bones.Add(new BoneData(1, "a", bones[0]) { X = 10, Y = 200, Rotation = rot, ScaleX = sx, ScaleY = sy });
        bones.Add(new BoneData(2, "b", bones[1]) { X = 40, Y = 0 });
        var data = new SkeletonData("chain", bones, Array.Empty<SlotData>(), new Skin("default", 0));
        var sk = new Sk(data);
        sk.UpdateWorldTransform();
        var b = sk.FindBone("b")!;
        Near(new Vector2(wantX, wantY), b.WorldPosition);
        // Both angles are normalized first, since 180 and -180 are the same direction and the
        // world angle may come back as either.
        Assert.Equal(NormalizeDeg(rot), NormalizeDeg(b.WorldRotation), 3);
        // A point in b's space and back.
        var p = b.LocalToWorld(new Vector2(3, 4));
        Near(new Vector2(3, 4), b.WorldToLocal(p));
    }

    /// <summary>
    /// Maps an angle into -180 (included) to 180 (excluded). Adding 540 keeps the left side of the
    /// second remainder positive even for negative input: 270 gives 810 % 360 - 180 = -90, and 180
    /// and -180 both give -180.
    /// </summary>
    private static float NormalizeDeg(float d) => ((d % 360) + 540) % 360 - 180;

    [Fact]
    public void Skeleton_root_placement_and_mirroring_move_every_bone()
    {
        var sk = new Sk(SkeletonFixtures.Body());
        // Placement on the skeleton itself applies on top of the root bone. The expected x mirrors
        // the hand's 60 first and then shifts it by 5, giving -55; y stays at 150.
        sk.X = 5; sk.ScaleX = -1;
        sk.UpdateWorldTransform();
        Near(new Vector2(5 - 60, 150), sk.FindBone("hand")!.WorldPosition);
    }

    /// <summary>
    /// Times before the first key or after the last hold that key's value. Between keys the curve
    /// of the earlier key shapes the blend: linear at 1.5 gives 100 + (40 - 100) * 0.5 = 70. A
    /// stepped key holds 0 until the next key's time is reached exactly.
    /// </summary>
    [Theory]
    // time -> angle for keys 0:0 (curve) 1:100 2:40
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 0.25f, 25f)]
    [InlineData("linear", 1f, 100f)]
    [InlineData("linear", 1.5f, 70f)]
    [InlineData("linear", 2f, 40f)]
    [InlineData("linear", 9f, 40f)]
    [InlineData("stepped", 0.99f, 0f)]
    [InlineData("stepped", 1f, 100f)]
    [InlineData("easeInOut", 0.5f, 50f)]
    [InlineData("easeInOut", 1f, 100f)]
    [InlineData("easeInOut", 1.5f, 70f)]   // the curve belongs to the first key only
    public void Rotate_keys_interpolate_by_their_curve(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "stepped" => Curve.Stepped,
            "easeInOut" => Curve.Bezier(0.42f, 0, 0.58f, 1),
            _ => Curve.Linear,
        };
        // The chosen curve goes on key 0, so it governs the span from 0 to 1 only. The last key
        // has no following span, but still takes an entry in the curve array.
        var tl = new RotateTimeline(0, new[] { 0f, 1f, 2f }, new[] { 0f, 100f, 40f }, new[] { c, Curve.Linear, Curve.Linear });
        Assert.Equal(expected, tl.ValueAt(time), 1);
    }

    [Fact]
    public void Bezier_shapes_the_motion_between_keys()
    {
        // Both timelines run from 0 to 100 within one second, so a sampled value reads directly as
        // a percentage of the way.
        var easeIn = new RotateTimeline(0, new[] { 0f, 1f }, new[] { 0f, 100f }, new[] { Curve.Bezier(0.42f, 0, 1, 1), Curve.Linear });
        var overshoot = new RotateTimeline(0, new[] { 0f, 1f }, new[] { 0f, 100f }, new[] { Curve.Bezier(0.3f, 1.6f, 0.6f, 1.4f), Curve.Linear });
        // Slow start, then catching up.
        Assert.InRange(easeIn.ValueAt(0.25f), 3f, 15f);
        Assert.InRange(easeIn.ValueAt(0.75f), 55f, 75f);
        // Monotonic in time.
        float prev = -1;
        // The limit lies slightly above 1 because adding 0.05 repeatedly drifts, and the last
        // sample at about 1 would otherwise be skipped. The 1e-3 slack allows for numeric noise in
        // solving the curve.
        for (float t = 0; t <= 1.0001f; t += 0.05f) { float v = easeIn.ValueAt(t); Assert.True(v >= prev - 1e-3f); prev = v; }
        // Control points above 1 overshoot the target before settling.
        Assert.True(overshoot.ValueAt(0.6f) > 100f);
        Assert.Equal(100f, overshoot.ValueAt(1f), 3);
    }

    /// <summary>
    /// Key times must strictly increase: equal times fail just as falling ones do. The value array
    /// has the same length as the times, so a length mismatch cannot be the cause of the exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f })]
    [InlineData(new[] { 1f, 0.5f })]
    public void Keys_out_of_order_are_rejected(float[] times)
    {
        Assert.Throws<ArgumentException>(() => new RotateTimeline(0, times, new float[times.Length]));
    }

    [Fact]
    public void Wearing_an_item_attachment_shares_the_object_and_clearing_hides_it()
    {
        var body = new Sk(SkeletonFixtures.Body());
        var hatData = SkeletonFixtures.Hat(out var page);
        var hatSlot = hatData.FindSlot("hat")!;
        Assert.Equal(1, hatSlot.Index);     // a different index than on the body: lookup is by name

        // Skins are looked up by slot index and attachment name, so the index must come from the
        // item's own data. Using the body's index for "hat" would ask the item's skin for the
        // wrong slot.
        var piece = hatData.DefaultSkin.GetAttachment(hatSlot.Index, hatSlot.AttachmentName);
        var target = body.FindSlot("hat")!;
        Assert.Null(target.Attachment);
        // The attachment goes straight onto the body's slot without being added to the body's
        // skin. From here on it follows the bone of that slot.
        target.Attachment = piece;

        Assert.Same(piece, target.Attachment);
        var list = new Rendering.DrawList();
        body.UpdateWorldTransform();
        SkeletonDrawer.Draw(list, body, SkeletonDrawer.ToScreen(new Vector2(100, 300), 1), Color.White);
        var cmds = list.Commands.ToArray();
        Assert.Contains(cmds, c => ReferenceEquals(c.Texture, page));
        // The hat sits on the hips bone: centre 60 above the hips (y 100), so y 160 up = 140 px down from screen origin 300.
        var hatCmd = cmds.First(c => ReferenceEquals(c.Texture, page));
        // Vertices 0 and 2 of the quad are opposite corners, so their average is its centre.
        int v0 = list.Indices[hatCmd.FirstIndex];
        var verts = list.Vertices;
        Near(new Vector2(100, 300 - 160), (verts[v0].Position + verts[v0 + 2].Position) / 2);
        Assert.Equal(new Vector2(0.5f, 0), verts[v0].Uv);     // top-left corner takes the region's top-left uv

        target.Attachment = null;
        // The list still holds the commands of the first draw; without clearing them the page
        // would be found again.
        list.Clear();
        SkeletonDrawer.Draw(list, body, SkeletonDrawer.ToScreen(new Vector2(100, 300), 1), Color.White);
        Assert.DoesNotContain(list.Commands.ToArray(), c => ReferenceEquals(c.Texture, page));
        // A second character wearing the same piece holds the very same object.
        var other = new Sk(SkeletonFixtures.Body());
        other.FindSlot("hat")!.Attachment = piece;
        Assert.Same(piece, other.FindSlot("hat")!.Attachment);
    }

    [Fact]
    public void Setup_pose_restores_slots_and_set_attachment_reports_unknown_names()
    {
        var sk = new Sk(SkeletonFixtures.Body());
        Assert.True(sk.SetAttachment("eyes", "eyes_closed"));
        Assert.False(sk.SetAttachment("eyes", "no_such"));
        Assert.False(sk.SetAttachment("no_slot", "eyes_open"));
        // The two failed calls must leave the slot as it was, so the earlier successful change is
        // still in place.
        Assert.Equal("eyes_closed", sk.FindSlot("eyes")!.Attachment!.Name);
        sk.FindSlot("arm")!.SetColor(1, 0, 0, 1);
        sk.FindBone("arm")!.Rotation = 45;

        // Undoes three kinds of change: the swapped attachment, the slot colour and the bone
        // rotation. The hat slot is empty in the setup pose and has to stay so.
        sk.SetToSetupPose();
        Assert.Equal("eyes_open", sk.FindSlot("eyes")!.Attachment!.Name);
        Assert.Equal(Color.White, sk.FindSlot("arm")!.Color);
        Assert.Equal(0, sk.FindBone("arm")!.Rotation);
        Assert.Null(sk.FindSlot("hat")!.Attachment);
    }
}

public class MeshAttachmentTests
{
    [Fact]
    public void Vertices_blend_between_their_bones_and_draw_as_triangles()
    {
        var bones = new List<BoneData> { new(0, "root", null) };
        bones.Add(new BoneData(1, "tip", bones[0]) { Y = -100 });
        var data = new SkeletonData("m", bones, new[] { new SlotData(0, "hair", bones[0]) { AttachmentName = "hair" } }, new Skin("default", 1));
        // A strip of three vertex pairs: the top on root, the middle half and half, the bottom on the tip.
        // Per vertex: two influences (bone, position in that bone's space, weight).
        var bonesOf = new[] { 0, -1, 0, -1, 0, 1, 0, 1, 1, -1, 1, -1 };
        var local = new Vector2[]
        {
            new(-10, 0), default,       new(10, 0), default,
            new(-10, -100), new(-10, 0), new(10, -100), new(10, 0),
            new(-10, -100), default,    new(10, -100), default,
        };
        var weights = new[] { 1f, 0, 1, 0, 0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 1, 0 };
        var uvs = new Vector2[] { new(0, 0), new(1, 0), new(0, 0.5f), new(1, 0.5f), new(0, 1), new(1, 1) };
        var mesh = new MeshAttachment("hair", null, bonesOf, local, weights, uvs, new[] { 0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4 });
        data.DefaultSkin.SetAttachment(0, mesh);
        var sk = new Mirelle.Engine.Skeletal.Skeleton(data);
        sk.FindBone("tip")!.Rotation = 90;     // the tip turns the strip's lower end to the side
        sk.UpdateWorldTransform();
        var v = new Vector2[6];
        mesh.ComputeWorldVertices(sk, v);
        Assert.Equal(new Vector2(-10, 0), v[0]);
        // Bottom-left (-10,-100) in tip space, tip rotated 90° at (0,-100): lands at (100, -110).
        Assert.True(Vector2.Distance(new Vector2(100, -110), v[4]) < 1e-3f, v[4].ToString());
        // Middle-left: half of (-10,-100) on root and half of (-10,0) on the tip (-> (0,-110)).
        Assert.True(Vector2.Distance(new Vector2(-5, -105), v[2]) < 1e-3f, v[2].ToString());

        var list = new Rendering.DrawList();
        // Vertices shared between triangles are written once: the four triangles use 12 indices
        // but just 6 vertices.
        Assert.Equal(1, SkeletonDrawer.Draw(list, sk, Matrix3x2.Identity, Color.White));
        Assert.Equal(6, list.VertexCount);
        Assert.Equal(12, list.IndexCount);
        Assert.Equal(new Vector2(0, 1), list.Vertices[4].Uv);
        // Both bottom vertices swing out to x = 100, so the bounds must follow the deformed mesh
        // and not its resting shape.
        Assert.True(sk.GetBounds().XMax >= 100);

        // The arrays agree on one vertex with two influences, but the triangle refers to vertex 5,
        // which does not exist.
        Assert.Throws<ArgumentException>(() => new MeshAttachment("bad", null, new[] { 0, -1 }, new Vector2[2], new[] { 1f, 0 },
            new Vector2[1], new[] { 0, 0, 5 }));
    }
}
