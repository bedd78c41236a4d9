using System.Collections;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The star-rating prompt: five stars open the store page; coming back to the app pays the reward suit.</summary>
[BackKey("Root/Bt_Close", "Bt_Hide")]
public sealed class UiGoodDes : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiGoodDes";
    public static UiGoodDes? ins;

    public static UiGoodDes Ins => Load(ref ins, LoadPath);

    public Transform? aniroot;
    public Button?[] Bt_Star = new Button?[5];
    public SceneObject?[] Star = new SceneObject?[5];
    public Button? Bt_Close, Bt_Hide;
    public Label? texthead, textbt;
    public Transform? prize;
    public bool isani;
    public int curnub;

    public const int StarCount = 5;
    // Entry: the card, then the prize, each pops in PopTime; the ways out show HoldTime later.
    private const float PopTime = 0.5f, HoldTime = 1f;
    // An answer lights the stars one by one, each from StarFrom to full size; five stars open the store after
    // StoreDelay, fewer close the prompt after CloseDelay.
    private const float StarFrom = 0.4f, StarPopTime = 0.15f, StarStagger = 0.05f, StoreDelay = 0.5f, CloseDelay = 1f;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        aniroot = Node("Root").Transform;
        for (int i = 0; i < StarCount; i++)
        {
            int n = i;
            Bt_Star[i] = BindButton("Root/Star" + i + "/bg", () => ClickStar(n));
            Star[i] = Node("Root/Star" + i + "/In");
        }
        Bt_Close = BindButton("Root/Bt_Close", ClickClose);
        Bt_Hide = BindButton("Bt_Hide", ClickClose);
        texthead = Bind<Label>("Root/headroot/Txt_tip");
        textbt = Bind<Label>("Root/Txt_value");
        prize = Node("Prize").Transform;
    }

    public void SetShow()
    {
        Show();
        SetPanelFirst();
        foreach (var s in Star) s?.SetActive(false);
        isani = false;
        curnub = 0;
        if (aniroot != null) { aniroot.LocalScale = Vector3.Zero; aniroot.SceneObject.SetActive(true); }
        Bt_Hide?.SceneObject.SetActive(false);
        Bt_Close?.SceneObject.SetActive(false);
        if (prize != null) prize.LocalScale = Vector3.Zero;
        if (texthead != null) texthead.Text = LocalizationManager.GetTranslation("1029");
        if (textbt != null) textbt.Text = LocalizationManager.GetTranslation("1030");
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        if (aniroot != null) seq.Append(aniroot.ScaleTo(1f, PopTime).SetEase(Ease.OutBack));
        if (prize != null) seq.Append(prize.ScaleTo(1f, PopTime).SetEase(Ease.InSine));
        seq.AppendInterval(HoldTime);
        seq.OnComplete(() =>
        {
            Bt_Hide?.SceneObject.SetActive(true);
            // The close button shows with the background's: a way out that can be seen.
            Bt_Close?.SceneObject.SetActive(true);
        });
    }

    public void ClickClose()
    {
        if (isani) return;
        Hide();
    }

    public void ClickStar0() => ClickStar(0);
    public void ClickStar1() => ClickStar(1);
    public void ClickStar2() => ClickStar(2);
    public void ClickStar3() => ClickStar(3);
    public void ClickStar4() => ClickStar(4);

    public void ClickStar(int nub)
    {
        if (isani) return;
        isani = true;
        curnub = nub + 1;
        StartRoutine(Answer(curnub));
    }

    private IEnumerator Answer(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var s = Star[i];
            if (s != null)
            {
                s.SetActive(true);
                s.Transform.LocalScale = new Vector3(StarFrom, StarFrom, 1);
                s.Transform.ScaleTo(1f, StarPopTime).SetEase(Ease.OutBack);
            }
            yield return Wait.Seconds(StarStagger);
        }
        if (n == StarCount)
        {
            yield return Wait.Seconds(StoreDelay);
            Tools.Instance.OpenAppStore("");
            isani = false;
        }
        else
        {
            yield return Wait.Seconds(CloseDelay);
            isani = false;
            Hide();
        }
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) GetPrize();
    }

    /// <summary>The five-star reward: the rating items and the reward suit, shown by the suit panels.</summary>
    public void GetPrize()
    {
        if (curnub != StarCount) return;
        curnub = 0;
        foreach (var id in Constants.StarRewardItems) DressData.Instance.PutUnlockID(id);
        var suit = Constants.StarRewardSuit;
        if (suit.Count > 0) GrowCutPanel.Ins.SetShow(suit[0]);
        Hide();
    }

    public override void Hide() => Unload(ref ins);

    [ReviewRoute("rating")]
    private static void OpenForReview(string arg) => Tools.openPraise();
}

public sealed partial class Tools
{
    /// <summary>Shows the rating prompt and records that it was offered.</summary>
    public static void openPraise()
    {
        PlayerData.isshowgooddes = true;
        UiGoodDes.Ins.SetShow();
    }
}

/// <summary>When the rating prompt is offered: once per player, after a dress result has been collected for the
/// second time (prizes in hand, a new look saved), when she is back on the hub and nothing else is going on.</summary>
public static class RatingPrompt
{
    /// <summary>From the second dress result on (the progress grows by 25 per result).</summary>
    public const int MinDressProgress = 50;
    /// <summary>Long enough for the dress-up screen's exit and the hub's return.</summary>
    public const float Delay = 1.5f;

    public static bool ShouldOffer() => !PlayerData.isshowgooddes && PlayerData.DressSourceNub >= MinDressProgress;

    public static void AfterDressResult()
    {
        if (!ShouldOffer()) return;
        Tween.DelayedCall(Delay, () =>
        {
            if (!ShouldOffer() || !IsQuiet()) return;
            Tools.openPraise();
        });
    }

    /// <summary>No screen of a play mode, no transition and no other dialog is up.</summary>
    public static bool IsQuiet()
    {
        if (UiManager.instance == null || !UiManager.instance.IsAlive) return false;
        if (DressPanel.ins != null && DressPanel.ins.IsAlive) return false;
        if (LoadingPanel.ins != null && LoadingPanel.ins.IsAlive && LoadingPanel.ins.obj!.ActiveSelf) return false;
        if (UiTip.ins != null && UiTip.ins.IsAlive && UiTip.ins.obj!.ActiveSelf) return false;
        if (GrowCutPanel.ins != null && GrowCutPanel.ins.IsAlive) return false;
        return UiDressEnd.ins == null;
    }
}
