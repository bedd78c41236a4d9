/*
 * Times posing, and posing plus drawing, of a character generated in code. BuildCharacter makes
 * the bones, slots, skin and one looping animation, with Grid supplying the bending meshes. Both
 * benchmarks go through Frame and share one skeleton and animation state, so the animation moves
 * on by a sixtieth of a second with each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;

namespace Mirelle.Bench;

/// <summary>One frame of a full character: 60 bones, 80 slots (four of them bending 7 × 7 meshes), every bone
/// animated with curves.</summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    private Skeleton _skeleton = null!;
    private AnimationState _state = null!;
    private readonly DrawList _list = new();
    private Matrix3x2 _toScreen;

    [GlobalSetup]
    public void Setup()
    {
        var data = BuildCharacter(60, 80);
        _skeleton = new Skeleton(data);
        _state = new AnimationState(new AnimationStateData(data, 0.2f));
        _state.SetAnimation(0, "idle", true)!.Complete += _ => { };
        _toScreen = SkeletonDrawer.ToScreen(new Vector2(540, 1700), 0.8f);
        for (int i = 0; i < 10; i++) Frame();
    }

    /// <summary>
    /// The fixed seed gives the same character on every run. The attachment timelines use slots 10
    /// to 14, so slotCount must be at least 15.
    /// </summary>
    internal static SkeletonData BuildCharacter(int boneCount, int slotCount)
    {
        var rnd = new Random(7);
        var bones = new List<BoneData> { new(0, "root", null) };
        for (int i = 1; i < boneCount; i++)
        {
            // The upper bound is exclusive, so a parent is one of the last four bones and comes
            // before its child in the list: bone 10 hangs from one of 6 to 9, bone 1 from the
            // root.
            var parent = bones[rnd.Next(Math.Max(0, i - 4), i)];
            bones.Add(new BoneData(i, "bone" + i, parent) { X = rnd.Next(-40, 40), Y = rnd.Next(10, 80), Rotation = rnd.Next(-30, 30) });
        }
        var page = Texture2D.Solid("page", 16, 16, Color.White);
        var slots = new List<SlotData>();
        var skin = new Skin("default", slotCount);
        for (int i = 0; i < slotCount; i++)
        {
            slots.Add(new SlotData(i, "slot" + i, bones[i % boneCount]) { AttachmentName = "a" + i });
            // With 80 slots this picks 5, 25, 45 and 65. Slot 65 bends between bones 5 and 6;
            // Math.Max keeps the second bone off the root when the index wraps to 0.
            skin.SetAttachment(i, i % 20 == 5
                ? Grid("a" + i, page, i % boneCount, Math.Max(1, (i + 1) % boneCount))
                : RegionAttachment.FromPlacement("a" + i, page, new Vector4(0, 0, 1, 1), 0, 20, 0, 1, 1, 40, 60));
            // The second attachment is there for the attachment timelines to swap to.
            skin.SetAttachment(i, RegionAttachment.FromPlacement("b" + i, page, new Vector4(0, 0, 1, 1), 0, 20, 0, 1, 1, 30, 50));
        }
        var ease = Curve.Bezier(0.42f, 0, 0.58f, 1);
        // Five keys shared by the timelines below: rotation takes one value per key, translation
        // and scale two. The first and last values are equal, so the loop closes without a jump.
        var times = new[] { 0f, 0.5f, 1f, 1.5f, 2f };
        var curves = new[] { ease, ease, Curve.Linear, ease, Curve.Linear };
        var timelines = new List<Timeline>();
        for (int i = 1; i < boneCount; i++)
        {
            timelines.Add(new RotateTimeline(i, times, new[] { 0f, 5f, -3f, 4f, 0f }, curves));
            if (i % 3 == 0) timelines.Add(new TranslateTimeline(i, times, new[] { 0f, 0, 2, 1, 0, 2, -1, 0, 0, 0 }, curves));
            if (i % 6 == 0) timelines.Add(new ScaleTimeline(i, times, new[] { 1f, 1, 1.02f, 1, 1, 1.03f, 1, 1, 1, 1 }, curves));
        }
        for (int i = 0; i < 10; i++)
            timelines.Add(new ColorTimeline(i, times, new[] { Color.White, new Color(1, 0.9f, 0.9f), Color.White, new Color(0.9f, 1, 1), Color.White }, curves));
        // Shows the "b" attachment from 1.8 to 1.9 seconds, then returns to "a".
        for (int i = 0; i < 5; i++)
            timelines.Add(new AttachmentTimeline(10 + i, new[] { 0f, 1.8f, 1.9f }, new[] { "a" + (10 + i), "b" + (10 + i), "a" + (10 + i) }, skin));
        var idle = new Animation("idle", timelines);
        return new SkeletonData("bench", bones, slots, skin, new[] { idle }, new[] { page });
    }

    /// <summary>
    /// Builds 49 vertices with two bone influences each, stored side by side at i * 2 and i * 2 +
    /// 1. The weights add up to 1 and shift from boneA in the first row to boneB in the last; row 3
    /// has t = 0.5 and follows both equally.
    /// </summary>
    private static MeshAttachment Grid(string name, Texture2D page, int boneA, int boneB)
    {
        const int n = 7;
        var bones = new int[n * n * 2];
        var local = new Vector2[n * n * 2];
        var weights = new float[n * n * 2];
        var uvs = new Vector2[n * n];
        var tris = new List<int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = y * n + x;
                float t = y / (float)(n - 1);
                bones[i * 2] = boneA; bones[i * 2 + 1] = boneB;
                local[i * 2] = new Vector2(x * 10, -y * 10); local[i * 2 + 1] = new Vector2(x * 10, -y * 10 + 60);
                weights[i * 2] = 1 - t; weights[i * 2 + 1] = t;
                uvs[i] = new Vector2(x / (float)(n - 1), t);
                // Two triangles per cell, skipping the last row and column, which have no
                // neighbour: vertex 0 gives 0, 1, 8 and 0, 8, 7.
                if (x < n - 1 && y < n - 1) tris.AddRange(new[] { i, i + 1, i + n + 1, i, i + n + 1, i + n });
            }
        return new MeshAttachment(name, page, bones, local, weights, uvs, tris.ToArray());
    }

    private void Frame()
    {
        // The order matters: time advances, the pose is written to the bones, and world transforms
        // are computed from that pose.
        _state.Update(1 / 60f);
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    [Benchmark]
    public void Pose() => Frame();

    [Benchmark]
    public int PoseAndDraw()
    {
        Frame();
        // The list is reused, so without this each call would add to the commands of the last one.
        _list.Clear();
        return SkeletonDrawer.Draw(_list, _skeleton, _toScreen, Color.White);
    }
}
