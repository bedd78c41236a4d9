/*
 * Provides the background for panels, a dialog with stored button actions, and a floating message.
 * Both panels are reached through a static Ins, which loads the prefab and runs Init when no
 * usable instance exists in the active scene. They inherit a Hide that only deactivates, so their
 * fields last between shows. The message is a plain object around a template's transform: it is
 * built hidden, and each StartAnimation runs one cycle that ends by deactivating it and calling
 * the given action.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The common background behind every panel.</summary>
public sealed class UiCommBg : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiCommBg";
    public static UiCommBg? ins;

    public static UiCommBg Ins => Load(ref ins, LoadPath);

    public Image? imagebg;

    public override void Init(SceneObject obj)
    {
        // Must come first: it stores obj, and Bind searches below obj and throws while that is
        // null.
        base.Init(obj);
        imagebg = Bind<Image>("bg");
        SetDefault();
    }

    /// <summary>
    /// Keeps the sprite set last; only SetItem or SetDefault changes it.
    /// </summary>
    public void SetShow() => Show();

    public void SetDefault() => SetItem("Assets/Brivo/DynamicAssets/Ui/bgitem/0");

    public void SetItem(string str)
    {
        if (imagebg != null) imagebg.Sprite = UiManager.instance.LoadSprite(str);
    }
}

/// <summary>The tip dialog: its texts come from the template; the buttons run the stored actions.</summary>
[BackKey("bt_ok")]
public sealed class UiTip : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiTip";
    public static UiTip? ins;

    public static UiTip Ins => Load(ref ins, LoadPath);

    public Button? bt_ad, bt_next, bt_ok;
    public Label? text_head, text_value;
    public Label?[] bttext = new Label?[3];
    public Action? adcallback, nextcallback, okcallback;
    /// <summary>
    /// Counts the SetShow calls on this instance, so a newly loaded panel starts again at 0.
    /// ClickHome tests its parity: after the first show it is 1 and PlayBackMainAD is skipped,
    /// after the second it is 2 and the call is made.
    /// </summary>
    public int WatchAdNub;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bt_ad = Bind<Button>("bt_ad");
        bt_next = BindButton("bt_next", ClickHome);
        bt_ok = BindButton("bt_ok", ClickOk);
        text_head = Bind<Label>("head/text_head");
        text_value = Bind<Label>("txt_value");
        bttext = [Bind<Label>("bt_ad/value"), Bind<Label>("bt_next/value"), Bind<Label>("bt_ok/value")];
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T1);
    }

    /// <summary>valuekey and type are accepted for callers; the dialog's texts are its template's.</summary>
    public void SetShow(string valuekey, int type, Action? m_adcallback, Action? m_nextcallback, Action? m_okcallback)
    {
        Show();
        WatchAdNub += 1;
        adcallback = m_adcallback;
        nextcallback = m_nextcallback;
        okcallback = m_okcallback;
        SetPanelFirst();
    }

    public void ClickOk()
    {
        okcallback?.Invoke();
        Hide();
        CorvelSDKControl.Instance.OpenInsterAd(AdType.back);
        CorvelSDKControl.Instance.CloseYsAd();
    }

    public void ClickHome()
    {
        if (WatchAdNub % 2 == 0) FitmentADData.Instance.PlayBackMainAD();
        nextcallback?.Invoke();
        Hide();
        CorvelSDKControl.Instance.OpenInsterAd(AdType.back);
        CorvelSDKControl.Instance.CloseYsAd();
    }
}

/// <summary>One floating message: rises and fades, then is idle until it is started again.</summary>
public sealed class ToastTip
{
    public Transform transform;
    public CanvasGroup? cg;
    public Label? text;
    public bool isShow;

    // A toast rises Rise canvas units in RiseTime; it starts fading FadeDelay in and is gone FadeTime later.
    // Two lines need about two seconds to read.
    private const float Rise = 300, RiseTime = 2.4f, FadeDelay = 1.6f, FadeTime = 0.7f;

    public ToastTip(Transform transform)
    {
        this.transform = transform;
        cg = transform.SceneObject.GetComponent<CanvasGroup>() ?? transform.SceneObject.AddComponent<CanvasGroup>();
        text = transform.Find("Text")?.SceneObject.GetComponent<Label>();
        if (text == null) Log.Error($"toast template {transform.SceneObject.Name} has no child \"Text\" with a label");
        cg.Alpha = 0;
        transform.LocalScale = Vector3.Zero;
        transform.SceneObject.SetActive(false);
    }

    public SceneObject obj => transform.SceneObject;

    /// <summary>The message shown last.</summary>
    public string Text => text?.Text ?? "";

    public void StartAnimation(string str, Action? action)
    {
        // Both targets are cleared before a restart. A rise left from the previous message would
        // otherwise complete during the new one, hide it early and run the old action.
        transform.KillTweens();
        if (cg != null) TweenManager.Kill(cg);
        obj.SetActive(true);
        transform.SetAsLastSibling();
        if (cg != null) cg.Alpha = 1;
        if (text != null) text.Text = str;
        transform.LocalScale = Vector3.One;
        isShow = true;
        transform.LocalPosition = Vector3.Zero;
        // At a linear 125 units a second the toast is 200 units up when the fade starts at 1.6 s.
        // The fade ends at 2.3 s, 0.1 s before this completion.
        transform.LocalMoveYTo(Rise, RiseTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The toast is already idle and inactive when the action runs, so an action that
            // starts this same toast again is not undone.
            isShow = false;
            obj.SetActive(false);
            action?.Invoke();
        });
        if (cg != null)
        {
            var group = cg;
            Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeTime).SetDelay(FadeDelay).SetTarget(group);
        }
    }

    /// <summary>
    /// Clears the flag only; the tweens run on, and their completion still deactivates the object
    /// and runs the action.
    /// </summary>
    public void Hide() => isShow = false;
}
