/*
 * Settles a finished solo live: books its fans and diamonds and clears the live's screens away.
 * Loading binds the widgets and requests the ads; Show then counts the live, works out fans and
 * addnub, and starts PlayAni, which moves index while isplay holds. ClickNext pays addnub as it
 * stands, ClickAd pays it times the multiplier once the video's callback comes, and both end in
 * Collect. The collecting flag lets one of them through. Collect's callback closes this panel
 * first, then the live behind it, and brings back what the live had hidden.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The result of a solo live: the streamer in her outfit under the winner title, the fans earned and the
/// diamond reward, with a bouncing multiplier that a rewarded video applies.</summary>
[BackKey("DownRoot/Bt_No")]
public sealed class LiveEndPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.LiveEndPanel;
    public static LiveEndPanel? ins;

    public static LiveEndPanel Ins => Load(ref ins, LoadPath);

    /// <summary>
    /// The reward before any factor. With vipFlag at 3 it becomes 300, and a video paid at the
    /// centre cell makes that 1500.
    /// </summary>
    public const int BaseDiamonds = 100;
    /// <summary>The highlight turns back past these x positions; it moves one cell (96) per step.</summary>
    public const float Turn = 287, CellWidth = 96;
    /// <summary>
    /// Seconds per move. PlayAni waits as long as the tween runs, so the highlight and index stay
    /// together.
    /// </summary>
    public const float CentreStep = 0.15f, Step = 0.1f;
    /// <summary>Height of the reward area's centre, and its scale, while the message ad shows: its bottom edge then
    /// sits about 510 above the screen's bottom, clear of the ad.</summary>
    public const float AboveMessageAd = 750, MessageAdScale = 0.85f;

    public SpinePeoPleItem? m_SpinePeoPleItem;
    public CoinItem? coinItem;
    public RoleItem? fansItem;
    public SceneObject? DownRoot;
    public SceneObject? vip;
    public Transform? aniborder;
    public Button? bt_ad;
    public Button? bt_next;
    public Label? adnub;
    public Label? addfans;
    public Label? adddim;
    /// <summary>
    /// Label i belongs to multiplier position i − 3: txt0 pairs with −3 and txt6 with 3.
    /// </summary>
    public Label?[] addborder = new Label?[7];
    /// <summary>
    /// Diamonds with the subscription factor but without the multiplier: 100 or 300.
    /// </summary>
    public int addnub;
    public bool isplay;
    public int vipFlag = 1;
    public Transform? winnerpar;
    public Transform? winnerroot;

    /// <summary>The multiplier position, −3 … 3 (×2 at the ends, ×5 in the centre).</summary>
    public int index;
    /// <summary>The fans of this result: the task score times the finished solo lives.</summary>
    public int fans;
    private int direction = -1;
    /// <summary>
    /// Set once a choice is being paid and cleared in Show; while it is set, more taps and a late
    /// video callback do nothing.
    /// </summary>
    private bool collecting;
    private Transform? peopleRoot;

    /// <summary>
    /// Falls by one per cell from the centre: 0 gives 5, −1 gives 4, 3 gives 2. PlayAni clamps the
    /// index, so the result stays within 2 … 5.
    /// </summary>
    public static int Multiplier(int i) => 5 - Math.Abs(i);


    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        if (t.Find("CoinItem") is { } c) coinItem = new CoinItem(c.SceneObject);
        if (t.Find("RoleItem") is { } r) fansItem = new RoleItem(r.SceneObject);
        DownRoot = t.Find("DownRoot")?.SceneObject;
        vip = t.Find("DownRoot/AddItem1/vip")?.SceneObject;
        aniborder = t.Find("DownRoot/AniBorder");
        bt_ad = BindOptional<Button>("DownRoot/Bt_Ad");
        bt_next = BindOptional<Button>("DownRoot/Bt_No");
        adnub = BindOptional<Label>("DownRoot/Bt_Ad/txt_nub");
        addfans = BindOptional<Label>("DownRoot/AddItem0/txt0");
        adddim = BindOptional<Label>("DownRoot/AddItem1/txt0");
        for (int i = 0; i < addborder.Length; i++) addborder[i] = BindOptional<Label>("DownRoot/Border/txt" + i.ToString(CultureInfo.InvariantCulture));
        winnerpar = t.Find("WinnerTitle/effect_xuanzhuan");
        winnerroot = t.Find("WinnerTitle");
        peopleRoot = t.Find("PoepleRoot");
        bt_ad?.OnClick.AddListener(ClickAd);
        bt_next?.OnClick.AddListener(ClickNext);
        // Asked for on load and not in Show, so a repeated Show does not ask again; Hide closes
        // it.
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T3);
        // The message ad takes the bottom of the screen (above the banner when one shows): the reward area moves up
        // clear of it, a little smaller so it stays below her.
        if (CorvelData.isOpenYSAD && DownRoot?.Transform is RectTransform down)
        {
            down.AnchoredPosition = new Vector2(down.AnchoredPosition.X, AboveMessageAd);
            down.LocalScale = new Vector3(MessageAdScale, MessageAdScale, 1);
        }
        CorvelSDKControl.Instance.OpenDelayInsterAd(AdType.game_win, 1f);
    }

    public override void Show()
    {
        base.Show();
        SetPanelFirst();
        var sdk = CorvelSDKControl.Instance;
        string level = CorvelData.PlayLiveCount.ToString(CultureInfo.InvariantCulture);
        sdk.FinishLevel(level, "100");
        sdk.TJCustomEvent("self_InGame", new Dictionary<string, string>
        {
            ["game"] = "broadcast",
            ["level"] = level,
            ["time"] = sdk.GetPlayTime(true).ToString(CultureInfo.InvariantCulture),
        });
        CorvelData.isPlaying = false;

        if (UiBubble.ins is { IsAlive: true } bubbles && !bubbles.SceneObject.IsDestroyed) bubbles.Hide();
        // Raised before fans is worked out, because that product counts this live too.
        PlayerData.oneLiveGameNum += 1;
        DownRoot?.SetActive(true);
        isplay = true;
        collecting = false;

        ShowCharacter();

        coinItem?.SetItem(0, false, -1);
        fansItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        foreach (var w in new[] { winnerroot, winnerpar })
        {
            if (w == null) continue;
            w.LocalScale = Vector3.Zero;
            w.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
        }
        winnerpar?.RotateTo(150, 0.5f);

        vipFlag = SubscriptionData.isVip ? 3 : 1;
        vip?.SetActive(vipFlag == 3);
        // The text stays at the base amount for subscribers too; the factor of three is shown by
        // the vip object.
        if (adddim != null) adddim.Text = BaseDiamonds.ToString(CultureInfo.InvariantCulture);
        DressData.Instance.isGameOverSource();
        // The score is read after isGameOverSource has run. A score of 40 and a count that just
        // went from 2 to 3 give 120 fans.
        fans = DressData.Instance.score * PlayerData.oneLiveGameNum;
        if (addfans != null) addfans.Text = fans.ToString(CultureInfo.InvariantCulture);
        // Needed before PlayAni starts, as MarkLabel multiplies it for the text on the video
        // button.
        addnub = BaseDiamonds * vipFlag;

        PlayerData.CostOneLv(1);
        // Without this a second Show would leave two PlayAni routines moving the same index.
        StopAllRoutines();
        StartRoutine(PlayAni());
    }

    /// <summary>
    /// Dresses a separate rig in the outfit the live's rig wears, or in DressData's main outfit
    /// when there is no such rig. The rig is built once per load; without its root node the result
    /// opens without her.
    /// </summary>
    private void ShowCharacter()
    {
        var main = DressData.Instance.GetSpine();
        if (m_SpinePeoPleItem == null && peopleRoot != null)
        {
            int id = UiMain.PlayerCharacterId();
            var people = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(id)
                ?? throw new ConfigTableException($"table \"People\" has no row {id} (the player character)");
            m_SpinePeoPleItem = new SpinePeoPleItem(peopleRoot, people.Body);
        }
        if (m_SpinePeoPleItem == null) return;
        m_SpinePeoPleItem.InitData(DressData.StartPeopleID, -1);
        var outfit = main != null ? main.spineData.DressBodyDataDic : DressData.Instance.MainBodyDataDic;
        var variants = main != null ? main.spineData.Variants : DressData.Instance.MainBodyVariants;
        // Copies, so that a change to this rig's outfit does not reach the dictionaries it was
        // taken from.
        m_SpinePeoPleItem.spineData.InitBodyData(new Dictionary<int, int>(outfit), new Dictionary<int, int>(variants));
        m_SpinePeoPleItem.DressBody();
        var rt = m_SpinePeoPleItem.GetTransform();
        if (rt != null)
        {
            rt.LocalPosition = new Vector3(0, -540, 0);
            rt.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        }
    }

    /// <summary>The multiplier: the highlight bounces between the ends, slower over the centre cell.</summary>
    public IEnumerator PlayAni()
    {
        index = 0;
        direction = -1;
        if (aniborder != null) aniborder.LocalPosition = new Vector3(0, aniborder.LocalPosition.Y, 0);
        MarkLabel();
        while (isplay)
        {
            if (aniborder != null)
            {
                // The previous move is ended before x is read, since both the turn test and the
                // next target start from that position.
                aniborder.KillTweens(true);
                float x = aniborder.LocalPosition.X;
                // From 0 the moves reach −96, −192 and −288; the last is past −287, so the
                // highlight turns there, at index −3. Without a highlight the index itself
                // decides.
                if (x < -Turn) direction = 1;
                else if (x > Turn) direction = -1;
            }
            else if (index <= -3) direction = 1;
            else if (index >= 3) direction = -1;
            // Here index still names the cell being left, so the longer step goes to the move out
            // of the centre.
            float step = index == 0 ? CentreStep : Step;
            if (aniborder != null)
            {
                aniborder.LocalMoveXTo(aniborder.LocalPosition.X + CellWidth * direction, step).SetEase(Ease.Linear);
            }
            // Changed as the move starts: the enlarged label and the video amount already belong
            // to the cell the highlight is heading for.
            index = Math.Clamp(index + direction, -3, 3);
            MarkLabel();
            yield return Wait.Seconds(step);
        }
    }

    private void MarkLabel()
    {
        for (int i = 0; i < addborder.Length; i++)
        {
            var l = addborder[i];
            if (l == null) continue;
            float s = i == index + 3 ? 1.2f : 1f;
            l.Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (adnub != null) adnub.Text = (addnub * Multiplier(index)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pays without the multiplier. Collect follows the ad request directly and takes no result
    /// from it.
    /// </summary>
    public void ClickNext()
    {
        if (collecting) return;
        AdsController.PlayNullInsertAd("单人结算插屏");
        Collect(addnub, bt_next);
    }

    public void ClickAd()
    {
        if (collecting) return;
        var self = this;
        CorvelSDKControl.Instance.PlayRewardAd(() =>
        {
            // While the video ran, the panel may have closed or the other button may have paid.
            if (!self.IsAlive || self.collecting) return;
            // The multiplier comes from index at the moment the callback runs, not at the tap.
            self.Collect(self.addnub * Multiplier(self.index), self.bt_ad);
        }, AdType.double_mfzs);
    }

    /// <summary>
    /// Books the fans at once, as a positive number, and hands the n diamonds to ShowCoinAni as a
    /// negative one; the screens change in its callback. The coins fly from the tapped button to
    /// the coin icon, with the panel's own position standing in for a missing one.
    /// </summary>
    private void Collect(int n, Button? from)
    {
        collecting = true;
        DownRoot?.SetActive(false);
        isplay = false;
        StopAllRoutines();
        aniborder?.KillTweens();
        int f = fans;
        PlayerData.CostFans(f);
        var begin = from != null ? from.Transform.Position : GetWorldPos();
        var end = coinItem?.icon != null ? coinItem.icon.Transform.Position : GetWorldPos();
        ClickPar.ins.ShowCoinAni(begin, end, -n, () =>
        {
            Hide();
            UiGift.Ins.SetShow(PlayerData.Fans, f);
            // The end of the live hid the hub's character and its start hid the banner; both
            // return in this callback.
            OneLiveEndPanel.HubPeople()?.SetActive(true);
            if (OneLiveEndPanel.ins is { IsAlive: true } live && !live.SceneObject.IsDestroyed) live.Hide();
            if (UiLive.ins is { IsAlive: true } duel && !duel.SceneObject.IsDestroyed) duel.Hide();
            DressTools.PlayMainBodyScale(-1, null);
            AdsController.ShowBanner();
        });
    }

    public override void Hide()
    {
        isplay = false;
        StopAllRoutines();
        CorvelSDKControl.Instance.CloseYsAd();
        // The ins field is read here and not Ins, so closing does not load a background that is
        // not there.
        if (obj != null && obj.IsAlive && UiCommBg.ins is { IsAlive: true } bg) bg.SetDefault();
        Unload(ref ins);
    }
}
