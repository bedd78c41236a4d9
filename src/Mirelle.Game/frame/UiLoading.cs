using System.Collections;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The title screen: a pulsing play button over floating images.</summary>
[BackKey(Root = true)]
public sealed class UiLoading : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLoading";
    public static UiLoading? ins;

    public static UiLoading Ins => Load(ref ins, LoadPath);

    public Button? bt_play;
    public Image?[] imglist = new Image?[4];
    public int time;

    // The play button's pulse, and the float of the images: a rise of [FloatMin, FloatMax) canvas units over
    // [FloatTimeMin, FloatTimeMax) tenths of a second, there and back.
    private const float PlayPulse = 1.1f, PlayPulseTime = 1f;
    private const int FloatMin = 50, FloatMax = 100, FloatTimeMin = 6, FloatTimeMax = 20;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bt_play = BindButton("bt_next", click_play);
        for (int i = 0; i < imglist.Length; i++) imglist[i] = BindOptional<Image>("img" + i);
        bt_play.Transform.Find("icon")?.ScaleTo(PlayPulse, PlayPulseTime).SetLoops(-1, LoopType.Yoyo);
    }

    public void SetShow()
    {
        Show();
        foreach (var img in imglist)
        {
            if (img == null) continue;
            var tr = img.Transform;
            float y = tr.LocalPosition.Y;
            int a = GameRandom.Range(FloatMin, FloatMax);
            int b = GameRandom.Range(FloatTimeMin, FloatTimeMax);
            tr.LocalMoveYTo(y + a, b / 10f).SetLoops(-1, LoopType.Yoyo);
        }
        StartRoutine(CountSeconds());
        CorvelSDKControl.Instance.TJCustomEvent("app_home_show");
    }

    private IEnumerator CountSeconds()
    {
        var second = new SecondsWait();
        while (obj != null && obj.ActiveInHierarchy)
        {
            yield return second.Restart(1);
            time += 1;
        }
    }

    private bool _leaving;

    public void click_play()
    {
        // A second tap while the curtain closes would read the profile again and unload the title twice.
        if (_leaving) return;
        _leaving = true;
        try
        {
            PlayerData.Init();
        }
        catch (Exception e)
        {
            // A failed read must not leave the button dead: the next tap tries again.
            _leaving = false;
            Log.Error($"the profile could not be read: {e.Message}");
            return;
        }
        Screens.TitleToHub(Hide);
        StopAllRoutines();
        AnalyticsController.UploadLoadingOverEvent(time);
    }

    public override void Hide() => Unload(ref ins);
}

/// <summary>Where the title screen's transition lands. The hub installs itself here; until then the
/// transition ends on the common background.</summary>
public static class UiMainEntry
{
    public static Action? ShowHub;

    public static void Show() => ShowHub?.Invoke();
}

/// <summary>The loading transition: a curtain fades in with a streak, caches are cleared, Close then Open run,
/// and the curtain fades out.</summary>
[BackKey]
public sealed class LoadingPanel : UiBase
{
    public static string LoadPath = "Assets/Dress/Prefabs/Main/LoadingPanel";
    public static LoadingPanel? ins;

    public static LoadingPanel Ins => Load(ref ins, LoadPath, up: true);

    public CanvasGroup? bg;
    public RectTransform? lineTrans;
    private CanvasGroup? _lineGroup;
    public Vector3 startPos = new(1432, -1469, 0);
    public Vector3 endPos = new(-1000, 1469, 0);

    // The curtain fades in and out in FadeTime each; the streak crosses the screen in StreakTime.
    private const float FadeTime = 0.5f, StreakTime = 1f;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bg = BindOptional<CanvasGroup>("bg");
        lineTrans = BindRect("Line");
        _lineGroup = lineTrans?.SceneObject.GetComponent<CanvasGroup>();
        SetPanelByIndex();
    }

    public void SetShow(Action? Close, Action? Open)
    {
        Show();
        SetPanelFirst();
        if (lineTrans != null) lineTrans.LocalPosition = startPos with { Z = 0 };
        if (bg != null) bg.Alpha = 0;
        if (_lineGroup != null) _lineGroup.Alpha = 1;
        lineTrans?.LocalMoveTo(endPos, StreakTime).SetEase(Ease.Linear);
        FadeBg(1, () =>
        {
            UiManager.instance.CleanSpAndSpine();
            GameMain.instance.PlayUnLoadAs(() => GameMain.instance.StartRoutine(CloseThenOpen(Close, Open)));
        });
    }

    /// <summary>Behind the closed curtain: Close, then Open a frame later, so the old screen's teardown and the new
    /// one's build do not add up in one long frame; then the curtain lifts.</summary>
    private IEnumerator CloseThenOpen(Action? close, Action? open)
    {
        close?.Invoke();
        if (close != null && open != null) yield return null;
        open?.Invoke();
        SetPanelFirst();
        FadeBg(0, Hide);
    }

    private void FadeBg(float to, Action done)
    {
        if (bg == null) { Tween.DelayedCall(FadeTime, done); return; }
        var g = bg;
        Tween.To(() => g.Alpha, a => g.Alpha = a, to, FadeTime).SetEase(Ease.Linear).SetTarget(g).OnComplete(done);
    }
}
