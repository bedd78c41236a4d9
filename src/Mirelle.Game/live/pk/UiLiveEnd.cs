using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The duel's result screen: win or lose title, the winner in her duel picks, the fan and diamond rewards
/// and a bouncing multiplier that a rewarded video turns into extra diamonds; then the gift box.</summary>
[BackKey("DownRoot/Bt_No")]
public sealed class UiLiveEnd : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLiveEnd";
    public static UiLiveEnd? ins;

    public static UiLiveEnd Ins => Load(ref ins, LoadPath);

    public const int WinDiamonds = 100;
    public const int LoseDiamonds = 50;
    /// <summary>Duel fans above this lose this many on a loss.</summary>
    public const int LossFanCut = 20;
    public const int VipFactor = 3;
    public const float CellStep = 96;
    public const float PointerEdge = 287;
    public const float PointerY = -471;
    public static readonly Vector3 RolePlace = new(0, -540, 0);
    public const float RoleScale = 0.75f;
    // The title text fades in dark grey over the ribbon.
    private const float TitleGrey = 50f / 255f;

    public Label? head;
    public SpinePeoPleItem? m_SpinePeoPleItem;
    public Button? bt_ad;
    public Button? bt_next;
    public RoleItem? MainItem;
    public CoinItem? dimonditem;
    public bool isplay;
    public Label? addfans;
    public Label? adddim;
    public Transform? aniborder;
    public Label?[] addborder = new Label?[7];
    public Label? adnub;
    public int addnub;
    public int addfunc;
    public Image? winnerheadimg;
    public Image? loseheadimg;
    public SceneObject? isvip;
    public int AniIndex;
    public SceneObject? DownRoot;
    public Transform? winnerpar;
    public SceneObject? effectroot;
    public SceneObject?[] effectitem = new SceneObject?[3];
    public Label? bt_notext;

    /// <summary>The verdict of the duel shown.</summary>
    public bool IsWinner { get; private set; }
    /// <summary>True once a reward was taken: a second tap or a late video pays nothing more.</summary>
    public bool Collected { get; private set; }
    private Transform? roleHolder;
    private Routine? multiplier;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        head = BindOptional<Label>("HeadRoot/HeadText");
        bt_ad = BindOptional<Button>("DownRoot/Bt_Ad");
        bt_next = BindOptional<Button>("DownRoot/Bt_No");
        if (t.Find("RoleItem") is { } role) MainItem = new RoleItem(role.SceneObject);
        if (t.Find("CoinItem") is { } coin) dimonditem = new CoinItem(coin.SceneObject);
        addfans = BindOptional<Label>("DownRoot/AddItem0/txt0");
        adddim = BindOptional<Label>("DownRoot/AddItem1/txt0");
        aniborder = t.Find("DownRoot/AniBorder");
        for (int i = 0; i < addborder.Length; i++) addborder[i] = BindOptional<Label>("DownRoot/Border/txt" + i);
        adnub = BindOptional<Label>("DownRoot/Bt_Ad/txt_nub");
        winnerheadimg = BindOptional<Image>("HeadRoot/WinnerTitle");
        loseheadimg = BindOptional<Image>("HeadRoot/LoseTitle");
        isvip = t.Find("DownRoot/AddItem1/vip")?.SceneObject;
        DownRoot = t.Find("DownRoot")?.SceneObject;
        winnerpar = t.Find("HeadRoot/effect_xuanzhuan");
        effectroot = t.Find("effectroot")?.SceneObject;
        for (int i = 0; i < effectitem.Length; i++) effectitem[i] = t.Find("effectroot/effect_jiesuan" + i)?.SceneObject;
        bt_notext = BindOptional<Label>("DownRoot/Bt_No/value");
        bt_ad?.OnClick.AddListener(ClickAd);
        bt_next?.OnClick.AddListener(ClickNext);
        Listen(CommonEventName.UpdateFans, UpdateFans);
        Listen(CommonEventName.UpdateDiamond, UpdateDiamond);
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T3);
    }


    /// <summary>Diamonds of the plain reward: 100 for a win, 50 for a loss, tripled for a VIP subscriber.</summary>
    public static int BaseDiamonds(bool iswinner, bool vip) => (iswinner ? WinDiamonds : LoseDiamonds) * (vip ? VipFactor : 1);

    /// <summary>Fans paid for a duel: the duel fans (20 fewer on a loss above 20) times the duels ever finished.</summary>
    public static int RewardFans(bool iswinner, int fans, int duels)
    {
        int f = !iswinner && fans > LossFanCut ? fans - LossFanCut : fans;
        return f * duels;
    }

    /// <summary>The factor on offer with the pointer <paramref name="index"/> cells from the middle (−3 … 3).</summary>
    public static int Factor(int index) => 5 - Math.Abs(index);

    public void SetShow(bool iswinner, int fans, int roleid, int[] dresss)
    {
        CorvelSDKControl.Instance.OpenDelayInsterAd(iswinner ? AdType.level_win : AdType.level_fail, 1f);
        StopAllRoutines();
        Show();
        SetPanelFirst();
        UiBubble.ins?.Hide();
        IsWinner = iswinner;
        Collected = false;
        isplay = true;
        if (bt_notext != null) bt_notext.Text = LocalizationManager.GetTranslation("1205");
        isvip?.SetActive(SubscriptionData.isVip);
        effectroot?.SetActive(false);

        PlayerData.liveGameNum += 1;
        if (PlayerData.guideindex == 2) AnalyticsControllerClient.AnalyticsPkEnd();

        DownRoot?.SetActive(true);
        UpdateDiamond();

        ShowWinner(roleid, iswinner);
        var sdk = CorvelSDKControl.Instance;
        string count = CorvelData.PlayPKCount.ToString(CultureInfo.InvariantCulture);
        if (iswinner)
        {
            AnalyticsControllerClient.AnalyticsDoubleWinner(PlayerData.Level);
            SoundHelper.Ins.PlaySound("level_WIN", SoundType.Effect, 1);
            sdk.FinishLevel(count, "100");
        }
        else
        {
            AnalyticsControllerClient.AnalyticsDoubleLose(PlayerData.Level);
            SoundHelper.Ins.PlaySound("level_LOSE", SoundType.Effect, 1);
            sdk.FailLevel(count, "0");
        }
        sdk.TJCustomEvent("self_InGame", new Dictionary<string, string>
        {
            ["game"] = "playkilling",
            ["level"] = count,
            ["time"] = sdk.GetPlayTime(true).ToString(CultureInfo.InvariantCulture),
        });
        CorvelData.isPlaying = false;

        if (roleHolder != null)
        {
            roleHolder.LocalPosition = RolePlace;
            roleHolder.LocalScale = new Vector3(RoleScale, RoleScale, 1);
        }
        MainItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        if (m_SpinePeoPleItem != null)
            foreach (var id in dresss)
                if (id != -1) m_SpinePeoPleItem.TakeOn(id, true);

        int g = PlayerData.liveGameNum;
        addnub = BaseDiamonds(iswinner, SubscriptionData.isVip);
        addfunc = RewardFans(iswinner, fans, g);
        for (int k = 2; k <= 5; k++) offerText[k] = (addnub * k).ToString(CultureInfo.InvariantCulture);
        int shown = iswinner ? WinDiamonds : LoseDiamonds;
        if (adddim != null) adddim.Text = "+" + shown.ToString(CultureInfo.InvariantCulture);
        if (addfans != null) addfans.Text = "+" + addfunc.ToString(CultureInfo.InvariantCulture);
        if (head != null) head.Text = LocalizationManager.GetTranslation(iswinner ? "1203" : "1204");

        StartRoutine(HeadAni(iswinner));
        multiplier = StartRoutine(PlayAni());
    }

    /// <summary>The winner's rig in her own look, cheering; built once per panel.</summary>
    private void ShowWinner(int roleid, bool iswinner)
    {
        var people = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(roleid);
        if (m_SpinePeoPleItem == null && people != null && obj != null)
        {
            var root = obj.Transform.Find("PoepleRoot") ?? obj.Transform;
            var holder = new SceneObject("stand");
            holder.MakeRect();
            holder.Transform.SetParent(root, false);
            roleHolder = holder.Transform;
            m_SpinePeoPleItem = new SpinePeoPleItem(roleHolder, people.Body);
        }
        var rig = m_SpinePeoPleItem;
        if (rig == null) return;
        rig.ClearAllSlotData();
        rig.InitData(roleid, 999);
        rig.DressBody();
        if (rig.obj != null)
        {
            var t = rig.obj.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.ScaleTo(0.6f, 0.25f).SetEase(Ease.Linear);
        }
        try { rig.SetAnimation(Constants.PkResultAnimation, false); }
        catch (ConfigTableException e) { Log.Warning("result screen: " + e.Message); }
        _ = iswinner;
    }

    public IEnumerator HeadAni(bool iswinner)
    {
        var title = iswinner ? winnerheadimg : loseheadimg;
        var other = iswinner ? loseheadimg : winnerheadimg;
        if (head != null)
        {
            head.Transform.KillTweens();
            head.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            head.Color = new Color(TitleGrey, TitleGrey, TitleGrey, 0);
        }
        if (winnerpar != null)
        {
            winnerpar.KillTweens();
            winnerpar.LocalScale = Vector3.Zero;
            winnerpar.SceneObject.SetActive(iswinner);
            winnerpar.Find("rays")?.RotateTo(360, 8f).SetEase(Ease.Linear).SetLoops(-1).SetRelative();
        }
        other?.SceneObject.SetActive(false);
        if (title == null) yield break;
        title.SceneObject.SetActive(true);
        title.Transform.KillTweens();
        title.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        title.Alpha = 0;
        title.FadeTo(1, 0.5f);
        bool landed = false;
        title.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.InOutBack).OnComplete(() => landed = true);
        yield return Wait.Until(() => landed);
        if (iswinner) winnerpar?.ScaleTo(150f, 0.5f);
        if (head != null)
        {
            head.ColorTo(new Color(TitleGrey, TitleGrey, TitleGrey, 1), 0.5f);
            head.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.InOutBack);
        }
        if (iswinner) StartRoutine(playheartani());
    }

    public IEnumerator playheartani()
    {
        effectroot?.SetActive(true);
        foreach (var e in effectitem) e?.SetActive(false);
        foreach (var e in effectitem)
        {
            e?.SetActive(true);
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>The pointer walks cell by cell from the middle and turns at the ends; the offer follows it.</summary>
    public IEnumerator PlayAni()
    {
        AniIndex = 0;
        if (aniborder != null) aniborder.LocalPosition = new Vector3(0, PointerY, 0);
        HighlightCell();
        ShowOffer();
        int d = -1;
        // The cell aimed at: the walk turns on it, not on where an unfinished move has got to.
        int aim = 0;
        var wait = new SecondsWait();
        while (isplay)
        {
            if (aim * CellStep < -PointerEdge) d = 1;
            if (aim * CellStep > PointerEdge) d = -1;
            float tick = aim == 0 ? 0.15f : 0.1f;
            aim += d;
            arriving = aim;
            if (aniborder != null)
                aniborder.LocalMoveXTo(aim * CellStep, tick).SetEase(Ease.Linear).OnComplete(arrive ??= Arrive);
            else Arrive();
            yield return wait.Restart(tick);
        }
    }

    // The cell the running move ends on; one cached completion action, so the bounce allocates nothing.
    private int arriving;
    private Action? arrive;

    private void Arrive()
    {
        AniIndex = arriving;
        HighlightCell();
        ShowOffer();
    }

    private void HighlightCell()
    {
        for (int i = 0; i < addborder.Length; i++)
        {
            var c = addborder[i];
            if (c != null) c.Transform.LocalScale = i == AniIndex + 3 ? new Vector3(1.2f, 1.2f, 1) : Vector3.One;
        }
    }

    // The four offers' texts, made once per showing, so the bounce allocates nothing.
    private readonly string[] offerText = new string[6];

    private void ShowOffer()
    {
        if (adnub == null) return;
        int k = Factor(AniIndex);
        adnub.Text = k >= 0 && k < offerText.Length && offerText[k] != null ? offerText[k] : OfferNow.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Diamonds the video pays with the pointer where it is now.</summary>
    public int OfferNow => addnub * Factor(AniIndex);

    public void ClickNext()
    {
        if (Collected) return;
        AdsController.PlayNullInsertAd("双人结算插屏");
        ToNext(1, addnub);
        AnalyticsControllerClient.AnalyticsCoinGet("双人结算", addnub);
    }

    /// <summary>The video pays the offer shown when it was tapped: the pointer keeps bouncing behind the video,
    /// and a video that is not earned leaves the screen as it was.</summary>
    public void ClickAd()
    {
        if (Collected) return;
        int n = OfferNow;
        CorvelSDKControl.Instance.PlayRewardAd(() =>
        {
            if (Collected || !IsAlive) return;
            ToNext(0, n);
            AnalyticsControllerClient.AnalyticsCoinGet("双人结算", n);
        }, AdType.double_mfzs);
    }

    public void ToNext(int type, int nub)
    {
        if (Collected) return;
        Collected = true;
        isplay = false;
        DownRoot?.SetActive(false);
        StopAllRoutines();
        aniborder?.KillTweens();
        PlayerData.CostFans(addfunc);
        AnalyticsControllerClient.AnalyticsFansGet("结算", addfunc);
        SoundHelper.Ins.PlayBackSound();
        var from = (type == 1 ? bt_next?.Transform : bt_ad?.Transform)?.Position ?? Vector3.Zero;
        var to = dimonditem?.icon?.Transform.Position ?? Vector3.Zero;
        int fans = addfunc;
        ClickPar.ins.ShowCoinAni(from, to, -nub, () =>
        {
            UiLive.ins?.Hide();   // the duel stayed loaded under the result until the coins landed
            Hide();
            try
            {
                UiGift.Ins.SetShow(PlayerData.Fans, fans);
            }
            catch (ConfigTableException e)
            {
                // The reward is already paid; a broken stage table must not strand the player here.
                Log.Error("gift box: " + e.Message);
                UiGift.ins?.Hide();
                Screens.CurtainToHub();
            }
        });
    }

    public void UpdateFans() => MainItem?.fanitem?.SetItem(1, true, -1);

    public void UpdateDiamond() => dimonditem?.SetItem(0, false, -1);

    public override void Hide()
    {
        // A panel left behind by an earlier scene only drops its static.
        if (obj == null || !obj.IsAlive) { Unload(ref ins); return; }
        CorvelSDKControl.Instance.CloseYsAd();
        isplay = false;
        Unload(ref ins);
    }
}
