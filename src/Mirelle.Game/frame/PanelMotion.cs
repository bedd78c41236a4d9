using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The entry and exit motions panels share: a full-screen sheet sliding up from below the screen behind
/// an input mask, and the pop of a dialog opening.</summary>
public static class PanelMotion
{
    /// <summary>Seconds of a sheet's slide in or out.</summary>
    public const float SlideTime = 0.5f;
    public const Ease SlideEase = Ease.InOutQuart;

    /// <summary>Full screens sit this far above the canvas centre, clear of the banner at the bottom.</summary>
    public const float BannerLift = 90;

    /// <summary>The dialog pop: the mask fades to this alpha while "bg" grows past full size and settles.</summary>
    public const float DialogMaskAlpha = 0.4f;
    public const float DialogMaskFade = 0.2f;
    public const float DialogOvershoot = 1.1f;
    public const float DialogGrowTime = 0.2f;
    public const float DialogSettleDelay = 0.2f;
    public const float DialogSettleTime = 0.2f;

    /// <summary>A timeline that holds <paramref name="mask"/> up (blocking taps) while it plays and lowers it at
    /// its end, then runs <paramref name="done"/>. It dies with <paramref name="owner"/>.</summary>
    public static Sequence Masked(SceneObject? mask, SceneObject? owner, Action? done = null)
    {
        mask?.SetActive(true);
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(owner);
        // The sequence's own end: a callback placed exactly at its end can be missed by float rounding.
        seq.OnComplete(() =>
        {
            mask?.SetActive(false);
            done?.Invoke();
        });
        return seq;
    }

    /// <summary>Puts <paramref name="sheet"/> one <paramref name="height"/> below its place and slides it up behind
    /// the mask. Further motions can be joined to the returned timeline before the next frame.</summary>
    public static Sequence SlideIn(RectTransform sheet, SceneObject? mask, SceneObject? owner, float height, Action? done = null)
    {
        sheet.LocalPosition = new Vector3(0, -height, 0);
        var seq = Masked(mask, owner, done);
        seq.Append(sheet.LocalMoveYTo(0, SlideTime).SetEase(SlideEase));
        return seq;
    }

    /// <summary>Slides <paramref name="sheet"/> down out of the screen. The mask stays up: the panel is leaving and
    /// no tap may reach it on the way.</summary>
    public static Sequence SlideOut(RectTransform sheet, SceneObject? mask, SceneObject? owner, float height, Action? done = null)
    {
        mask?.SetActive(true);
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(owner);
        seq.Append(sheet.LocalMoveYTo(-height, SlideTime).SetEase(SlideEase));
        seq.OnComplete(() => done?.Invoke());
        return seq;
    }

    /// <summary>Grows <paramref name="root"/> from <paramref name="from"/> to full size with a slight overshoot.</summary>
    public static Tweener<Vector3> PopIn(Transform root, float from, float seconds)
    {
        root.LocalScale = new Vector3(from, from, 1);
        return root.ScaleTo(1f, seconds).SetEase(Ease.OutBack);
    }

    /// <summary>Pops a dialog in: the mask "mb" fades to 40 % black while "bg" grows past full size and settles;
    /// input is blocked until it has settled.</summary>
    public static void OpenDialog(Transform panelTransform, Action? callBack)
    {
        var group = panelTransform.SceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.BlocksRaycasts = false;
        var mb = panelTransform.Find("mb")?.SceneObject.GetComponent<Image>();
        if (mb != null)
        {
            mb.Color = new Color(0, 0, 0, 0);
            Tween.To(mb, m => m.Color.A, (m, a) => m.Color = new Color(0, 0, 0, a), DialogMaskAlpha, DialogMaskFade).SetLink(mb);
        }
        var bg = panelTransform.Find("bg");
        void Done()
        {
            if (group != null && group.IsAlive) group.BlocksRaycasts = true;
            callBack?.Invoke();
        }
        if (bg == null)
        {
            Done();
            return;
        }
        bg.LocalScale = Vector3.Zero;
        bg.ScaleTo(DialogOvershoot, DialogGrowTime).OnComplete(() =>
        {
            if (bg.SceneObject.IsAlive) bg.ScaleTo(1f, DialogSettleTime).SetDelay(DialogSettleDelay).OnComplete(Done);
        });
    }
}
