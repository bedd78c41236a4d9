using System.Globalization;
using System.Numerics;
using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.UI;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>A fixed session on the real game with the real desktop ad service, its default settings and the window's
/// ad presenter (drawn on the headless host, so taps really meet it): dress-up, a PK duel, a solo live, round and
/// round, the same taps and waits every time. The player reacts to an ad she has seen for a moment (closes an
/// interstitial once it can be closed, watches a video she asked for); a tap she decided on is on its way for
/// <see cref="Reaction"/> seconds before it lands, so an ad that appears meanwhile meets her finger.</summary>
internal sealed class AdPlayScript : IDisposable
{
    /// <summary>Seconds from deciding on a tap to the finger landing; also how long an ad must be up to be seen.</summary>
    public const float Reaction = 0.3f;
    private const float Press = 0.1f;
    private const string AdCanvas = "SdkAdCanvas";

    private readonly GameWorld w;
    private readonly DesktopNativeSide side;
    private HeadlessHost Host => w.Host;

    public sealed record AdSeen(string Position, AdKind Kind, float Start, bool StartedInRound)
    {
        public float End = float.NaN;
    }

    public readonly List<AdSeen> Ads = new();
    public int TapsMeantForGame, TapsLandedOnAd, TapsPressingAd, TapsMissed, FirstTapsAfterClose, FirstTapsAfterCloseLost;
    public float RoundSeconds, RoundSecondsUnderAd;
    public int Laps, Duels, SoloLives, Dresses, Stuck;
    public readonly List<string> Notes = new();

    private AdShow? seen;
    private AdSeen? seenRecord;
    private bool handling, afterClose;
    private readonly float start;

    public AdPlayScript()
    {
        w = new GameWorld(new GameWorldOptions { Boot = false, FreshSdk = true });
        // MIRELLE_AD_PLAY_LATER_SESSION=1: a player back for another session (an earlier run left its mark).
        if (Environment.GetEnvironmentVariable("MIRELLE_AD_PLAY_LATER_SESSION") == "1") File.WriteAllText(Path.Combine(w.DataDir, "ad-sessions"), "earlier\n");
        var presenter = WindowAdPresenter.Create(p => Mirelle.Game.Resources.Loader.LoadAsset<Sprite>(p));
        AndroidBridge.Reset();
        side = DesktopNative.Install(w.DataDir, new DesktopSdkSettings(), presenter);
        side.UrlOpener = _ => true;
        AdsController.adsInstance = new SdkAdsPlatform();     // as the desktop executable wires it
        GameScene.Boot();
        Host.StepFrames(3);
        EaseUse.SetGlobleData("guideindex", 3);               // past the first-run guide: its mask is another test's business
        start = GameTime.UnscaledTime;
    }

    public float Now => GameTime.UnscaledTime - start;
    public List<string> Errors => w.Errors;

    // ---- what the player is in -----------------------------------------------------------------------

    private static bool Shown(Component? c) => c is { IsAlive: true } p && p.SceneObject.Scene == Scene.Active && p.SceneObject.ActiveInHierarchy;

    /// <summary>A timed round runs: a duel's steps (its choice windows) or a solo live's seconds on air.</summary>
    public static bool InRound =>
        (Shown(UiLive.ins) && (UiLive.ins!.InSteps || UiLive.ins.WindowOpen)) || (Shown(OneLiveEndPanel.ins) && OneLiveEndPanel.ins!.liveTime > 0);

    private bool Tappable(string path) => Host.IsTappable(path);

    // ---- frames, waits and the ads met on the way ---------------------------------------------------------

    private void Frame()
    {
        Host.StepFrame();
        float dt = GameTime.UnscaledDeltaTime;
        var cur = side.Ads.Current;
        if (cur != seen)
        {
            if (seenRecord != null) { seenRecord.End = Now; afterClose = true; }
            seenRecord = cur == null ? null : new AdSeen(cur.Position, cur.Kind, Now, InRound);
            if (seenRecord != null) Ads.Add(seenRecord);
            seen = cur;
        }
        if (InRound)
        {
            RoundSeconds += dt;
            if (cur != null) RoundSecondsUnderAd += dt;
        }
    }

    private void Wait(float seconds)
    {
        float until = Now + seconds;
        while (Now < until) { Frame(); HandleAd(); }
    }

    private bool WaitUntil(Func<bool> done, float timeout)
    {
        float until = Now + timeout;
        while (Now < until)
        {
            if (done()) return true;
            Frame();
            HandleAd();
        }
        return done();
    }

