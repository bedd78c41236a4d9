using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The case choice before a duel: the two streamer headers cross, the VS pops, the carousel of case cards
/// spins and lands on the player's current case. Start (or 6 s of waiting) opens the versus intro; change moves on
/// three cases and spins again. Unloaded when the duel starts.</summary>
[BackKey]
public sealed class UiChooseCase : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiChooseCase";
    public static UiChooseCase? ins;

    public static UiChooseCase Ins => Load(ref ins, LoadPath);

    public const string CardPath = "Assets/Brivo/DynamicAssets/Ui/choosecase/";

    public MapItem[] MapList = new MapItem[4];
    public Label? Text_Head;
    public Button? Bt_Play;
    public Button? Bt_ReStart;
    public int CurUseCase;
    public int CurAniIndex;
    public int outindex;
    public int offsety = -100;
    public int maxcase;
    public SceneObject? OtherRoot;
    public SceneObject? vsicon;
    public RoleItem? roleown;
    public RoleItem? roleai;
    public int ShowAdNub;
    public Label? bt_starttext;
    public Label? bt_againtext;

    private const int Steps = 16;
    // The spin slows down: each step lasts StepFast, then StepMid after step SlowAfter, then StepSlow after step
    // SlowestAfter (2.2 s in all).
    private const float StepFast = 0.1f, StepMid = 0.15f, StepSlow = 0.2f;
    private const int SlowAfter = 6, SlowestAfter = 12;
    // The headers cross: each runs past the other's place, then settles on it (x from the layout's left edge).
    private const float OwnPast = 655, AiPast = -31, OwnSettle = 557, AiSettle = 69;
    private const float CrossTime = 0.5f, SettleTime = 0.2f, VsPopTime = 0.5f;
    private const float CardGap = 600;
    private const float SideScale = 0.8f;
    // Header x positions are measured from the left edge of the 1080-wide layout; the headers are anchored at its
    // top centre so the tablet's wider canvas keeps them in the middle.
    private const float LayoutLeft = -540;
    private static readonly Vector2 OwnStart = new(63 + LayoutLeft, -1098), AiStart = new(557 + LayoutLeft, -1098);

    // After the cards stop: the change button shows after 1 s, the duel starts by itself 5 s later. The clock
    // beside the start button counts the whole wait down, so the player sees it coming.
    private const float ChangeButtonDelay = 1, AutoStartDelay = 5;
    public SceneObject? autoStart;
    private Label? autoStartValue;
    /// <summary>Seconds of scaled time until the duel starts by itself; negative while no countdown runs.</summary>
    public float AutoStartLeft { get; private set; } = -1;

    // True from the first start until the panel unloads: the start button and the timeout start one duel only.
    private bool started;
    private Routine? spin;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        OtherRoot = t.Find("OtherRoot")?.SceneObject;
        Text_Head = BindOptional<Label>("OtherRoot/HeadRoot/value");
        Bt_Play = BindOptional<Button>("OtherRoot/Bt_Play");
        Bt_ReStart = BindOptional<Button>("OtherRoot/Bt_Restart");
        bt_starttext = BindOptional<Label>("OtherRoot/Bt_Play/value");
        bt_againtext = BindOptional<Label>("OtherRoot/Bt_Restart/value");
        vsicon = t.Find("Icon_vs")?.SceneObject;
        autoStart = t.Find("OtherRoot/AutoStart")?.SceneObject;
        autoStartValue = BindOptional<Label>("OtherRoot/AutoStart/value");
        autoStart?.SetActive(false);
        if (t.Find("Role0") is { } r0) roleown = new RoleItem(r0.SceneObject);
        if (t.Find("Role1") is { } r1) roleai = new RoleItem(r1.SceneObject);
        maxcase = Constants.PkLevelCount;
        for (int i = 0; i < MapList.Length; i++)
        {
            MapList[i] = new MapItem(this);
            if (t.Find("OtherRoot/CaseItem" + i) is { } c) MapList[i].Init(c.SceneObject);
        }
        Bt_Play?.OnClick.AddListener(ClickPlay);
        Bt_ReStart?.OnClick.AddListener(ClickRestart);
        Bt_Play?.Transform.ScaleTo(1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
    }


    /// <summary>An integer row of the constants table (for checks against the shipped table).</summary>
    internal static int ConstantInt(int row) => Constants.IntRow(row);

    /// <summary>Opens the screen on case <paramref name="CurCase"/> (the hub passes PlayerData.Level).</summary>
    public void SetShow(int CurCase)
    {
        Show();
        SoundHelper.Ins.PlaySound("bgm_pk", SoundType.Music, 1);
        // A level no row describes (a damaged or older save) would leave the duel without data: start over at 1.
        if (GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(CurCase) == null)
        {
            Log.Warning($"PK: saved level {CurCase} has no PKLevel row; starting again at level 1");
            if (PlayerData.Level == CurCase) PlayerData.Level = 1;
            CurCase = 1;
        }
        CurUseCase = CurCase;
        started = false;
        if (bt_starttext != null) bt_starttext.Text = LocalizationManager.GetTranslation("1201");
        if (bt_againtext != null) bt_againtext.Text = LocalizationManager.GetTranslation("1202");
        roleown?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        roleai?.SetItem();

        vsicon?.SetActive(false);
        OtherRoot?.SetActive(false);
        var own = roleown?.GetRectTransfrom();
        var ai = roleai?.GetRectTransfrom();
        if (own == null || ai == null) return;
        own.AnchoredPosition = OwnStart;
        ai.AnchoredPosition = AiStart;
        Tween.Sequence()
            .Insert(0, own.AnchorPosXTo(OwnPast + LayoutLeft, CrossTime))
            .Insert(0, ai.AnchorPosXTo(AiPast + LayoutLeft, CrossTime))
            .Insert(CrossTime, own.AnchorPosXTo(OwnSettle + LayoutLeft, SettleTime))
            .Insert(CrossTime, ai.AnchorPosXTo(AiSettle + LayoutLeft, SettleTime).OnComplete(PopVs))
            .SetLink(this);
    }

    private void PopVs()
    {
        if (vsicon == null) { ShowCards(); return; }
        vsicon.SetActive(true);
        vsicon.Transform.LocalScale = Vector3.Zero;
        vsicon.Transform.ScaleTo(1, VsPopTime).OnComplete(ShowCards);
    }

    private void ShowCards()
    {
        OtherRoot?.SetActive(true);
        SetCase();
    }

    /// <summary>Lays the four cards out around <see cref="CurUseCase"/> and starts the spin.</summary>
    public void SetCase()
    {
        StopAllRoutines();
        Bt_Play?.SceneObject.SetActive(false);
        Bt_ReStart?.SceneObject.SetActive(false);
        StopCountdown();
        MapList[0].SetScale(1);
        for (int i = 1; i < 4; i++) MapList[i].SetScale(SideScale);
        CurAniIndex = 0;
        MapList[0].Place(0, offsety);
        MapList[1].Place(CardGap, offsety);
        MapList[2].Place(CardGap * 2, offsety);
        MapList[3].Place(-CardGap, offsety);
        outindex = 2;
        MapList[0].SetCase(CurUseCase);
        MapList[1].SetCase(CurUseCase + 1);
        MapList[3].SetCase(CurUseCase - 1);
        MapList[2].SetCase(CurUseCase + 2);
        spin = StartRoutine(Spin());
    }

    /// <summary>True while the carousel is turning (before the middle card lands).</summary>
    public bool IsSpinning { get; private set; }

    private IEnumerator Spin()
    {
        IsSpinning = true;
        float steptime = StepFast;
        var rows = GlobalExcelData.pKLevelExcelData.items;
        var wait = new SecondsWait();
        for (int step = 0; step < Steps; step++)
        {
            CurAniIndex = (CurAniIndex + 1) % 4;
            MapList[outindex].Place(CardGap * 2, offsety);
            MapList[CurAniIndex].MoveTo(0, 1, steptime);
            MapList[(CurAniIndex + 1) % 4].MoveTo(CardGap, SideScale, steptime);
            MapList[(CurAniIndex + 2) % 4].MoveTo(-CardGap * 2, SideScale, steptime);
            MapList[(CurAniIndex + 3) % 4].MoveTo(-CardGap, SideScale, steptime);
            SoundHelper.Ins.PlaySound("choose_bg", SoundType.Effect, 1);
            var row = step == Steps - 1
                ? GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(CurUseCase)
                : rows.Length == 0 ? null : rows[GameRandom.Range(0, rows.Length)];
            SetTitle(row);
            yield return wait.Restart(steptime);
            outindex = (CurAniIndex + 2) % 4;
            if (step == SlowAfter) steptime = StepMid;
            if (step == SlowestAfter) steptime = StepSlow;
        }
        IsSpinning = false;
        MapList[CurAniIndex].ScaleAni();
        Bt_Play?.SceneObject.SetActive(true);
        AutoStartLeft = ChangeButtonDelay + AutoStartDelay;
        ShowCountdown();
        autoStart?.SetActive(true);
        yield return wait.Restart(ChangeButtonDelay);
        Bt_ReStart?.SceneObject.SetActive(true);
        yield return wait.Restart(AutoStartDelay);
        ClickPlay();
    }

    protected override void Update()
    {
        if (AutoStartLeft < 0) return;
        AutoStartLeft = MathF.Max(0, AutoStartLeft - GameTime.DeltaTime);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (autoStartValue != null) autoStartValue.Text = ((int)MathF.Ceiling(AutoStartLeft)).ToString(CultureInfo.InvariantCulture);
    }

    private void StopCountdown()
    {
        AutoStartLeft = -1;
        autoStart?.SetActive(false);
    }

    private void SetTitle(PKLevelExcelItem? row)
    {
        // Case 0 (a change past the last case) has no row: the duel plays case 1, so its title is shown.
        row ??= GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(1);
        if (Text_Head != null && row != null) Text_Head.Text = LocalizationManager.GetTranslation(row.TitleID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Starts the duel of PlayerData.Level through the versus intro and leaves.</summary>
    public void ClickPlay()
    {
        if (started) return;
        started = true;
        StopAllRoutines();
        StopCountdown();
        AnalyticsControllerClient.AnalyticsDoubleChooseCase(PlayerData.Level);
        AnalyticsControllerClient.AnalyticsUiOpen("PK【start】");
        ScreenPreload.Versus(PlayerData.Level);   // read while the intro plays
        UiLiveBgin.Ins.SetShow(() =>
        {
            UiLive.Ins.SetShow(PlayerData.Level);
            PlayerData.CostLv(1);
        });
        Hide();
    }

    /// <summary>Moves on three cases and spins again; every second change plays the theme-change advert.</summary>
    public void ClickRestart()
    {
        if (started) return;
        PlayerData.CostLv(3);
        ShowAdNub += 1;
        AnalyticsControllerClient.AnalyticsUiOpen("PK【again】");
        if (ShowAdNub % 2 == 0) FitmentADData.Instance.PlayResetThemeAD();
        Bt_Play?.SceneObject.SetActive(false);
        Bt_ReStart?.SceneObject.SetActive(false);
        // The carousel follows the level, so after a change past the last case it lands on case 1, the case the
        // duel will play (rather than a case 0 no row describes).
        CurUseCase = PlayerData.Level;
        SetCase();
    }

    public override void Hide()
    {
        Unload(ref ins);
    }

    [ReviewRoute("pk")]
    private static void Open(string arg)
    {
        PkData.LevelFromReviewArg(arg);
        Screens.PkScreenForReview(music: false, () => Ins.SetShow(PlayerData.Level));
    }

    /// <summary>One case card of the carousel.</summary>
    public sealed class MapItem : UiItemBase
    {
        private readonly UiChooseCase owner;
        public Image? icon;
        public Image? border;
        public int Case;

        public MapItem(UiChooseCase owner) => this.owner = owner;

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            icon = obj.GetComponent<Image>();
            border = obj.Transform.Find("Border")?.SceneObject.GetComponent<Image>();
        }

        /// <summary>Shows case <paramref name="Case"/>, wrapped into 1..maxcase.</summary>
        public void SetCase(int Case)
        {
            int max = owner.maxcase;
            int id = Case > max ? Case - max : Case <= 0 ? max : Case;
            this.Case = id;
            var row = GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(id);
            if (icon != null && row != null) icon.Sprite = UiManager.instance.LoadSprite(CardPath + row.Img.ToString(CultureInfo.InvariantCulture));
            if (border == null) return;
            TweenManager.Kill(border);
            border.SceneObject.SetActive(false);
        }

        public void SetScale(float s)
        {
            if (obj == null) return;
            obj.KillTweens();
            obj.Transform.LocalScale = new Vector3(s, s, 1);
        }

        internal void Place(float x, float y)
        {
            if (recttrans == null) return;
            recttrans.KillTweens();
            recttrans.AnchoredPosition = new Vector2(x, y);
        }

        internal void MoveTo(float x, float scale, float time)
        {
            if (recttrans == null) return;
            recttrans.KillTweens();
            recttrans.AnchorPosTo(new Vector2(x, owner.offsety), time).SetEase(Ease.Linear);
            recttrans.ScaleTo(scale, time).SetEase(Ease.Linear);
        }

        /// <summary>The landing pulse: brought to the front, its border blinks and it swells four times.</summary>
        public void ScaleAni()
        {
            if (obj == null) return;
            SetPanelFirst();
            if (border != null)
            {
                border.SceneObject.SetActive(true);
                border.Color = border.Color with { A = 0 };
                border.FadeTo(1, 0.2f).SetLoops(4, LoopType.Yoyo);
            }
            obj.Transform.ScaleTo(1.1f, 0.2f).SetLoops(4, LoopType.Yoyo);
        }
    }
}
