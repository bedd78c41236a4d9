using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>The first-run guide: the screen darkened except a round hole over the hub button to press, a guide
/// bubble, and a working copy of the button above the dark; or, without the dark, a pulsing hand at a control.
/// Hidden, not unloaded, between steps.</summary>
[BackKey]
public sealed class UiGuideMask : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiGuideMask";
    public static UiGuideMask? ins;

    public static UiGuideMask Ins => Load(ref ins, LoadPath);

    public const string MaskMaterialPath = "Assets/Brivo/Shader/GuideMask.mat";

    public Image? MaskImg;
    public Material? MaskMat;
    public Image? hands;
    public List<SceneObject> MaskBtList = new();

    /// <summary>Where the hand points from the control it shows, in canvas units (below and right of its centre,
    /// so the fingertip touches it).</summary>
    public static readonly Vector3 HandOffset = new(40, -40, 0);

    /// <summary>Whether the screen a hub step leads to can open. A step that cannot is not offered (its
    /// <c>guideindex</c> stays, so it comes once the screen can). Every step's screen is in the game.</summary>
    public static Func<int, bool> StepReady = DefaultStepReady;

    public static bool DefaultStepReady(int step) => true;

    /// <summary>The three masked steps: bubble row, the hub button, the analytics hook and <c>guideindex</c> after.</summary>
    private static (int Bubble, Func<UiMain, Button?> Button, Action Hook, int After)? Masked(int step) => step switch
    {
        1 => (777, m => m.Bt_DressUp, AnalyticsControllerClient.AnalyticsDoDress, 1),
        2 => (888, m => m.Bt_Live, AnalyticsControllerClient.AnalyticsPk, 2),
        5 => (999, m => m.Bt_OnLive, AnalyticsControllerClient.AnalyticsLive, 3),
        _ => null,
    };

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        MaskImg = t.Find("bg")?.SceneObject.GetComponent<Image>();
        hands = t.Find("handsicon")?.SceneObject.GetComponent<Image>();
        var shipped = Loader.LoadAsset<Material>(MaskMaterialPath);
        if (shipped == null) Log.Warning($"guide: no material {MaskMaterialPath}; the mask uses a plain cut-out");
        // A material of the panel's own: the hole moves per step and must not move anyone else's.
        MaskMat = new Material("GuideMask", "cutout") { Color = shipped?.Color ?? Color.White };
        if (MaskImg != null) MaskImg.Material = MaskMat;
        hands?.Transform.ScaleTo(1.1f, 1f).SetLoops(-1, LoopType.Yoyo).SetLink(hands);
    }

    /// <summary>Shows step <paramref name="GuiIndex"/>: 1, 2 and 5 mask a hub button; 4 counts the hand hint and
    /// points the hand at <paramref name="handTarget"/> (the solo live's third action); any other step shows the
    /// empty panel.</summary>
    public void SetShow(int GuiIndex, Transform? handTarget = null)
    {
        Show();
        SetPanelFirst();
        if (MaskBtList.Count > 0) ClearUseBt();
        if (MaskImg != null && MaskImg.SceneObject.ActiveSelf) HideGuideBubble();
        hands?.SceneObject.SetActive(false);
        MaskImg?.SceneObject.SetActive(false);
        if (Masked(GuiIndex) is { } step)
        {
            var button = Screens.Hub is { } hub ? step.Button(hub) : null;
            if (button == null)
            {
                Log.Warning($"guide: step {GuiIndex} has no hub button to show");
                Hide();
                return;
            }
            MaskImg?.SceneObject.SetActive(true);
            UiBubble.Ins.PlayGuideBubble(step.Bubble);
            FocusOn(button.Transform);
            PlaceCopy(button, step.Hook, step.After);
        }
        else if (GuiIndex == 4)
        {
            if (PlayerData.gametimes.Length < 2) Array.Resize(ref PlayerData.gametimes, 2);
            PlayerData.gametimes[1] += 1;
            if (handTarget != null && handTarget.SceneObject.IsAlive && hands != null)
            {
                hands.SceneObject.SetActive(true);
                hands.Transform.Position = handTarget.Position + HandOffset;
            }
        }
    }

    /// <summary>The copy above the mask: one action, which runs the hook, closes the bubble, fires the real button
    /// (so the hub does exactly what its own button does), clears the copies and advances the guide.</summary>
    private void PlaceCopy(Button real, Action hook, int after)
    {
        var copy = SceneObject.Instantiate(real.SceneObject, obj!.Transform);
        copy.Name = real.SceneObject.Name;
        copy.SetActive(true);
        copy.Transform.Position = real.Transform.Position;
        MaskBtList.Add(copy);
        following.Add((copy, real.Transform));
        var b = copy.GetComponent<Button>()!;
        b.OnClick.RemoveAllListeners();
        b.Interactable = true;
        b.OnClick.AddListener(() =>
        {
            hook();
            if (UiBubble.ins is { IsAlive: true } bubble) bubble.Hide();
            real.OnClick.Invoke();
            ClearUseBt();
            Hide();
            PlayerData.guideindex = after;
        });
    }

    /// <summary>Moves the hole over <paramref name="target"/>: its centre there, its radius half the target's width.</summary>
    public void FocusOn(Transform target)
    {
        if (MaskMat == null) return;
        var space = MaskImg != null ? MaskImg.Transform : obj!.Transform;
        var w = target.Position;
        var p = space.InverseTransformPoint(new Vector2(w.X, w.Y));
        MaskMat.SetVector("_Center", new Vector4(p.X, p.Y, w.Z, 0));
        float width = target is RectTransform rt ? rt.Rect.Width * WidthScale(target, space) : 0;
        MaskMat.SetFloat("_Slider", width / 2);
        MaskMat.SetFloat("Shape", 0);
    }

    // The target's width measured in the mask's units (the hub may be scaled differently from the guide).
    private static float WidthScale(Transform target, Transform space)
    {
        var a = space.InverseTransformPoint(target.TransformPoint(Vector2.Zero));
        var b = space.InverseTransformPoint(target.TransformPoint(Vector2.UnitX));
        return (b - a).Length();
    }

    // The hub may still move under the guide (a bottom ad making room, a resized window): copies and hole follow.
    private readonly List<(SceneObject copy, Transform real)> following = new();

    protected override void LateUpdate()
    {
        for (int i = 0; i < following.Count; i++)
        {
            var (copy, real) = following[i];
            if (!copy.IsAlive || !real.SceneObject.IsAlive) continue;
            if (copy.Transform.Position != real.Position)
            {
                copy.Transform.Position = real.Position;
                if (i == 0 && MaskImg != null && MaskImg.SceneObject.ActiveSelf) FocusOn(real);
            }
        }
    }

    public void ClearUseBt()
    {
        following.Clear();
        foreach (var c in MaskBtList)
            if (c.IsAlive) SceneObject.Destroy(c);
        MaskBtList.Clear();
        hands?.SceneObject.SetActive(false);
    }

    /// <summary>Dismissed by another screen: the copies go, <c>guideindex</c> stays, so the step comes again.</summary>
    public override void Hide()
    {
        if (MaskBtList.Count > 0) ClearUseBt();
        // A masked step's bubble goes with it.
        if (MaskImg != null && MaskImg.SceneObject.ActiveSelf) HideGuideBubble();
        base.Hide();
    }

    // ---- the dress-up screen's guide bubble ------------------------------------------------------------------

    /// <summary>The guide bubble for chat row <paramref name="speakid"/> at a point of another screen.</summary>
    public static void GuideBubbleAt(int speakid, Vector3 localPos, Transform parent)
    {
        var bubble = UiBubble.Ins;
        bubble.PlayGuideBubble(speakid);
        if (bubble.GuideItem?.obj is { } node) {
            var at = parent.TransformPoint(new Vector2(localPos.X, localPos.Y));
            node.Transform.Position = new Vector3(at.X, at.Y, 0);
        }
    }

    public static void HideGuideBubble()
    {
        if (UiBubble.ins is { IsAlive: true } b && !b.SceneObject.IsDestroyed) b.GuideItem?.Free();
    }

    [ReviewRoute("guide")]
    private static void OpenForReview(string arg)
    {
        int step = int.TryParse(arg, out var n) ? n : 1;
        if (step == 4)
        {
            // The hand is the solo live's; on the hub it points at the camera button for a look.
            if (UiBubble.ins is { IsAlive: true } bubble) bubble.Hide();
            Ins.SetShow(4, Screens.Hub?.Bt_Cam?.Transform);
            return;
        }
        PlayerData.guideindex = step switch { 2 => 1, 5 => 2, _ => 0 };
        if (Screens.Hub != null) Ins.SetShow(step);
        else Log.Warning("guide: the hub is not up");
    }
}
