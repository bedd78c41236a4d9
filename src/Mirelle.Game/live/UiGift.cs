/*
 * Animates a progress bar from the fan count before a reward to the count after it, and unlocks a
 * suit when the stage is completed. SetShow picks the stage with StageOf, turns both counts into
 * Begin and End fractions, draws the starting state and starts the Fill routine, or FullBar when
 * no stage is left. Fill moves number, marker and bar together, then reads End to decide how the
 * box reacts and when the Next button appears. ClickNext leaves for the hub, with Hide as the
 * callback that unloads the panel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The gift box after a live: the new fans fill the bar toward the next growth stage; completing the stage
/// opens the box and unlocks the stage's suit.</summary>
[BackKey("Bt_Next")]
public sealed class UiGift : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiGift";
    public static UiGift? ins;

    public static UiGift Ins => Load(ref ins, LoadPath);

    public const string BoxSkeleton = "Assets/Brivo/DynamicAssets/spine/giftbox/";
    public const float BarWidth = 880;
    /// <summary>
    /// Time for a whole bar; Fill scales it by the distance covered, so going from 0.25 to 0.75
    /// takes 1.5 s.
    /// </summary>
    public const float FillSecondsPerBar = 3;
    // The fans badge over the marker is wider than the bar's end room: near an end it slides inward to stay on screen.
    public const float BadgeMaxX = 400;
    public const float OpenSeconds = 1.4f;
    public const float AfterPanelSeconds = 1f;

    public SkeletonGraphic? Body;
    public Button? Bt_Next;
    public Label? FanNub;
    public Transform? LineRoot;
    public Transform? Badge;
    public Image? slin;
    public Label? text0;
    public Label? text1;
    public Label? nexttext;
    /// <summary>"A few more fans…": hidden when the box opens.</summary>
    public SceneObject? hint;

    /// <summary>Where the bar started and ended, 0 … 1 of the stage.</summary>
    public float Begin { get; private set; }
    public float End { get; private set; }
    /// <summary>The suit this showing unlocked, or 0.</summary>
    public int UnlockedPeople { get; private set; }
    private bool leaving;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        Bt_Next = t.Find("Bt_Next")?.SceneObject.GetComponent<Button>();
        FanNub = t.Find("slin/Line/Border/Nub")?.SceneObject.GetComponent<Label>();
        LineRoot = t.Find("slin/Line");
        Badge = t.Find("slin/Line/Border");
        slin = t.Find("slin")?.SceneObject.GetComponent<Image>();
        text0 = t.Find("Nub0")?.SceneObject.GetComponent<Label>();
        text1 = t.Find("Nub1")?.SceneObject.GetComponent<Label>();
        nexttext = t.Find("Bt_Next/SourceTextLeft")?.SceneObject.GetComponent<Label>();
        hint = t.Find("hint")?.SceneObject;
        Bt_Next?.OnClick.AddListener(ClickNext);
        var holder = t.Find("Body");
        // A missing skeleton is only logged: PlayBox does nothing without a Body, and the bar and
        // the unlock still work.
        var data = Loader.LoadAsset<SkeletonData>(BoxSkeleton + "magic.skel_SkeletonData.asset");
        if (holder != null && data != null)
            Body = SkeletonGraphic.Create(data, EaseUse.LoadMat(BoxSkeleton) ?? Material.Default, holder, "box");
        else Log.Error("gift box: the box skeleton is not in the content");
    }

    /// <summary>The stage a fan count sits in: the first <c>Trophy</c> row whose threshold is above it, with the
    /// previous threshold (0 for the first stage) and the stage's span. Row −1 past the last stage.</summary>
    public static (int row, int prev, int next, int span) StageOf(int fans)
    {
        var rows = GlobalExcelData.trophyExcelData.items;
        for (int i = 0; i < rows.Length; i++)
        {
            int next = Element2(rows[i].FanRec, rows[i].id, "FanRec");
            // A count equal to a threshold has passed it. With thresholds 100 and 300, 100 fans
            // give row 1, prev 100 and next 300. The first match wins, so the rows must ascend by
            // threshold.
            if (next <= fans) continue;
            int prev = i > 0 ? Element2(rows[i - 1].FanRec, rows[i - 1].id, "FanRec") : 0;
            return (i, prev, next, Element2(rows[i].Stage, rows[i].id, "Stage"));
        }
        return (-1, 0, 0, 0);
    }

    /// <summary>
    /// Reads the third part of an underscore-separated record, so "0_0_250" gives 250. Too few
    /// parts or a non-number throws with the row and field named, rather than passing a wrong
    /// threshold on.
    /// </summary>
    private static int Element2(string record, int id, string field)
    {
        var p = record.Split('_');
        if (p.Length < 3 || !int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new ConfigTableException($"table \"Trophy\" row {id} field {field}: \"{record}\" has no number in place 3");
        return v;
    }

    /// <param name="curfans">fans after the reward</param>
    /// <param name="addfans">the reward</param>
    public void SetShow(int curfans, int addfans)
    {
        Show();
        SetPanelFirst();
        // Stops a Fill left from an earlier showing, which could otherwise still unlock its suit
        // or bring the Next button back early.
        StopAllRoutines();
        leaving = false;
        UnlockedPeople = 0;
        if (nexttext != null) nexttext.Text = LocalizationManager.GetTranslation("1032");
        Bt_Next?.SceneObject.SetActive(false);
        hint?.SetActive(true);
        // The stage is chosen by the count before the reward, so a reward that reaches the
        // threshold completes that stage instead of starting inside the next one.
        int before = curfans - addfans;
        var (s, prev, next, span) = StageOf(before);
        var rows = GlobalExcelData.trophyExcelData.items;
        if (s < 0)
        {
            // Past the last stage there is nothing left to unlock: a full bar of the last stage.
            var last = rows.Length > 0 ? rows[^1] : null;
            // The lower label is the threshold less the stage's span: 1000 with a span of 400
            // shows 600. An empty table shows 0 at both ends.
            SetText(text0, last == null ? 0 : Element2(last.FanRec, last.id, "FanRec") - Element2(last.Stage, last.id, "Stage"));
            SetText(text1, last == null ? 0 : Element2(last.FanRec, last.id, "FanRec"));
            Begin = End = 1;
            PlayBox("shake", true);
            SetBar(before, Begin);
            StartRoutine(FullBar(curfans));
            return;
        }
        int start = before - prev, now = curfans - prev;
        SetText(text0, prev);
        SetText(text1, next);
        // A span of zero or less falls back to the distance between the thresholds, at least 1, so
        // the divisions below are defined.
        if (span <= 0) span = Math.Max(1, next - prev);
        // With prev 100, span 200 and a reward taking the fans from 150 to 250, Begin is 0.25 and
        // End 0.75.
        Begin = Math.Clamp((float)start / span, 0, 1);
        // A full stage gets exactly 1, the value Fill tests before opening the box.
        End = now < span ? Math.Clamp((float)now / span, 0, 1) : 1;
        PlayBox(End > 0.5f ? "shake" : "idle", true);
        SetBar(before, Begin);
        StartRoutine(Fill(before, curfans, rows[s].PeopleID));
    }

    private static void SetText(Label? l, int n)
    {
        if (l != null) l.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    private void SetBar(int fans, float at)
    {
        SetText(FanNub, fans);
        // Maps 0 … 1 onto a bar centred on zero: 0 is x -440, 0.25 is -220 and 1 is 440.
        if (LineRoot != null) LineRoot.LocalPosition = new Vector3(at * BarWidth - BarWidth / 2, 0, 0);
        KeepBadgeIn();
        if (slin != null) slin.FillAmount = at;
    }

    private void KeepBadgeIn()
    {
        if (LineRoot == null || Badge == null || !Badge.SceneObject.IsAlive) return;
        float x = LineRoot.LocalPosition.X;
        var p = Badge.LocalPosition;
        // The badge is a child of the marker, so its own x only holds the correction: at marker x
        // 440 it is -40, which leaves the badge at 400. Within the limits it is 0.
        Badge.LocalPosition = new Vector3(Math.Clamp(x, -BadgeMaxX, BadgeMaxX) - x, p.Y, p.Z);
    }

    private IEnumerator FullBar(int curfans)
    {
        SetText(FanNub, curfans);
        yield return Wait.Seconds(0.5f);
        Bt_Next?.SceneObject.SetActive(true);
    }

    private IEnumerator Fill(int before, int curfans, int peopleId)
    {
        // Zero when the bar does not move, for instance without a reward; the animation is then
        // skipped and the final number written directly.
        float time = (End - Begin) * FillSecondsPerBar;
        if (time > 0)
        {
            float shown = before;
            var label = FanNub;
            // The running value is a float cut to an int for display, so completion writes the
            // exact count once more.
            Tween.To(() => shown, v => { shown = v; SetText(label, (int)v); }, curfans, time)
                .SetTarget(obj).OnComplete(() => SetText(label, curfans));
            // The badge's correction depends on the marker's x, so it is worked out again as the
            // marker moves.
            LineRoot?.LocalMoveXTo(End * BarWidth - BarWidth / 2, time).OnUpdate(KeepBadgeIn);
            if (slin != null)
            {
                bool filled = false;
                slin.FillTo(End, time).OnComplete(() => filled = true);
                // Waits for the bar's own tween to finish, so the box cannot react before the bar
                // is seen full.
                yield return Wait.Until(() => filled);
            }
            else yield return Wait.Seconds(time);
        }
        else SetText(FanNub, curfans);

        // Passing the half without finishing shakes the box and brings the Next button; a finished
        // stage opens the box; any other result just brings the button.
        if (End > 0.5f && End < 1 && Begin < 0.5f)
        {
            PlayBox("shake", true);
            Bt_Next?.SceneObject.SetActive(true);
        }
        else if (End >= 1)
        {
            PlayBox("open", false);
            hint?.SetActive(false);
            SoundHelper.Ins.PlaySound("get_item", SoundType.Effect, 1);
            // The suit is saved only after the opening animation has had its time. The Next button
            // stays inactive until the unlock panel has been up for a second, so it cannot cut
            // this sequence short.
            yield return Wait.Seconds(OpenSeconds);
            AnalyticsControllerClient.AnalyticsGetPeople(peopleId);
            DressData.Instance.SaveSuitID(peopleId);
            UnlockedPeople = peopleId;
            GrowCutPanel.Ins.SetShow(peopleId);
            yield return Wait.Seconds(AfterPanelSeconds);
            Bt_Next?.SceneObject.SetActive(true);
        }
        else Bt_Next?.SceneObject.SetActive(true);
    }

    private void PlayBox(string animation, bool loop)
    {
        if (Body?.AnimationState == null) return;
        Body.AnimationState.SetAnimation(0, animation, loop);
    }

    /// <summary>The box's current animation.</summary>
    public string? BoxAnimation => Body?.AnimationState?.GetCurrent(0)?.AnimationName;

    public void ClickNext()
    {
        // Lets one tap through per showing; SetShow clears the flag.
        if (leaving) return;
        leaving = true;
        AnalyticsControllerClient.AnalyticsUiOpen("礼盒页面完成");
        Screens.GiftToHub(Hide);
    }

    public override void Hide()
    {
        // A panel left behind by an earlier scene only drops its static.
        if (obj == null || !obj.IsAlive) { Unload(ref ins); return; }
        Unload(ref ins);
    }
}