    /// <summary>An ad up for a moment is seen: a video plays out, an interstitial is closed once it can be.</summary>
    private void HandleAd()
    {
        if (handling || seen == null || seenRecord == null || Now - seenRecord.Start < Reaction) return;
        handling = true;
        try
        {
            var ad = seen;
            const string close = AdCanvas + "/FullAd/Card/Close";
            float until = Now + 40;
            while (side.Ads.Current == ad && Now < until)
            {
                if (ad.Kind == AdKind.Interstitial && Tappable(close))
                {
                    Wait(Reaction);
                    if (side.Ads.Current != ad || !Tappable(close)) continue;
                    var at = Host.ScreenRect(close).Center;
                    Host.PointerDown(Screen.ViewToWindow(at));
                    for (float t = 0; t < Press; t += GameTime.UnscaledDeltaTime) Frame();
                    Host.PointerUp(Screen.ViewToWindow(at));
                }
                Frame();
            }
            if (side.Ads.Current == ad) Notes.Add($"{Now:0.0}: an ad at {ad.Position} would not close");
        }
        finally { handling = false; }
    }

    // ---- taps ---------------------------------------------------------------------------------------

    private bool Tap(string path) => Host.Node(path) is { ActiveInHierarchy: true } o && Tap(o);

    /// <summary>A tap meant for the game: decided now (after dealing with any ad in view), landing a moment later.</summary>
    private bool Tap(SceneObject target)
    {
        WaitUntil(() => side.Ads.Current == null, 45);
        if (!target.IsAlive || !target.ActiveInHierarchy) return false;
        var at = HeadlessHost.ScreenRect(target).Center;
        bool first = afterClose;
        afterClose = false;
        for (float t = 0; t < Reaction; t += GameTime.UnscaledDeltaTime) Frame();   // on its way: no reacting now
        var adBefore = side.Ads.Current;
        var hit = UiSystem.Current.Raycast(at)?.SceneObject;
        bool onAd = hit != null && Root(hit).Name == AdCanvas;
        bool reached = hit != null && Within(hit, target);
        TapsMeantForGame++;
        if (onAd)
        {
            TapsLandedOnAd++;
            Notes.Add($"{Now:0.0}: a tap meant for {target.Name} landed on {adBefore?.Position} {Now - (seenRecord?.Start ?? Now):0.00} s after it opened");
        }
        else if (!reached)
        {
            TapsMissed++;
            Notes.Add($"{Now:0.0}: a tap meant for {target.Name} met {hit?.Name ?? "nothing"}");
        }
        Host.PointerDown(Screen.ViewToWindow(at));
        for (float t = 0; t < Press; t += GameTime.UnscaledDeltaTime) Frame();
        Host.PointerUp(Screen.ViewToWindow(at));
        Frame();
        if (onAd && adBefore != null && adBefore.Ended) TapsPressingAd++;
        if (first)
        {
            FirstTapsAfterClose++;
            if (!reached) FirstTapsAfterCloseLost++;
        }
        return reached;
    }

    /// <summary>The panels up, for a note of where the script lost its way.</summary>
    private static string OnScreen()
    {
        var names = new List<string>();
        foreach (var root in Scene.Active.Roots)
            foreach (var c in root.Children)
                if (c.SceneObject.ActiveInHierarchy && c.SceneObject.Name.Length > 2 && char.IsUpper(c.SceneObject.Name[0]) && c.Children.Count > 0)
                    names.Add(c.SceneObject.Name);
        return string.Join(",", names.Take(12));
    }

    private static SceneObject Root(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }

    private static bool Within(SceneObject hit, SceneObject target)
    {
        for (var t = hit.Transform; t != null; t = t.Parent) if (t.SceneObject == target) return true;
        return false;
    }

    private bool Step(string what, Func<bool> done, float timeout)
    {
        if (WaitUntil(done, timeout)) return true;
        Stuck++;
        Notes.Add($"{Now:0.0}: {what} did not come (on screen: {OnScreen()})");
        return false;
    }

    // ---- the session --------------------------------------------------------------------------------

    private bool AtHub() => Tappable("UiMain/ButtonRoot/Bt_Live") && !Tappable("UiLoading/bt_next")
        && !Host.IsActive("UiGift") && !Host.IsActive("GrowRewardPanel") && !Host.IsActive("GrowCutPanel") && !Host.IsActive("UiRoad");

