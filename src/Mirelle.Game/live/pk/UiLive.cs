using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>The PK duel: the player's streamer (left) against an AI streamer (right). Each step opens a timed window
/// of three options at half game speed; the player's pick dresses her at once, the AI picks another option after a
/// thinking time (or misses), and the step's points and fans are added. After the last step the higher total wins
/// (a tie goes to the player), both speak, their score badges rise and the result screen takes over.</summary>
[BackKey("return")]
[HotKey(Key.Digit1, "ChooseRoot/Choose0"), HotKey(Key.Digit2, "ChooseRoot/Choose1"), HotKey(Key.Digit3, "ChooseRoot/Choose2")]
[HotKey(Key.Enter, "ChooseRoot/Choose0/Bt_Apple"), HotKey(Key.Enter, "ChooseRoot/Choose1/Bt_Apple"), HotKey(Key.Enter, "ChooseRoot/Choose2/Bt_Apple")]
public sealed class UiLive : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLive";
    public static UiLive? ins;

    public static UiLive Ins => Load(ref ins, LoadPath);

    /// <summary>The duel's random draws (thinking time, the AI's slot, gifts, comment stickers, badges); null = the
    /// game's source. Tests put a seeded or scripted one here.</summary>
    public static Random? RandomSource;

    /// <summary>An option worth this many fans or more is a good pick: the audience likes it (and it brings the
    /// bigger gifts); below it they dislike it.</summary>
    public const int GoodPickFans = 11;

    // Both streamers stand at StageScale and shrink to EndScale over the duel, ShrinkSecondsPerStep per step.
    private const float StageScale = 0.75f, EndScale = 0.65f, ShrinkSecondsPerStep = 5;
    // A score badge counts whole tens of points (0 to 10 shown).
    private const int PointsPerBadgeUnit = 10;
    // The use button's burst shows one of the comment stickers "comment1" … and plays its sound.
    private const int CommentStickers = 9;

    // Gift rows a pick brings, drawn from [first, last + 1): the rival's pick, then the player's use button.
    private static readonly (int From, int To) RivalGiftPlain = (6, 8), RivalGiftGood = (4, 6);
    private static readonly (int From, int To) OwnGiftPlain = (10, 12), OwnGiftGood = (8, 10);

    public static bool IsGoodPick(int fans) => fans >= GoodPickFans;

    /// <summary>The gift row the rival's pick of an option worth <paramref name="fans"/> brings; <paramref name="range"/>
    /// draws from [a, b).</summary>
    public static int RivalGift(int fans, Func<int, int, int> range) => Draw(IsGoodPick(fans) ? RivalGiftGood : RivalGiftPlain, range);

    /// <summary>The gift row the player's use button brings for her option worth <paramref name="fans"/>.</summary>
    public static int OwnGift(int fans, Func<int, int, int> range) => Draw(IsGoodPick(fans) ? OwnGiftGood : OwnGiftPlain, range);

    private static int Draw((int From, int To) band, Func<int, int, int> range) => range(band.From, band.To);

    private static int Range(int min, int max)
    {
        var r = RandomSource ?? GameRandom.Source;
        return max <= min ? min : r.Next(min, max);
    }

    public SpinePeoPleItem? PeopleOwn;
    public SpinePeoPleItem? PeopleOhter;
    public SceneObject? ChooseRoot;
    public LiveChooseItem[] ChooseDress = new LiveChooseItem[3];
    public Image? bg;
    public Image? slin;
    public SceneObject? HeadRoot;
    public Image? liveicon;
    public Label? headtext;
    public Label? casetext;
    public SorceItem[] sorceItems = new SorceItem[3];
    public int[] CurAniList = [];
    public int[] CurStepDress = new int[3];
    public int[] CurAdDress = new int[3];
    public int[] CurFans = new int[3];
    public int[] CurSource = new int[3];
    public int CurChooseIndex = -1;
    public int CurPkDataUseIndex;
    public int LiveCase;
    public int AiSource;
    public int AiFans;
    public int OwnSource;
    public int OwnFans;
    public float[]? AiWaitTime;
    public int[] AiChooseDress = [];
    public int[] OwnChooseDress = [];
    public PkData? pkData;
    public float usetime;
    public SceneObject? winnerpar;
    public SceneObject? losepar;
    public Button? bt_NewOpitons;
    public bool iswinner;
    public Label? bt_newtext;
    public bool isaply;
    public bool effectfontswtich;
    public Image? effctfont;
    /// <summary>The burst's word, in the player's language (the sticker art has none).</summary>
    public Label? effctfontText;
    public const int CommentWordTerm = 7963;   // + the sticker's number 1..9

    public const string BackgroundPath = "Assets/Brivo/DynamicAssets/Ui/bgitem/";
    public const string ThemeIconPath = "Assets/Brivo/DynamicAssets/Ui/item/";
    public const string CommentPath = "Assets/Brivo/DynamicAssets/Ui/item/comment";
    /// <summary>A thinking time of this many seconds or more is a missed step for the AI.</summary>
    public const float MissThinkTime = 5f;
    public const float WindowTimeScale = 0.5f;

    private const int AnimMissed = 1000, AnimLive = 999, AnimOwnTalk = 106, AnimAiTalk = 102;
    private static readonly Vector3 OwnSpot = new(-280, -480, 0), AiSpot = new(280, -480, 0);
    private static readonly Vector3 OwnBack = new(-230, -480, 0), AiBack = new(230, -480, 0);
    private static readonly Vector3 FrontSpot = new(0, -540, 0);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1), White = new(1, 1, 1, 1);

    // The AI's slot in the current step (-1 none): taken back when bought options restart the step.
    private int aiPickIndex = -1;
    // From a step's start to its window end: when a video's reward may still change this step.
    private bool windowOpen;
    private int reportDressId;

    /// <summary>True from the start of the steps until the verdict.</summary>
    public bool InSteps { get; private set; }
    /// <summary>True once the result screen was opened for this duel.</summary>
    public bool Finished { get; private set; }
    public bool WindowOpen => windowOpen;
    /// <summary>True while the option panel waits for the player (the window is open and she has not pressed use):
    /// gift effects then stay clear of the panel (<see cref="UiPrizeShow"/>).</summary>
    public bool ChoiceOpen => windowOpen && !isaply && ChooseRoot is { ActiveSelf: true };
    /// <summary>The duel's own speed now: half inside a choice window until the use button, full otherwise.</summary>
    public float DuelTimeScale => windowOpen && !isaply ? WindowTimeScale : 1;
    public int AiPickIndex => aiPickIndex;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        ChooseRoot = t.Find("ChooseRoot")?.SceneObject;
        for (int j = 0; j < 3; j++)
        {
            ChooseDress[j] = new LiveChooseItem(this, j);
            if (t.Find("ChooseRoot/Choose" + j) is { } c) ChooseDress[j].Init(c.SceneObject);
            sorceItems[j] = new SorceItem();
            if (t.Find("SourceRoot/Ban" + j) is { } b) sorceItems[j].Init(b.SceneObject);
        }
        bg = BindOptional<Image>("bg");
        slin = BindOptional<Image>("ChooseRoot/slin");
        HeadRoot = t.Find("HeadRoot")?.SceneObject;
        liveicon = BindOptional<Image>("HeadRoot/HeadBg/icon");
        headtext = BindOptional<Label>("HeadRoot/HeadBg/HeadText");
        casetext = BindOptional<Label>("HeadRoot/HeadBg/CaseText");
        winnerpar = t.Find("likeEmoji")?.SceneObject;
        losepar = t.Find("noEmoji")?.SceneObject;
        bt_NewOpitons = BindOptional<Button>("ChooseRoot/Bt_NewChoose");
        bt_newtext = BindOptional<Label>("ChooseRoot/Bt_NewChoose/SourceTextLeft");
        effctfont = BindOptional<Image>("effectfont");
        effctfontText = BindOptional<Label>("effectfont/text");
        bt_NewOpitons?.OnClick.AddListener(ClickNewChoose);
        BindOptional<Button>("return")?.OnClick.AddListener(ClickReturn);
        usetime = Constants.PkChooseSeconds;
    }


    private static float[] ThinkTimes() => Constants.PkRivalThinkSeconds;

    /// <summary>Starts a duel on level <paramref name="Case"/>.</summary>
    public void SetShow(int Case)
    {
        Show();
        StopAllRoutines();
        LiveCase = AiSource = AiFans = OwnSource = OwnFans = 0;
        CurChooseIndex = -1;
        CurPkDataUseIndex = 0;
        aiPickIndex = -1;
        windowOpen = InSteps = Finished = false;
        ChooseRoot?.SetActive(false);
        effctfont?.SceneObject.SetActive(false);
        effectfontswtich = false;
        winnerpar?.SetActive(false);
        losepar?.SetActive(false);
        if (bt_newtext != null) bt_newtext.Text = LocalizationManager.GetTranslation("1034");
        HeadRoot?.SetActive(true);
        foreach (var s in sorceItems) s.SetDefault();

        LiveCase = Case;
        var row = GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(Case)
            ?? throw new ConfigTableException($"table \"PKLevel\" has no row {Case}");
        pkData = new PkData(row);

        var theme = row.TopicTheme.Split('_');
        if (theme.Length < 3) throw new ConfigTableException($"table \"PKLevel\" row {Case} field TopicTheme: \"{row.TopicTheme}\" is not three parts");
        if (liveicon != null) liveicon.Sprite = UiManager.instance.LoadSprite(ThemeIconPath + theme[0]);
        if (headtext != null) headtext.Text = LocalizationManager.GetTranslation(theme[2]);
        if (casetext != null) casetext.Text = LocalizationManager.GetTranslation(theme[1]) + " " + Case.ToString(CultureInfo.InvariantCulture);

        int ownId = pkData.peopleid[0], aiId = pkData.peopleid[1];
        if (PeopleOwn == null || PeopleOhter == null)
        {
            AiWaitTime = ThinkTimes();
            var root = obj!.Transform.Find("peopleroot") ?? obj.Transform;
            PeopleOhter = new SpinePeoPleItem(root, Body(aiId));
            PeopleOwn = new SpinePeoPleItem(root, Body(ownId));
        }
        Place(PeopleOhter, AiSpot, StageScale);
        Place(PeopleOwn, OwnSpot, StageScale);
        foreach (var (rig, id) in new[] { (PeopleOwn, ownId), (PeopleOhter, aiId) })
        {
            rig.ClearAllSlotData();
            rig.InitData(id, -1);
            rig.DressBody();
            rig._SkeletonGraphic.Color = White;
            rig.Show();
        }
        ReadAheadPictures(0);
        ReadAheadSkeletons(0);
        StartRoutine(PlayCase());
        StartRoutine(ScreenPreload.Duel());
        if (bg != null) bg.Sprite = UiManager.instance.LoadSprite(BackgroundPath + row.Img.ToString(CultureInfo.InvariantCulture));
    }

    // What a step shows and what its picks put on are read on workers ahead of it: step 0's during the opening, each
    // next step's pictures while the one before plays, a step's skeletons as it opens (the picks come seconds later).
    // Skeletons nobody put on are dropped at the window's end, so a duel holds at most one step's unworn ones.
    private readonly Dictionary<int, string> thumbPaths = new();

    /// <summary>The thumbnail (sprite name) of dress item <paramref name="dressId"/>, made once per duel.</summary>
    internal string ThumbPath(int dressId)
    {
        if (!thumbPaths.TryGetValue(dressId, out var p))
            thumbPaths[dressId] = p = DressPanel.CategoryFolder(GlobalExcelData.dressUpExcelData.GetSlotID(dressId)) + dressId.ToString(CultureInfo.InvariantCulture);
        return p;
    }

    private void ReadAheadPictures(int step)
    {
        if (pkData == null || step < 0 || step >= pkData.StepCount) return;
        foreach (var id in pkData.PkList[step])
        {
            var path = ThumbPath(id);
            if (!UiManager.instance.SpDic.ContainsKey(path)) Loader.Preload<Engine.Assets.Sprite>(path + ".png");
        }
    }

    private void ReadAheadSkeletons(int step)
    {
        if (pkData == null || step < 0 || step >= pkData.StepCount) return;
        foreach (var id in pkData.PkList[step])
            if (!UiManager.instance.SpineDic.ContainsKey(id)) ScreenPreload.Spine(id);
    }

    private void ForgetUnworn(int step)
    {
        if (pkData == null || step < 0 || step >= pkData.StepCount) return;
        foreach (var id in pkData.PkList[step])
            if (id > 0 && !UiManager.instance.SpineDic.ContainsKey(id)) Loader.ForgetPreload<Engine.Skeletal.SkeletonData>(UiManager.SpinePath(id));
    }

    private static int Body(int peopleId) =>
        GlobalExcelData.peopleExcelData.GetPeopleExcelItem(peopleId)?.Body
        ?? throw new ConfigTableException($"table \"People\" has no row {peopleId}");

    private static void Place(SpinePeoPleItem rig, Vector3 at, float scale)
    {
        var tr = rig.GetTransform();
        if (tr == null) return;
        tr.KillTweens();
        tr.LocalPosition = at;
        rig.SetScale(scale, false, 0);
    }

    public IEnumerator PlayCase()
    {
        var row = pkData!.excconfig;
        UiSpeakToast.Ins.SetShow(row.Comment);
        CurAniList = ParseList(row.Animation);
        PeopleOwn!.SetSpine(pkData.peopleid[0]);
        PeopleOhter!.SetSpine(pkData.peopleid[1]);
        AiChooseDress = new int[pkData.StepCount];
        OwnChooseDress = new int[pkData.StepCount];
        yield return Wait.Seconds(1);
        winnerpar?.SetActive(true);
        losepar?.SetActive(false);
        PeopleOwn.SetScale(EndScale, true, pkData.StepCount * ShrinkSecondsPerStep);
        PeopleOhter.SetScale(EndScale, true, pkData.StepCount * ShrinkSecondsPerStep);
        StartRoutine(PKGameBegin(0));
    }

    private static int[] ParseList(string text) =>
        text.Length == 0 ? [] : Array.ConvertAll(text.Split('_'), s => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0);

    /// <summary>Plays the steps from <paramref name="PKDataIndex"/> to the last, then the verdict.</summary>
    public IEnumerator PKGameBegin(int PKDataIndex)
    {
        InSteps = true;
        var data = pkData!;
        for (int i = PKDataIndex; i < data.StepCount; i++)
        {
            yield return StepWindow(data, i);
            Resolve(i);
        }
        yield return EndOfSteps();
    }

    private IEnumerator StepWindow(PkData data, int i)
    {
        CurChooseIndex = -1;
        CurPkDataUseIndex = i;
        isaply = false;
        aiPickIndex = -1;
        if (slin != null)
        {
            TweenManager.Kill(slin);
            slin.FillAmount = 1;
            slin.FillTo(0, usetime).SetEase(Ease.Linear);
        }
        ReadAheadSkeletons(i);
        ReadAheadPictures(i + 1);
        Array.Copy(data.PkList[i], CurStepDress, 3);
        Array.Copy(data.PkAdList[i], CurAdDress, 3);
        Array.Copy(data.PkFanceList[i], CurFans, 3);
        Array.Copy(data.PkSourceList[i], CurSource, 3);
        bool badgeTaken = false;
        for (int j = 0; j < 3; j++)
        {
            ChooseDress[j].Hide();
            int flag = PlayerData.isadnextcase ? 0 : CurAdDress[j];
            if (flag == 1)
            {
                if (badgeTaken) flag = 0;
                badgeTaken = true;
            }
            ChooseDress[j].SetItem(CurStepDress[j], flag);
        }
        GameTime.TimeScale = WindowTimeScale;
        windowOpen = true;
        OpenChooseRoot();
        UiPrizeShow.ins?.KeepClearOfChoice();   // an effect still playing from the last step moves up
        reportDressId = CurStepDress[0];

        var times = AiWaitTime is { Length: > 0 } w ? w : [MissThinkTime];
        float t = times[Range(0, times.Length)];
        if (t >= MissThinkTime)
        {
            yield return Wait.Seconds(usetime);
            AiChooseDress[i] = -1;
            PeopleOhter?.SetAnimation(AnimMissed, true);
        }
        else
        {
            yield return Wait.Seconds(t);
            AiTurn(i);
            yield return Wait.Seconds(usetime - t);
        }

        // Window end.
        windowOpen = false;
        SoundHelper.Ins.PlaySound("complete", SoundType.Effect, 1);
        if (CurChooseIndex == -1)
        {
            int free = Array.IndexOf(CurAdDress, 0);
            if (free >= 0) SetChooseIndex(free);
            CloseChooseRoot();
            yield return Wait.Seconds(0.2f);
        }
        else if (!isaply)
        {
            CloseChooseRoot();
            yield return Wait.Seconds(0.2f);
        }
        ForgetUnworn(i);   // after the pick the window's end makes for her
    }

    private void OpenChooseRoot()
    {
        if (ChooseRoot == null) return;
        ChooseRoot.SetActive(true);
        var t = ChooseRoot.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1, 0.2f);
        var s0 = ChooseDress[0].GetTransform();
        var s1 = ChooseDress[1].GetTransform();
        var s2 = ChooseDress[2].GetTransform();
        if (s0 == null || s1 == null || s2 == null) return;
        // The slots pop in one after another; each waits at scale 0 (shown, so its tween runs) for its turn.
        for (int j = 0; j < 3; j++)
        {
            var s = ChooseDress[j].GetTransform()!;
            s.KillTweens();
            s.LocalScale = Vector3.Zero;
            ChooseDress[j].Show();
        }
        Tween.Sequence()
            .Insert(0, s0.ScaleTo(1, 0.2f).SetEase(Ease.InOutBack))
            .Insert(0.2f, s1.ScaleTo(1, 0.2f).SetEase(Ease.InOutBack))
            .Insert(0.4f, s2.ScaleTo(1, 0.2f).SetEase(Ease.InOutBack))
            .SetLink(this);
    }

    private void CloseChooseRoot()
    {
        var t = ChooseRoot?.Transform;
        if (t == null) return;
        t.KillTweens();
        t.ScaleTo(0, 0.2f);
    }

    private void AiTurn(int i)
    {
        int k = CurChooseIndex switch
        {
            0 => Range(1, 3),
            1 => Range(0, 2) == 0 ? 0 : 2,
            2 => Range(0, 2),
            _ => Range(0, 3),
        };
        SetOhter(k);
        ShowGift(RivalGift(CurFans[k], Range));
        AiSource += CurSource[k];
        AiFans += CurFans[k];
        AiChooseDress[i] = CurStepDress[k];
        aiPickIndex = k;
    }

    private static void ShowGift(int id)
    {
        var row = GlobalExcelData.giftExcelData.GetGiftExcelItem(id);
        if (row == null) { Log.Warning($"PK: no Gift row {id}"); return; }
        UiPrizeShow.Ins.SetShow(row);
    }

    /// <summary>The AI puts on slot <paramref name="index"/>'s option.</summary>
    public void SetOhter(int index)
    {
        if (PeopleOhter == null) return;
        PeopleOhter.PlayGuanghuan();
        SoundHelper.Ins.PlaySound("change_dressup", SoundType.Effect, 1);
        PeopleOhter.TakeOn(CurStepDress[index], true);
    }

    /// <summary>The player picks slot <paramref name="index"/>: she wears it at once; the same slot again does nothing.</summary>
    public void SetChooseIndex(int index)
    {
        if (index == CurChooseIndex) return;
        try
        {
            SoundHelper.Ins.PlaySound("change_dressup", SoundType.Effect, 1);
            PeopleOwn?.PlayGuanghuan();
            UiGuideMask.ins?.Hide();
            CurChooseIndex = index;
            PeopleOwn?.TakeOn(CurStepDress[index], true);
            for (int j = 0; j < 3; j++) ChooseDress[j].SetSelect(j == index);
        }
        catch (Exception e)
        {
            Log.Error("报错了" + e.Message);
        }
    }

    private void Resolve(int i)
    {
        int c = CurChooseIndex;
        if (c == -1)
        {
            OwnChooseDress[i] = -1;
            PeopleOwn?.SetAnimation(AnimMissed, true);
        }
        else
        {
            AnalyticsControllerClient.AnalyticsBodyDress(PlayerData.Level, "PK", GlobalExcelData.dressUpExcelData.GetSlotID(reportDressId), reportDressId);
            int bonus = pkData!.excconfig.PlayerBonus;
            OwnSource += CurSource[c] + bonus;
            OwnFans += CurFans[c] + bonus;
            OwnChooseDress[i] = CurStepDress[c];
            bool good = IsGoodPick(CurFans[c]);
            Pop(good ? winnerpar : losepar);
            (good ? losepar : winnerpar)?.SetActive(false);
        }
        if (AiFans + OwnFans == 0) AiFans = OwnFans = 1;
        UiGuideMask.ins?.Hide();
    }

    private static void Pop(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(true);
        o.Transform.KillTweens();
        o.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        o.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>The use button: the window closes early at normal speed with a comment burst and a gift.</summary>
    internal void Apply()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("PK【使用】按钮");
        GameTime.TimeScale = 1;
        CloseChooseRoot();
        isaply = true;
        PlayEffctfontAni();
    }

    /// <summary>The comment sticker burst and the player's gift.</summary>
    public void PlayEffctfontAni()
    {
        effectfontswtich = true;
        int r = Range(1, CommentStickers + 1);
        SoundHelper.Ins.PlaySound("comment" + r.ToString(CultureInfo.InvariantCulture), SoundType.Effect, 1);
        if (effctfont != null)
        {
            var o = effctfont.SceneObject;
            o.KillTweens();
            TweenManager.Kill(effctfont);
            o.Transform.SetAsLastSibling();
            effctfont.Sprite = UiManager.instance.LoadSprite(CommentPath + r.ToString(CultureInfo.InvariantCulture));
            effctfont.SetNativeSize();
            if (effctfontText != null)
            {
                effctfontText.Text = LocalizationManager.GetTranslation((CommentWordTerm + r).ToString(CultureInfo.InvariantCulture));
                effctfontText.Color = effctfontText.Color with { A = 0 };
                effctfontText.FadeTo(1, 0.3f);
            }
            o.SetActive(true);
            o.Transform.LocalScale = Vector3.Zero;
            effctfont.Color = effctfont.Color with { A = 0 };
            var tr = o.Transform;
            var img = effctfont;
            Tween.Sequence()
                .Insert(0, tr.ScaleTo(2, 0.3f))
                .Insert(0, img.FadeTo(1, 0.3f))
                .Insert(0.3f, tr.ScaleTo(1.5f, 0.15f))
                .Insert(0.6f, tr.ScaleTo(0, 0.15f))
                .AppendCallback(() =>
                {
                    o.SetActive(false);
                    effectfontswtich = false;
                })
                .SetLink(this);
        }
        int c = CurChooseIndex < 0 ? 0 : CurChooseIndex;
        ShowGift(OwnGift(CurFans[c], Range));
    }

    /// <summary>New options for a rewarded video: the step starts over with the next three of its pool.</summary>
    public void ClickNewChoose()
    {
        int step = CurPkDataUseIndex;
        CorvelSDKControl.Instance.PlayRewardAd(() => NewOptionsEarned(step), AdType.gift_mfzs);
    }

    /// <summary>The reward of the new-options video for step <paramref name="step"/>. A reward that arrives after that
    /// step's window closed changes nothing: the step was already scored.</summary>
    public void NewOptionsEarned(int step)
    {
        if (!windowOpen || step != CurPkDataUseIndex || pkData == null) return;
        StopAllRoutines();
        // The restarted step runs the AI's turn again: its earlier pick in this step is taken back first.
        if (aiPickIndex >= 0)
        {
            AiSource -= CurSource[aiPickIndex];
            AiFans -= CurFans[aiPickIndex];
            AiChooseDress[step] = -1;
            aiPickIndex = -1;
        }
        windowOpen = false;
        PlayerData.isadnextcase = true;
        ForgetUnworn(step);
        pkData.NewPkRam(step);
        var t = ChooseRoot?.Transform;
        if (t == null) { StartRoutine(PKGameBegin(step)); return; }
        t.KillTweens();
        // The player may have left the duel while the options close (its screen is then hidden): nothing to begin.
        t.ScaleTo(0, 0.2f).OnComplete(() => { if (IsAlive && SceneObject.ActiveInHierarchy) StartRoutine(PKGameBegin(step)); });
    }

    // The lines both streamers may speak after the steps: each is drawn at random as she comes forward, so every
    // candidate's voice is read ahead as the verdict starts, and those not spoken are dropped when the duel ends.
    private IEnumerable<string> CandidateVoices()
    {
        if (pkData == null) yield break;
        foreach (var talk in pkData.talkid)
        {
            var list = GlobalExcelData.moveAnimeExcelData.GetChatID(talk);
            if (string.IsNullOrEmpty(list)) continue;
            foreach (var part in list.Split('_', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chat) && chat > 0) yield return VoiceOf(chat);
        }
    }

    private IEnumerator EndOfSteps()
    {
        InSteps = false;
        foreach (var voice in CandidateVoices()) SoundHelper.ReadAhead(voice);
        PlayerData.isadnextcase = false;
        GameTime.TimeScale = 1;
        winnerpar?.SetActive(false);
        losepar?.SetActive(false);
        yield return Wait.Seconds(1);
        PeopleOwn!.SetAnimation(AnimLive, true);
        PeopleOhter!.SetAnimation(AnimLive, true);
        yield return Wait.Seconds(0.5f);
        UiSpeakToast.ins?.Hide();
        ChooseRoot?.SetActive(false);

        iswinner = OwnSource >= AiSource;
        int S = OwnSource / PointsPerBadgeUnit, A = AiSource / PointsPerBadgeUnit;
        var (own, ai) = BadgeValues(iswinner, S, A, Range);

        var winner = iswinner ? PeopleOwn : PeopleOhter;
        var loser = iswinner ? PeopleOhter : PeopleOwn;
        loser._SkeletonGraphic.ColorTo(Grey, 0.5f);
        float line = ComeToFront(winner);
        yield return Wait.Seconds(1);
        yield return Wait.Seconds(line);
        yield return ShowBadges(iswinner ? own : ai);
        yield return Wait.Seconds(1);
        yield return HideBadges();

        StepBack(winner);
        loser._SkeletonGraphic.ColorTo(White, 0.5f);
        line = ComeToFront(loser);
        yield return Wait.Seconds(1);
        yield return Wait.Seconds(line);
        yield return ShowBadges(iswinner ? ai : own);
        yield return Wait.Seconds(1);
        yield return HideBadges();
        yield return Wait.Seconds(1);

        StepBack(PeopleOwn);
        StepBack(PeopleOhter);
        PeopleOwn._SkeletonGraphic.ColorTo(White, 0.5f);
        PeopleOhter._SkeletonGraphic.ColorTo(White, 0.5f);
        yield return Wait.Seconds(1);
        StartRoutine(endnext());
    }

    /// <summary>The badge numbers of both streamers from their tenths: the player's S and the AI's A.
    /// <paramref name="range"/> draws from [a, b).</summary>
    public static (int[] own, int[] ai) BadgeValues(bool playerWins, int S, int A, Func<int, int, int> range)
    {
        var own = new int[3];
        var ai = new int[3];
        bool lead = A < S;
        for (int b = 0; b < 3; b++)
        {
            if (playerWins)
            {
                own[b] = Math.Clamp(S + (lead ? range(0, 2) : 0), 0, 10);
                int r = b == 0 ? 1 : lead ? range(0, 2) : 0;
                int v = A - r;
                ai[b] = v > 10 ? 9 : v < 0 ? 0 : v;
            }
            else
            {
                ai[b] = Math.Clamp(A + (lead ? range(0, 2) : 0), 0, 10);
                own[b] = Math.Clamp(S - range(0, 2), 0, 10);
            }
        }
        return (own, ai);
    }

    // Brings a streamer forward to speak; returns the length of her line's voice.
    private float ComeToFront(SpinePeoPleItem rig)
    {
        bool own = rig == PeopleOwn;
        var tr = rig.GetTransform();
        if (tr == null) return 0;
        tr.KillTweens();
        rig.SetPanelFirst();
        rig.SetScale(0.75f, true, 0.5f);
        int chat = ChatLine(own ? pkData!.talkid[1] : pkData!.talkid[0]);
        tr.LocalMoveTo(FrontSpot, 1).OnComplete(() =>
        {
            rig.SetAnimation(own ? AnimOwnTalk : AnimAiTalk, false);
            if (chat > 0) UiBubble.Ins.PlayBubbleByPoeple(chat, rig, own ? 0 : 1, 1);
        });
        return chat > 0 ? SoundHelper.Ins.GetSoundTime(VoiceOf(chat), 0) : 0;
    }

    // The voice a chat line plays is named by its text id (the row's second element), not by the row id.
    private static string VoiceOf(int chatId)
    {
        var e = GlobalExcelData.chatExcelData.GetChatExcelItem(chatId)?.Language.Split('_');
        return e is { Length: > 1 } ? e[1] : chatId.ToString(CultureInfo.InvariantCulture);
    }

    private void StepBack(SpinePeoPleItem rig)
    {
        var tr = rig.GetTransform();
        if (tr == null) return;
        tr.KillTweens();
        rig._SkeletonGraphic.ColorTo(Grey, 0.5f);
        rig.SetScale(0.65f, true, 0.5f);
        tr.LocalMoveTo(rig == PeopleOwn ? OwnBack : AiBack, 1);
    }

    private static int ChatLine(int moveAnimeId)
    {
        var list = GlobalExcelData.moveAnimeExcelData.GetChatID(moveAnimeId);
        if (string.IsNullOrEmpty(list)) return 0;
        var parts = list.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return 0;
        return int.TryParse(parts[Range(0, parts.Length)], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    private IEnumerator ShowBadges(int[] values)
    {
        for (int b = 0; b < 3; b++)
        {
            SoundHelper.Ins.PlaySound("paizi", SoundType.Effect, 1);
            var s = sorceItems[b];
            Scale(s.GetTransform(), 1);
            s.SetSource(values[b]);
            s.PlayAni(true);
            yield return Wait.Seconds(0.25f);
        }
    }

    private IEnumerator HideBadges()
    {
        for (int b = 0; b < 3; b++)
        {
            sorceItems[b].PlayAni(false);
            Scale(sorceItems[b].GetTransform(), 0);
            yield return Wait.Seconds(0.25f);
        }
    }

    /// <summary>The winner steps forward and the result screen opens with her outfit of the duel.</summary>
    public IEnumerator endnext()
    {
        var winner = iswinner ? PeopleOwn! : PeopleOhter!;
        var tr = winner.GetTransform();
        if (tr != null)
        {
            tr.KillTweens();
            winner.SetPanelFirst();
            winner.SetScale(0.75f, true, 0.5f);
            tr.LocalMoveTo(FrontSpot, 0.5f);
        }
        yield return Wait.Seconds(0.5f);
        HeadRoot?.SetActive(false);
        SoundHelper.Ins.StopBackSound();
        winner.Hide();
        Finished = true;
        UiPKTip.ins?.CloseWithDuel();    // the pause prompt belongs to the duel, not to its result
        UiLiveEnd.Ins.SetShow(iswinner, OwnFans, winner.roleid, iswinner ? OwnChooseDress : AiChooseDress);
    }

    internal static void Scale(Transform? t, float s)
    {
        if (t != null) t.LocalScale = new Vector3(s, s, 1);
    }

    public void ClickReturn()
    {
        if (Finished) return;
        UiPKTip.Ins.SetShow();
    }

    public override void Hide()
    {
        UiSpeakToast.ins?.Hide();
        Unload(ref ins);
    }

    // However the duel goes away (its Hide, the pause tip or the result screen unloading it), it must not leave
    // the game at half speed or the next duel without its video badges.
    protected override void OnDisable()
    {
        if (InSteps || windowOpen) GameTime.TimeScale = 1;
        UiPKTip.ins?.CloseWithDuel();
        windowOpen = InSteps = false;
        PlayerData.isadnextcase = false;
        foreach (var voice in CandidateVoices()) SoundHelper.ForgetReadAhead(voice);
        base.OnDisable();
    }

    /// <summary>Review: a duel whose steps are skipped, straight to the speeches and badges (player ahead 72 to 65).</summary>
    [ReviewRoute("pkbadges")]
    private static void OpenBadges(string arg)
    {
        Open(arg);
        var live = Ins;
        live.StartRoutine(live.SkipToVerdict(72, 65));
    }

    /// <summary>Ends the steps at once with these totals (review and tests of the verdict).</summary>
    internal IEnumerator SkipToVerdict(int own, int ai)
    {
        yield return Wait.Until(() => InSteps);
        StopAllRoutines();
        windowOpen = false;
        ChooseRoot?.SetActive(false);
        OwnSource = OwnFans = own;
        AiSource = AiFans = ai;
        StartRoutine(EndOfSteps());
    }

    /// <summary>Review: the first window with slot 0 picked and the use button pressed (comment burst and gift).</summary>
    [ReviewRoute("pkuse")]
    private static void OpenUse(string arg)
    {
        Open(arg);
        var live = Ins;
        live.AiWaitTime = [MissThinkTime];
        live.StartRoutine(live.PickAndApply());
    }

    private IEnumerator PickAndApply()
    {
        yield return Wait.Until(() => windowOpen);
        yield return Wait.Seconds(0.7f);
        SetChooseIndex(Array.IndexOf(CurAdDress, 0) is var c and >= 0 ? c : 0);
        yield return Wait.Seconds(0.3f);
        Apply();
    }

    [ReviewRoute("pkduel")]
    private static void Open(string arg)
    {
        PkData.LevelFromReviewArg(arg);
        Screens.PkScreenForReview(music: true, () => Ins.SetShow(PlayerData.Level));
    }
}

/// <summary>One option slot of a choice window: the item's icon, its video badge, the selection frame and the use button.</summary>
public sealed class LiveChooseItem : UiItemBase
{
    private readonly UiLive live;
    public ImageItem icon = new();
    public Button? Bt_Choose;
    public Button? Bt_Apple;
    public Label? AppleText;
    public SceneObject? selectobj;
    public SceneObject? ad;
    public bool m_isad;
    public int index = -1;
    public int DressId;

    public LiveChooseItem(UiLive live, int index)
    {
        this.live = live;
        this.index = index;
    }

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        if (t.Find("icon") is { } i) icon.Init(i.SceneObject);
        Bt_Choose = obj.GetComponent<Button>();
        Bt_Apple = t.Find("Bt_Apple")?.SceneObject.GetComponent<Button>();
        AppleText = t.Find("Bt_Apple/CaseText")?.SceneObject.GetComponent<Label>();
        selectobj = t.Find("sel")?.SceneObject;
        ad = t.Find("ad")?.SceneObject;
        Bt_Choose?.OnClick.AddListener(ClickChoose);
        Bt_Apple?.OnClick.AddListener(ClickAply);
    }

    public void SetItem(int DressId, int isad)
    {
        this.DressId = DressId;
        icon.SetSprite(UiManager.instance.LoadSprite(live.ThumbPath(DressId)));
        UiLive.Scale(icon.GetTransform(), 1.5f);
        Bt_Apple?.SceneObject.SetActive(false);
        if (AppleText != null) AppleText.Text = LocalizationManager.GetTranslation("1035");
        m_isad = isad != 0;
        ad?.SetActive(m_isad);
        SetSelect(false);
    }

    public void SetSelect(bool select)
    {
        Bt_Apple?.SceneObject.SetActive(select);
        selectobj?.SetActive(select);
        UiLive.Scale(GetTransform(), select ? 1.02f : 1);
    }

    public void ClickChoose()
    {
        // After the use button the pick is final (the panel is closed, but keys still reach its slots).
        if (!live.WindowOpen || live.isaply) return;
        if (!m_isad)
        {
            live.SetChooseIndex(index);
            return;
        }
        int step = live.CurPkDataUseIndex;
        int id = DressId;
        CorvelSDKControl.Instance.PlayRewardAd(() =>
        {
            // A video that ends after its window closed unlocks nothing: that step is over.
            if (!live.WindowOpen || live.isaply || live.CurPkDataUseIndex != step) return;
            AnalyticsControllerClient.AnalyticsUnlockDress(PlayerData.Level, "PK", 1, GlobalExcelData.dressUpExcelData.GetSlotID(id), id);
            live.SetChooseIndex(index);
            ad?.SetActive(false);
            m_isad = false;
        }, AdType.mission_mfzs);
    }

    public void ClickAply()
    {
        Bt_Apple?.SceneObject.SetActive(false);
        live.Apply();
    }
}

