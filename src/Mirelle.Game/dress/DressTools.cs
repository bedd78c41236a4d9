using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>Small dress-up helpers: zooms of the main character, dialog pop-in, hint-arrow blink, random body
/// actions, random NPC names and floating toasts.</summary>
public sealed class DressTools : SingleTon<DressTools>
{
    public static bool isPlayArrow;
    public static string nowNpcName = "npc";

    public Transform? tipTransform;
    public ObjectTemplate? tipPreGo;
    public List<ToastTip> toastTipList = new();
    public bool canShowNewTip = true;
    public int maxTipCount = 6;

    private const float ZoomTime = 0.5f;

    // Zoom targets in the character's stand space (feet at the origin, head top 1830 units up): the whole body
    // stands on the dress-up sheet with her shoes in view; the close-up puts her face above the sheet.
    public const float WholeBodyY = 500f, WholeBodyScale = 0.84f;
    public const float CloseUpY = -1929f, CloseUpScale = 2.03f;

    private static Transform? MainBody() => DressData.Instance.GetSpine()?.GetTransform();

    private static float RootCanvasHeight()
    {
        var ui = UiManager.instance;
        return ui == null || !ui.IsAlive ? 1920 : ui.RectTransform.Height;
    }

    /// <summary>Zooms the main character: −1 resets at once, 0 normal, 1 whole body, anything else close-up.</summary>
    public static void PlayMainBodyScale(int type, Action? call)
    {
        var t = MainBody();
        if (t == null) return;
        float h = RootCanvasHeight();
        float baseY = MathF.Max(0, (h - 1920) / 2);
        if (type == -1)
        {
            t.LocalPosition = new Vector3(t.LocalPosition.X, 0, 0);
            t.LocalScale = Vector3.One;
            return;
        }
        (float y, float s) = type switch
        {
            0 => (0f, 1f),
            1 => (baseY + WholeBodyY, WholeBodyScale),
            _ => (baseY + CloseUpY, CloseUpScale),
        };
        t.LocalMoveYTo(y, ZoomTime).SetEase(Ease.InOutQuart);
        t.ScaleTo(s, ZoomTime).SetEase(Ease.InOutQuart).OnComplete(call);
    }

    // The solo-live stand in the same space: a little smaller and lower than on the hub, so she stands on the room's
    // floor with her feet clear of the live's action bar and her head clear of the header (phone and tablet).
    public const float SoloLiveY = -100f, SoloLiveScale = 0.888889f;

    public static void PlayOneDressBodyScale(int type, Action? call)
    {
        var t = MainBody();
        if (t == null) return;
        t.LocalPosition = new Vector3(t.LocalPosition.X, SoloLiveY, t.LocalPosition.Z);
        t.LocalScale = new Vector3(SoloLiveScale, SoloLiveScale, SoloLiveScale);
    }

    /// <summary>Photo framing in the space of the stand she is on in the hub: raised so her shoes clear the
    /// background row, her hair still inside the picture. The tablet layout shows her larger, so there she is
    /// also made a little smaller; on a phone a raised hand or a bun needs 4 % (every pose is checked against the
    /// picture at every window shape by the photo tests).</summary>
    public const float CutY = 170f, CutScale = 0.96f;
    public const float CutPadY = 120f, CutPadScale = 0.86f;

    public static (float Y, float Scale) CutFraming() =>
        UiManager.instance is { IsAlive: true, IsPad: true } ? (CutPadY, CutPadScale) : (CutY, CutScale);

    public static void PlayCutBodyScale(int type, Action? call)
    {
        if (type != 0) return;
        var t = MainBody();
        if (t == null) return;
        var (y, scale) = CutFraming();
        t.LocalMoveYTo(y, 0.2f).SetEase(Ease.InOutQuart);
        t.ScaleTo(scale, 0.2f).SetEase(Ease.InOutQuart).OnComplete(call);
    }

    /// <summary>Pops a dialog in (see <see cref="PanelMotion.OpenDialog"/>).</summary>
    public static void OpenPanelAnimation(Transform panelTransform, Action? callBack) =>
        PanelMotion.OpenDialog(panelTransform, callBack);

    /// <summary>One blink of a hint arrow; ignored while a blink runs.</summary>
    public static void PlayArrowAni(CanvasGroup arrow)
    {
        if (isPlayArrow) return;
        isPlayArrow = true;
        arrow.Alpha = 0;
        var blink = ArrowBlinks.GetValue(arrow, static a => new ArrowBlink(a));
        Tween.To(arrow, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, 0.5f).SetEase(Ease.Linear).SetLink(arrow)
            .OnComplete(blink.FadeOut)
            .OnKill(blink.FadedInKilled);
    }

    // A blink's steps, made once per arrow: the live's arrow blinks on every beat and builds no closures for it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CanvasGroup, ArrowBlink> ArrowBlinks = new();

    private sealed class ArrowBlink
    {
        public readonly Action FadeOut, FadedInKilled;

        public ArrowBlink(CanvasGroup arrow)
        {
            Action done = static () => isPlayArrow = false;
            FadeOut = () => Tween.To(arrow, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, 0.5f).SetEase(Ease.Linear)
                .SetDelay(0.5f).SetLink(arrow).OnComplete(done).OnKill(done);
            FadedInKilled = () => { if (!arrow.IsAlive) isPlayArrow = false; };
        }
    }

    /// <summary>With <paramref name="num"/> percent chance, the main character plays a random dressing action.</summary>
    public static void PlayBodyAction(int num)
    {
        if (GameRandom.Range(0, 100) >= num) return;
        var ids = Constants.DressingActions;
        if (ids.Count == 0) return;
        DressData.Instance.GetSpine()?.SetAnimation(ids[GameRandom.Range(0, ids.Count)], false);
    }

    public static string GetRandomName(bool isReset)
    {
        if (isReset && GlobalExcelData.randomNameExcelData.items.Length > 0)
            nowNpcName = GlobalExcelData.randomNameExcelData.RandomName(GameRandom.Source);
        return nowNpcName;
    }

    /// <summary>Floats a message up from the middle of the top canvas. Up to seven show at once; more are dropped.</summary>
    public void ShowToastTip(ToastType toastType, string para)
    {
        if (tipTransform == null || !tipTransform.SceneObject.IsAlive)
        {
            tipTransform = Scene.Active.FindIncludingInactive("UpCanvas")?.Transform;
            toastTipList.Clear();
        }
        tipPreGo ??= Loader.LoadAsset<ObjectTemplate>(DressAssetsPath.ToastTip + UiManager.TemplateExtension);
        if (tipTransform == null || tipPreGo == null)
        {
            Log.Error("toast: no \"UpCanvas\" or no toast template");
            return;
        }
        string text = toastType switch
        {
            ToastType.Text => para,
            ToastType.LangID => LocalizationManager.GetTranslation(para),
            _ => "",
        };
        toastTipList.RemoveAll(t => !t.obj.IsAlive);
        if (toastTipList.Count <= maxTipCount)
            toastTipList.Add(new ToastTip(tipPreGo.Instantiate(tipTransform).Transform));
        foreach (var t in toastTipList)
        {
            if (t.isShow) continue;
            t.StartAnimation(text, null);
            return;
        }
    }
}