    public void Run(float seconds)
    {
        Step("the title's play button", () => Tappable("UiLoading/bt_next"), 10);
        Wait(1);
        Tap("UiLoading/bt_next");
        Step("the hub", AtHub, 10);
        Wait(1);
        while (Now < seconds)
        {
            Laps++;
            DressUp();
            if (Now >= seconds) break;
            Duel(takeVideo: Laps % 2 == 0);
            if (Now >= seconds) break;
            SoloLive();
        }
    }

    /// <summary>Whatever stands between the player and the hub, taken away as she would, a second apart.</summary>
    private void BackToHub()
    {
        float until = Now + 30;
        while (!AtHub() && Now < until)
        {
            Wait(1f);
            if (Tappable("GrowRewardPanel/bg")) Tap("GrowRewardPanel/bg");
            else if (Host.IsActive("GrowRewardPanel") || Host.IsActive("GrowCutPanel")) continue;
            else if (Tappable("UiGift/Bt_Next")) Tap("UiGift/Bt_Next");
            else if (Tappable("UiRoad/UiRoot/Bt_Close")) Tap("UiRoad/UiRoot/Bt_Close");
            else if (Tappable("UiGoodDes/Root/Star2/bg")) Tap("UiGoodDes/Root/Star2/bg");
            else if (Tappable("UiGoodDes/Bt_Hide")) Tap("UiGoodDes/Bt_Hide");
            else if (Tappable("UiTip/bt_next")) Tap("UiTip/bt_next");
            else if (Tappable("DressPanel/leftPanel/backBtn")) Tap("DressPanel/leftPanel/backBtn");
        }
        Step("back on the hub", AtHub, 1);
        Wait(1.5f);
    }