/// <summary>A score badge: rises with its number after the duel.</summary>
public sealed class SorceItem : UiItemBase
{
    public const string BadgePath = "Assets/Brivo/DynamicAssets/Ui/uiroad/";
    public const float RiseY = 336;

    public Label? txt_sorce;
    public RectTransform? ts;
    public Image? ban;
    public int Value;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        ts = obj.Transform as RectTransform;
        ban = obj.GetComponent<Image>();
        txt_sorce = obj.Transform.Find("Text_Source")?.SceneObject.GetComponent<Label>();
        obj.Transform.LocalScale = Vector3.Zero;
    }

    public void SetDefault()
    {
        if (ts == null) return;
        ts.KillTweens();
        ts.AnchoredPosition = ts.AnchoredPosition with { Y = 0 };
        ts.LocalScale = Vector3.Zero;
    }

    public void PlayAni(bool ison) => ts?.AnchorPosYTo(ison ? RiseY : 0, 1);

    public void SetSource(int nub)
    {
        Value = nub;
        if (txt_sorce != null) txt_sorce.Text = nub.ToString(CultureInfo.InvariantCulture);
        if (ban != null) ban.Sprite = UiManager.instance.LoadSprite(BadgePath + BadgeSprite(nub));
    }

    public static string BadgeSprite(int nub) => nub <= 6 ? "pk_img_score03" : nub <= 8 ? "pk_img_score02" : "pk_img_score01";
}
