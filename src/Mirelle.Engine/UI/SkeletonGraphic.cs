using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;

namespace Mirelle.Engine.UI;

/// <summary>A skeleton posed and drawn inside a canvas. Skeleton space maps 1:1 onto the object's local space
/// (y up), with the skeleton origin at the rect's pivot, so the object's position and scale place the character.
/// It advances on scaled game time in LateUpdate, after the frame's game code, tweens and routines have run, so a
/// change made this frame shows this frame. Colour, tint, material colour and canvas-group alpha multiply into every
/// slot; the active clip of masks above it applies.</summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? _data;

    /// <summary>The shared data; setting it (also from a template) rebuilds the skeleton on next use.</summary>
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value)) return;
            _data = value;
            Skeleton = null;
            AnimationState = null;
        }
    }

    /// <summary>Played on track 0 when the skeleton is built (templates use it for small looping props).</summary>
    public string? StartingAnimation { get; set; }
    public bool StartingLoop { get; set; } = true;

    /// <summary>Multiplies the scaled game time this graphic advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advance on real time instead of scaled game time.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Crossfade between animations, seconds; applies to skeletons built after it is set.</summary>
    public float DefaultMix { get; set; } = 0.15f;

    /// <summary>The shader name to give a character's material.</summary>
    public const string UiShader = "default";

    [Transient] public Skeletal.Skeleton? Skeleton { get; private set; }
    [Transient] public AnimationState? AnimationState { get; private set; }

    public SkeletonGraphic() { RaycastTarget = false; }

    /// <summary>Creates a child object of <paramref name="parent"/> named <paramref name="name"/> showing the data,
    /// in its setup pose, ready to play animations.</summary>
    public static SkeletonGraphic Create(SkeletonData data, Material? material, Transform parent, string name = "SkeletonGraphic")
    {
        var o = SceneObject.CreateUI(name, parent);
        var g = o.AddComponent<SkeletonGraphic>();
        g.Material = material;
        g.SkeletonData = data;
        g.Initialize();
        return g;
    }

    /// <summary>Builds the skeleton and animation state from the data (again, when <paramref name="overwrite"/>).</summary>
    public void Initialize(bool overwrite = false)
    {
        if (_data == null || (Skeleton != null && !overwrite)) return;
        Skeleton = new Skeletal.Skeleton(_data);
        AnimationState = new AnimationState(new AnimationStateData(_data, DefaultMix));
        if (!string.IsNullOrEmpty(StartingAnimation)) AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        Pose(0);
    }

    protected override void OnCreate() => Initialize();

    protected internal override void LateUpdate()
    {
        if (Skeleton == null) Initialize();
        Pose((UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime) * TimeScale);
    }

    /// <summary>Advances the animations by <paramref name="seconds"/> and poses the bones (the frame loop calls it).</summary>
    public void Pose(float seconds)
    {
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Update(seconds);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Skeleton space to screen pixels for the current placement.</summary>
    public Matrix3x2 SkeletonToScreen(UiDrawContext ctx) => ctx.ToScreen(Transform);

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (Skeleton == null) Initialize();
        if (Skeleton == null) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        SkeletonDrawer.Draw(ctx.List, Skeleton, SkeletonToScreen(ctx), color, DrawMaterial);
    }

    /// <summary>Hits the drawn attachments' bounds (not the rect, which need not match the character).</summary>
    public override bool HitTest(Vector2 world)
    {
        if (Skeleton == null) return false;
        var local = Transform.InverseTransformPoint(world);
        var b = Skeleton.GetBounds();
        return b.Width > 0 && b.Contains(local);
    }
}