    /// <summary>A hub button to its screen; what covered the hub in between (a stage's reward) is taken away and
    /// the button tapped once more.</summary>
    private bool Enter(string button, string what, Func<bool> arrived, float timeout)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!AtHub()) BackToHub();
            Tap(button);
            if (WaitUntil(arrived, timeout)) return true;
        }
        Step(what, arrived, 0);
        BackToHub();
        return false;
    }

    private void DressUp()
    {
        if (!Enter("UiMain/ButtonRoot/Bt_DressUp", "the dress-up screen", () => Tappable("DressPanel/rightPanel/saveBtn"), 6)) return;
        Dresses++;
        Wait(1.2f);
        // A piece on each of the first tabs (a save wants a few slots changed): the tab, then its first free piece.
        var tabs = DressData.Instance.TypeList.Cast<TypeItem>().Take(6).Select(t => t.obj).ToList();
        foreach (var tab in tabs)
        {
            if (DressPanel.ChangedSlotCount() >= 5) break;
            if (tab == null || !Tap(tab)) continue;
            Wait(0.8f);
            var free = DressData.Instance.TargetDressList.Cast<DressItem>()
                .FirstOrDefault(c => c.obj is { ActiveInHierarchy: true } && GlobalExcelData.dressUpExcelData.items!.Any(d => d.id == c.id && d.UnlockType == 0));
            if (free?.obj != null && Tap(free.obj)) Wait(1.0f);
            if (Tappable("AffirmPanel/panel/ItemScroll/bg/clsoeBtn")) { Tap("AffirmPanel/panel/ItemScroll/bg/clsoeBtn"); Wait(0.8f); }
        }
        // Browsing the open tab in a steady rhythm, a piece a second, as a player trying things on does.
        for (int i = 0; i < 10; i++)
        {
            var cells = DressData.Instance.TargetDressList.Cast<DressItem>()
                .Where(c => c.obj is { ActiveInHierarchy: true } && GlobalExcelData.dressUpExcelData.items!.Any(d => d.id == c.id && d.UnlockType == 0)).ToList();
            if (cells.Count == 0) break;
            if (Tap(cells[i % Math.Min(cells.Count, 4)].obj!)) Wait(0.7f);
            if (Tappable("AffirmPanel/panel/ItemScroll/bg/clsoeBtn")) { Tap("AffirmPanel/panel/ItemScroll/bg/clsoeBtn"); Wait(0.8f); }
        }
        // The rest of a new look put on at once (the lists would need scrolling), so the save opens the result.
        ChangeSlots(5 - DressPanel.ChangedSlotCount());
        Wait(0.8f);
        Tap("DressPanel/rightPanel/saveBtn");
        if (Step("the dress result", () => Tappable("UiDressEnd/Root/Bt_No") || AtHub(), 6) && Tappable("UiDressEnd/Root/Bt_No"))
        {
            Wait(2f);
            Tap("UiDressEnd/Root/Bt_No");
        }
        BackToHub();
    }

    private void Duel(bool takeVideo)
    {
        if (!Enter("UiMain/ButtonRoot/Bt_Live", "the PK screens", () => Tappable("UiChooseStep/Border/Bt_one") || Tappable("UiChooseCase/OtherRoot/Bt_Play"), 8)) return;
        if (WaitUntil(() => Tappable("UiChooseStep/Border/Bt_one") || Tappable("UiChooseCase/OtherRoot/Bt_Play"), 8) && Tappable("UiChooseStep/Border/Bt_one"))
            Tap("UiChooseStep/Border/Bt_one");
        if (!Step("the case screen", () => Tappable("UiChooseCase/OtherRoot/Bt_Play"), 10)) { BackToHub(); return; }
        Wait(0.8f);
        Tap("UiChooseCase/OtherRoot/Bt_Play");
        if (!Step("the duel", () => UiLive.ins is { IsAlive: true }, 8)) { BackToHub(); return; }
        Duels++;
        var live = UiLive.ins!;
        int step = -1;
        float until = Now + 120;
        while (!live.Finished && Now < until)
        {
            if (live.WindowOpen && live.CurPkDataUseIndex != step && Tappable("UiLive/ChooseRoot/Choose2"))
            {
                step = live.CurPkDataUseIndex;
                Wait(0.8f);
                // An option of her own choosing, never one behind a video.
                int pick = Enumerable.Range(0, 3).Select(j => (j + step) % 3).FirstOrDefault(j => live.CurAdDress[j] == 0, -1);
                if (live.WindowOpen && pick >= 0) Tap("UiLive/ChooseRoot/Choose" + pick.ToString(CultureInfo.InvariantCulture));
            }
            Frame();
            HandleAd();
        }
        if (Step("the PK tip or result", () => Tappable("UiPKTip/panel/bt_next") || Tappable("UiLiveEnd/DownRoot/Bt_No"), 12) && Tappable("UiPKTip/panel/bt_next"))
        {
            Wait(1f);
            Tap("UiPKTip/panel/bt_next");
        }
        if (!Step("the PK result", () => Tappable("UiLiveEnd/DownRoot/Bt_No"), 10)) { BackToHub(); return; }
        Wait(2f);
        if (takeVideo && Tappable("UiLiveEnd/DownRoot/Bt_Ad"))
        {
            Tap("UiLiveEnd/DownRoot/Bt_Ad");
            Wait(1f);
            WaitUntil(() => side.Ads.Current == null, 30);
            Wait(1.5f);
        }
        if (Tappable("UiLiveEnd/DownRoot/Bt_No")) Tap("UiLiveEnd/DownRoot/Bt_No");
        Gift();
    }

    private void Gift()
    {
        Step("the gift box", () => Tappable("UiGift/Bt_Next") || Host.IsActive("GrowRewardPanel") || AtHub(), 15);
        BackToHub();
    }

    private void SoloLive()
    {
        if (!Enter("UiMain/ButtonRoot/Bt_OnLive", "the task window", () => Tappable("TaskWindows/clickBtn"), 10)) return;
        Wait(1f);
        Tap("TaskWindows/clickBtn");
        if (!Step("solo dressing", () => Tappable("DressPanel/rightPanel/pkBtn"), 6)) { BackToHub(); return; }
        Wait(1.2f);
        MeetTheTask();
        Wait(1f);
        Tap("DressPanel/rightPanel/pkBtn");
        if (!Step("the live", () => OneLiveEndPanel.ins is { IsAlive: true } && Host.IsActive("OneLiveEndPanel/content"), 8)) { BackToHub(); return; }
        SoloLives++;
        var actions = OneLiveEndPanel.ins!.actionArr.Select(a => a.obj).ToList();
        int k = 0;
        while (OneLiveEndPanel.ins is { IsAlive: true } p && p.liveTime > 0 && !Shown(LiveEndPanel.ins))
        {
            Wait(0.7f);
            var a = actions[k++ % actions.Count];
            if (a != null && OneLiveEndPanel.ins is { liveTime: > 1 }) Tap(a);
        }
        if (!Step("the live's result", () => Tappable("LiveEndPanel/DownRoot/Bt_No"), 10)) { BackToHub(); return; }
        Wait(2f);
        Tap("LiveEndPanel/DownRoot/Bt_No");
        Gift();
    }

    /// <summary>Puts free pieces on <paramref name="n"/> more slots than the saved look has.</summary>
    private static void ChangeSlots(int n)
    {
        var main = DressData.Instance.GetSpine();
        if (main == null || n <= 0) return;
        var outfit = main.spineData.DressBodyDataDic;
        foreach (var d in GlobalExcelData.dressUpExcelData.items!.Where(d => d.SlotID > 1 && d.UnlockType == 0))
        {
            if (n <= 0) break;
            int saved = DressData.Instance.MainBodyDataDic.TryGetValue(d.SlotID, out var v) ? v : -1;
            int now = outfit.TryGetValue(d.SlotID, out var c) ? c : -1;
            if (now != saved || d.id == saved) continue;
            main.spineData.PutDressIDForType(d.SlotID, d.id);
            n--;
        }
        main.DressBody();
    }

    /// <summary>Dresses for the task as a player picking the best pieces would, without taps (the lists scroll).</summary>
    private static void MeetTheTask()
    {
        var main = DressData.Instance.GetSpine();
        if (main == null) return;
        var outfit = main.spineData.DressBodyDataDic;
        var dress = GlobalExcelData.dressUpExcelData;
        foreach (var d in dress.items!.Where(d => d.SlotID != 1 && d.UnlockType == 0).OrderByDescending(d => d.Score))
        {
            if (DressData.Instance.isGameOver()) break;
            int cur = outfit.TryGetValue(d.SlotID, out var c) ? c : -1;
            if (cur != -1 && dress.GetScore(cur) >= d.Score) continue;
            main.spineData.PutDressIDForType(d.SlotID, d.id);
        }
        main.DressBody();
        EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
    }

    // ---- the table ----------------------------------------------------------------------------------

    public string Report()
    {
        var sb = new StringBuilder();
        var full = Ads.OrderBy(a => a.Start).ToList();
        int minutes = (int)MathF.Ceiling(Now / 60f);
        sb.AppendLine(CultureInfo.InvariantCulture, $"scripted session: {Now:0} s, {Laps} laps ({Dresses} dress-ups, {Duels} duels, {SoloLives} solo lives), {Stuck} steps that did not come");
        sb.Append("full-screen ads per minute:");
        for (int m = 0; m < minutes; m++) sb.Append(CultureInfo.InvariantCulture, $" {full.Count(a => a.Start >= m * 60 && a.Start < (m + 1) * 60)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  (total {full.Count}: {full.Count(a => a.Kind == AdKind.Interstitial)} interstitials, {full.Count(a => a.Kind == AdKind.Rewarded)} videos asked for)");
        float minGap = float.PositiveInfinity, minUnasked = float.PositiveInfinity, minStarts = float.PositiveInfinity;
        for (int i = 1; i < full.Count; i++)
        {
            if (float.IsNaN(full[i - 1].End)) continue;
            float gap = full[i].Start - full[i - 1].End;
            minGap = MathF.Min(minGap, gap);
            if (full[i].Kind == AdKind.Interstitial) minUnasked = MathF.Min(minUnasked, gap);
        }
        var unasked = full.Where(a => a.Kind == AdKind.Interstitial).ToList();
        for (int i = 1; i < unasked.Count; i++) minStarts = MathF.Min(minStarts, unasked[i].Start - unasked[i - 1].Start);
        static string S(float v) => float.IsInfinity(v) ? "-" : v.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        sb.AppendLine(CultureInfo.InvariantCulture, $"smallest gap from one full-screen ad closing to the next opening: {S(minGap)}; to the next interstitial: {S(minUnasked)}; between two interstitials' starts: {S(minStarts)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"ads opened during a timed round: {full.Count(a => a.StartedInRound)}; seconds of timed rounds under an ad: {RoundSecondsUnderAd:0.0} of {RoundSeconds:0.0}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"taps meant for the game: {TapsMeantForGame}; landed on an ad: {TapsLandedOnAd}; pressed the ad: {TapsPressingAd}; first taps after an ad closed: {FirstTapsAfterClose}, of them lost: {FirstTapsAfterCloseLost}; taps that met something else: {TapsMissed}");
        sb.Append("ads:");
        foreach (var a in full) sb.Append(CultureInfo.InvariantCulture, $" {a.Position}@{a.Start:0}{(a.StartedInRound ? "(round)" : "")}");
        sb.AppendLine();
        foreach (var n in Notes.Take(12)) sb.AppendLine("note: " + n);
        return sb.ToString();
    }

    public void Dispose() => w.Dispose();
}
