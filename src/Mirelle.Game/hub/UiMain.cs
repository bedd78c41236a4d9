using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The main hub: the dressed character in her chosen pose, the profile header, the diamond counter and a
/// button to every activity. It exists only while shown: <see cref="Hide"/> unloads it.</summary>
[BackKey(Root = true)]
public sealed class UiMain : UiBase, IBackKeyHandler
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiMain";
    public static UiMain? _ins;

    public static UiMain Ins => Load(ref _ins, LoadPath);

    /// <summary>Loads the hub hidden, so showing it later (<see cref="SetShow"/>) does not also build it.</summary>
    public static void LoadAhead() => LoadAhead(ref _ins, LoadPath);

    public SpinePeoPleItem? MainPoeple;
    public Button? Bt_Live;
    public Button? Bt_Play;
    public Button? Bt_DressUp;
    public Button? Bt_Setting;
    public Button? Bt_Trophy;
    public Button? Bt_OnLive;
    public Button? Bt_Shop;
    public RectTransform? Bt_Vip;
    public Button? Bt_Action;
    public Button? Bt_Cam;
    public RectTransform? DownRoot;
    public string[] poseid = [];
    public CoinItem? dimonditem;
    public RoleItem? roleItem;
    public Label?[] LocalText = new Label?[10];
    public SceneObject? ActionRoot;
    public SceneObject? ActionAni;
    public List<PoseItem> poseItems = new();

    /// <summary>The caption nodes and their terms, in the order of <see cref="LocalText"/>.</summary>
    public static readonly (string Node, string Term)[] Captions =
    [
        ("Bt_Vip/textname", "1001"),
        ("Bt_Action/textname", "1002"),
        ("Bt_Cam/textname", "1003"),
        ("ButtonRoot/Bt_OnLive/textname", "1004"),
        ("ButtonRoot/Bt_Live/textname", "1005"),
        ("ButtonRoot/Bt_DressUp/textname", "1006"),
        ("Bt_Trophy/textname", "1007"),
        ("Bt_Shop/textname", "1031"),
    ];

    private const float SlideTime = PanelMotion.SlideTime;
    private const float DrawerTime = 0.2f;

    // Set from the moment a route slides the hub out until it slides back in, so a second tap cannot start a
    // second route over the first.
    private bool leaving;

    // The character's stand inside "peopleroot": where she stands and her size on the hub.
    private static readonly Vector3 StandAt = new(0, -625, 0), StandScale = new(0.9f, 0.9f, 1);
    private const int PoseCells = 4;

    private RectTransform? RoleRect => roleItem?.GetRectTransfrom();
    private RectTransform? ShopRect => Bt_Shop?.RectTransform;
    private RectTransform? ActionRect => Bt_Action?.RectTransform;
    private RectTransform? CamRect => Bt_Cam?.RectTransform;
    private RectTransform? TrophyRect => Bt_Trophy?.RectTransform;
    private RectTransform? DiamondRect => dimonditem?.GetRectTransfrom();

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        Bt_Live = BindButton("ButtonRoot/Bt_Live", ClickLive);
        Bt_Play = BindButton("Bt_Play", ClickPlayPoeple);
        Bt_DressUp = BindButton("ButtonRoot/Bt_DressUp", ClickDressUp);
        Bt_Setting = BindButton("RoleItem/bt_setting", ClcikSetting);
        BindOptional<Button>("RoleItem/bt_looks")?.OnClick.AddListener(() => LookBookPanel.Ins.SetShow(LookBookFrom.Hub));
        Bt_Trophy = BindButton("Bt_Trophy", ClickTrophy);
        Bt_OnLive = BindButton("ButtonRoot/Bt_OnLive", ClickOnLive);
        Bt_Shop = BindButton("Bt_Shop", ClickShop);
        Bt_Vip = BindButton("Bt_Vip", ClickVIPPanel).RectTransform;
        Bt_Action = BindButton("Bt_Action", ClickAction);
        Bt_Cam = BindButton("Bt_Cam", ClickCut);
        DownRoot = BindRect("ButtonRoot");

        poseid = Constants.PoseAnimations;

        dimonditem = new CoinItem(Node("CoinItem"));
        roleItem = new RoleItem(Node("RoleItem"));
        slideIn ??= new SlideIn(this);

        ActionRoot = Node("ActionRoot");
        ActionAni = Node("ActionRoot/BgRroot");
        poseItems.Clear();
        for (int i = 0; i < PoseCells; i++) poseItems.Add(new PoseItem(Node("ActionRoot/BgRroot/" + i)));

        for (int i = 0; i < Captions.Length; i++) LocalText[i] = Bind<Label>(Captions[i].Node);

        Listen(CommonEventName.UpdateFans, UpdateFansCallBack);
        Listen(CommonEventName.UpdateDiamond, UpdateDiamondCallBack);
        Listen<int>(CommonEventName.UpdateLa, UpdateLa);

        if (obj.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y + PanelMotion.BannerLift);
    }

    public static int PlayerCharacterId() => Constants.PlayerCharacter;

    public void SetShow(bool needani)
    {
        Show();
        AdsController.ShowBanner();
        int id = PlayerCharacterId();
        roleItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        if (MainPoeple == null)
        {
            var people = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(id)
                ?? throw new ConfigTableException($"table \"People\" has no row {id} (the player character)");
            var root = obj!.Transform.Find("peopleroot") ?? obj.Transform;
            // She stands on a holder of her own, so the dress-up zoom (which moves and scales the rig itself,
            // back to 0 and 1 at rest) keeps her on the hub's spot.
            var stand = root.Find("stand") ?? SceneObject.CreateUI("stand", root).Transform;
            stand.LocalPosition = StandAt;
            stand.LocalScale = StandScale;
            MainPoeple = new SpinePeoPleItem(stand, people.Body);
            DressData.Instance.MainSpine = MainPoeple;
        }
        MainPoeple.SetSpine(id);
        dimonditem?.SetItem(0, false, -1);
        MainPoeple.InitData(DressData.StartPeopleID, -1);
        MainPoeple.spineData.InitBodyData(DressData.Instance.MainBodyDataDic, DressData.Instance.MainBodyVariants);
        MainPoeple.DressBody();
        UpdateText();
        if (needani) UiAni(true, null);
        else
        {
            leaving = false;
            CheckShowUiSort();
        }
        GameOnlyTime.instance?.ChangeGameTypeId(GameType.Hub);
        if (PlayerData.ChoosePoseIndex < 1 || PlayerData.ChoosePoseIndex > poseid.Length) PlayerData.ChoosePoseIndex = DefaultPoseIndex();
        SetPosItem();
        ActionRoot?.SetActive(false);
        Bt_Play?.SceneObject.SetActive(true);
        SoundHelper.Ins.PlaySound("bgm_main", SoundType.Music, 1);
    }

    // A pose index outside the drawer (a save from another build) would break the tap; the configured default
    // takes its place.
    private int DefaultPoseIndex()
    {
        int v = Constants.Or(() => Constants.DefaultPose, 1);
        return v >= 1 && v <= poseid.Length ? v : 1;
    }

    public override void Show()
    {
        base.Show();
        CorvelSDKControl.Instance.OpenBanner();
    }

    public override void Hide()
    {
        if (DressData.Instance.MainSpine == MainPoeple) DressData.Instance.MainSpine = null;
        Unload(ref _ins);
    }

    public void UpdateText()
    {
        for (int i = 0; i < Captions.Length; i++)
            if (LocalText[i] is { } label) label.Text = LocalizationManager.GetTranslation(Captions[i].Term);
    }

    public void UpdateLa(int lan)
    {
        UpdateText();
        // The default name reads in the new language too.
        if (roleItem?.txt_name is { } name) name.Text = UiSetting.ShownName(roleItem.name);
    }

    private void UpdateFansCallBack() => roleItem?.fanitem?.SetItem(1, false, -1);

    private void UpdateDiamondCallBack() => dimonditem?.SetItem(0, false, -1);

    // ---- slide in and out -------------------------------------------------------------------------------

    // Each element rests where the template puts it (its in-position) and slides out by its travel: the header
    // left by half the screen, the side buttons across their screen edge to the mirror of their inset, the bottom
    // bar down below the screen, the diamond counter right by its own width.
    private const float RoleTravel = -540, BarDrop = -480;
    // The shop button's slides end this far below where it is placed, in both directions (as the game always had it).
    private const float ShopSlideDrop = -10;

    /// <summary>The in-positions, read from the template once per hub object (before anything moved it).</summary>
    private sealed class SlideIn(UiMain hub)
    {
        public readonly Vector2 Role = hub.RoleRect?.AnchoredPosition ?? default, Vip = hub.Bt_Vip?.AnchoredPosition ?? default,
            Shop = hub.ShopRect?.AnchoredPosition ?? default, Action = hub.ActionRect?.AnchoredPosition ?? default,
            Cam = hub.CamRect?.AnchoredPosition ?? default, Trophy = hub.TrophyRect?.AnchoredPosition ?? default,
            Down = hub.DownRoot?.AnchoredPosition ?? default, Diamond = hub.DiamondRect?.AnchoredPosition ?? default;
        public readonly float DiamondWidth = hub.DiamondRect?.SizeDelta.X ?? 0;
    }

    private SlideIn? slideIn;

    private static Vector2 Mirrored(Vector2 inset) => inset with { X = -inset.X };
    private static Vector2 ShopEnd(Vector2 placed) => placed + new Vector2(0, ShopSlideDrop);

    private SlideIn P => slideIn!;
    private Vector2 RoleIn => P.Role;
    private Vector2 RoleOut => P.Role + new Vector2(RoleTravel, 0);
    private Vector2 VipIn => P.Vip;
    private Vector2 VipOut => Mirrored(P.Vip);
    private Vector2 ShopIn => P.Shop;
    private Vector2 ShopOut => Mirrored(P.Shop);
    private Vector2 ShopInEnd => ShopEnd(ShopIn);
    private Vector2 ShopOutEnd => ShopEnd(ShopOut);
    private Vector2 ActionIn => P.Action;
    private Vector2 ActionOut => Mirrored(P.Action);
    private Vector2 CamIn => P.Cam;
    private Vector2 CamOut => Mirrored(P.Cam);
    private Vector2 TrophyIn => P.Trophy;
    private Vector2 TrophyOut => Mirrored(P.Trophy);
    private Vector2 DownIn => P.Down;
    private Vector2 DownOut => P.Down + new Vector2(0, BarDrop);
    private Vector2 DiamondIn => P.Diamond;
    private Vector2 DiamondOut => P.Diamond + new Vector2(P.DiamondWidth, 0);

    /// <summary>Slides the hub's elements in (<paramref name="uitype"/> true) or out, then runs
    /// <paramref name="action"/>; after a slide-in the growth road and guide decisions follow.</summary>
    public void UiAni(bool uitype, Action? action)
    {
        SetUiPos(!uitype);
        if (uitype)
        {
            leaving = false;
            Bt_Play?.SceneObject.SetActive(true);
        }
        else
        {
            Bt_Play?.SceneObject.SetActive(false);
            ActionRoot?.SetActive(false);
        }
        Slide(RoleRect, uitype ? RoleIn : RoleOut);
        Slide(Bt_Vip, uitype ? VipIn : VipOut);
        Slide(ShopRect, uitype ? ShopInEnd : ShopOutEnd);
        Slide(ActionRect, uitype ? ActionIn : ActionOut);
        Slide(CamRect, uitype ? CamIn : CamOut);
        Slide(TrophyRect, uitype ? TrophyIn : TrophyOut);
        Slide(DownRoot, uitype ? DownIn : DownOut);
        var last = Slide(DiamondRect, uitype ? DiamondIn : DiamondOut);
        void Done()
        {
            action?.Invoke();
            if (uitype) CheckShowUiSort();
        }
        if (last != null) last.OnComplete(Done);
        else Tween.DelayedCall(SlideTime, Done).SetLink(this);
    }

    private static Tweener<Vector2>? Slide(RectTransform? rt, Vector2 to) => rt?.AnchorPosTo(to, SlideTime);

    /// <summary>Puts the elements at their in-positions (true) or out-positions (false) at once.</summary>
    public void SetUiPos(bool uitype)
    {
        Place(RoleRect, uitype ? RoleIn : RoleOut);
        Place(Bt_Vip, uitype ? VipIn : VipOut);
        Place(ShopRect, uitype ? ShopIn : ShopOut);
        Place(ActionRect, uitype ? ActionIn : ActionOut);
        Place(CamRect, uitype ? CamIn : CamOut);
        Place(TrophyRect, uitype ? TrophyIn : TrophyOut);
        Place(DownRoot, uitype ? DownIn : DownOut);
        Place(DiamondRect, uitype ? DiamondIn : DiamondOut);
    }

    // A slide started over an unfinished one replaces it rather than fighting it.
    private static void Place(RectTransform? rt, Vector2 at)
    {
        if (rt == null) return;
        rt.KillTweens();
        rt.AnchoredPosition = at;
    }

    // ---- growth road and guide ------------------------------------------------------------------------------

    /// <summary>On every return: the growth road when a new fan stage was reached, else the next guide step.</summary>
    public void CheckShowUiSort()
    {
        if (CheckNeedShowRoad()) return;
        switch (PlayerData.guideindex)
        {
            case 0: OpenGuide(1); break;
            case 1: OpenGuide(2); break;
            case 2: OpenGuide(5); break;
        }
    }

    /// <summary>True (and the road opens) when the fans crossed into a new stage since the player last left for a live.</summary>
    public bool CheckNeedShowRoad()
    {
        if (PlayerData.BeginPlayNub == -1) return false;
        int before = PlayerData.BeginPlayNub;
        CheckFansShowRoad();
        if (PlayerData.BeginPlayNub == before) return false;
        AnalyticsControllerClient.AnalyticsRoadShow("成长之路");
        OpenRoad();
        return true;
    }

    /// <summary>Records the growth stage the player's fans are in: the first stage whose start is above them.</summary>
    public void CheckFansShowRoad()
    {
        var rows = GlobalExcelData.trophyExcelData.items;
        for (int i = 0; i < rows.Length; i++)
        {
            if (StageStart(rows[i]) > PlayerData.Fans)
            {
                PlayerData.BeginPlayNub = i;
                return;
            }
        }
    }

    private static int StageStart(TrophyExcelItem row)
    {
        var parts = row.FanRec.Split('_');
        if (parts.Length > 2 && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw new ConfigTableException($"table \"Trophy\" row {row.id} field FanRec: \"{row.FanRec}\" has no third number");
    }

    // ---- poses -------------------------------------------------------------------------------------------

    public void SetPosItem()
    {
        for (int k = 0; k < poseItems.Count; k++) poseItems[k].SetItem(k + 1);
    }

    public void ChoosePose(int ClickChoosePoseIndex)
    {
        if (ClickChoosePoseIndex == PlayerData.ChoosePoseIndex) return;
        PlayerData.ChoosePoseIndex = ClickChoosePoseIndex;
        SetPosItem();
        ClickPlayPoeple();
    }

    /// <summary>The MoveAnime row of the chosen pose.</summary>
    public int ChosenPoseAnime()
    {
        int k = PlayerData.ChoosePoseIndex;
        if (k < 1 || k > poseid.Length) k = DefaultPoseIndex();
        var text = poseid[k - 1];
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw new ConfigTableException($"table \"Constant\" row 9: pose \"{text}\" is not an integer");
    }

    /// <summary>The tap on the character: she plays the chosen pose; then either her voice sound or, when the pose
    /// really started, one of its lines in a bubble.</summary>
    public void ClickPlayPoeple()
    {
        if (MainPoeple == null) return;
        int id = ChosenPoseAnime();
        var row = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(id);
        bool started = MainPoeple.SetAnimation(id, false);
        int r = GameRandom.Range(0, 100);
        if (row == null || r >= row.ShowChance)
        {
            SoundHelper.Ins.PlaySound("interactive" + id.ToString(CultureInfo.InvariantCulture), SoundType.Effect, 1);
        }
        else if (started)
        {
            var chats = row.ChatID.Split('_', StringSplitOptions.RemoveEmptyEntries);
            if (chats.Length == 0) return;
            var pick = chats[GameRandom.Range(0, chats.Length)];
            if (int.TryParse(pick, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chatId)) ShowPoseLine(chatId);
        }
    }

    /// <summary>The back key folds the pose drawer first; with it folded the hub is a root screen.</summary>
    public bool OnBackKey()
    {
        if (ActionRoot is not { ActiveSelf: true } || ActionAni == null || ActionAni.Transform.LocalScale.Y < 1) return false;
        ClickAction();
        return true;
    }

    public void ClickAction()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("动作");
        if (ActionRoot == null || ActionAni == null) return;
        var bg = ActionAni.Transform;
        bg.KillTweens();
        if (ActionRoot.ActiveSelf)
        {
            bg.LocalScale = Vector3.One;
            var root = ActionRoot;
            bg.ScaleYTo(0, DrawerTime).OnComplete(() => root.SetActive(false));
        }
        else
        {
            ActionRoot.SetActive(true);
            bg.LocalScale = new Vector3(1, 0, 1);
            bg.ScaleYTo(1, DrawerTime);
        }
    }

    // ---- routes -----------------------------------------------------------------------------------------

    private static Dictionary<string, string> StartAttributes(string game, int level) => new()
    {
        ["game"] = game,
        ["level"] = level.ToString(CultureInfo.InvariantCulture),
        ["start"] = "1",
    };

    public void ClickLive()
    {
        if (leaving) return;
        leaving = true;
        UiAni(false, GoPk);
        CorvelData.PlayPKCount += 1;
        int n = CorvelData.PlayPKCount;
        CorvelSDKControl.Instance.TJCustomEvent("self_Start", StartAttributes("playkilling", n));
        CorvelData.isPlaying = true;
        CorvelSDKControl.Instance.StartLevel(n.ToString(CultureInfo.InvariantCulture));
    }

    public void ClickOnLive()
    {
        if (leaving) return;
        leaving = true;
        UiAni(false, GoSoloLive);
        CorvelData.PlayLiveCount += 1;
        CorvelSDKControl.Instance.TJCustomEvent("self_Start", StartAttributes("broadcast", CorvelData.PlayLiveCount));
        CorvelData.isPlaying = true;
    }

    public void ClickDressUp()
    {
        if (leaving) return;
        leaving = true;
        AnalyticsControllerClient.AnalyticsUiOpen("换装");
        UiAni(false, GoDressUp);
        Screens.PrepareDressUp();
        CorvelData.PlayDressCount += 1;
        int n = CorvelData.PlayDressCount;
        CorvelSDKControl.Instance.StartLevel(n.ToString(CultureInfo.InvariantCulture));
        CorvelSDKControl.Instance.TJCustomEvent("self_Start", StartAttributes("dressup", n));
        CorvelData.isPlaying = true;
    }

    public void ClickCut()
    {
        if (leaving) return;
        leaving = true;
        AnalyticsControllerClient.AnalyticsUiOpen("拍照");
        UiAni(false, GoPhoto);
    }

    public void ClickShop()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("商店");
        OpenShop();
    }

    public void ClickTrophy()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("里程碑");
        OpenRoad();
    }

    public void ClcikSetting()
    {
        OpenSetting();
        AnalyticsControllerClient.AnalyticsUiOpen("设置");
    }

    public void ClickVIPPanel() => OpenVip();

    // Where each route lands after the slide-out: the moves themselves are the router's (Screens).

    /// <summary>After the slide-out to PK: the curtain closes on the case choice and the hub unloads.</summary>
    public void GoPk() => Screens.HubToPkCase(this);

    /// <summary>After the slide-out to a solo live: the curtain opens on the solo-live room.</summary>
    public void GoSoloLive()
    {
        // From the mode chooser the hub is still in place: its buttons must not stay behind the room.
        if (!leaving)
        {
            leaving = true;
            UiAni(false, null);
        }
        Screens.HubToSoloLive();
    }

    /// <summary>After the slide-out to dress-up: the normal dress-up screen.</summary>
    public void GoDressUp() => Screens.HubToDressUp();

    /// <summary>After the slide-out to photo mode: the photo screen.</summary>
    public void GoPhoto() => Screens.HubToPhoto();

    /// <summary>The shop over the hub, with no suit chosen (-1).</summary>
    public void OpenShop() => UiShop.Ins.SetShow(-1);

    /// <summary>The growth road over the hub (-1: no stage to scroll to).</summary>
    public void OpenRoad() => UiRoad.Ins.SetShow(-1);

    /// <summary>The settings over the hub.</summary>
    public void OpenSetting() => UiSetting.Ins.SetShow();

    /// <summary>The VIP subscription over the hub.</summary>
    public void OpenVip() => SubscriptionPanel.Ins.SetShow();

    /// <summary>The first-run guide at <paramref name="step"/>, when the screen that step leads to is in the game.</summary>
    public void OpenGuide(int step)
    {
        if (UiGuideMask.StepReady(step)) UiGuideMask.Ins.SetShow(step);
    }

    /// <summary>One of the pose's lines in the player's speech bubble beside the character.</summary>
    public void ShowPoseLine(int chatId)
    {
        if (MainPoeple != null) UiBubble.Ins.PlayBubbleByPoeple(chatId, MainPoeple, 0, 0);
    }
}
