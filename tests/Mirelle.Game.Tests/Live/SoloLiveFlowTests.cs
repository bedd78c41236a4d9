/*
 * Plays the solo live from the hub to the gift box and back, checking what each stage shows, saves
 * and pays. The helper class builds the game world and has a method for each stage, to be called
 * in playing order, because each starts from the screen the one before leaves open. The tests stop
 * between stages to read labels, tap other buttons or change the VIP flag. Most state lives in
 * static singletons and PlayerData, so the helper clears the VIP flag at both ends and each test
 * disposes it.
 */
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Frame;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Live;

/// <summary>The solo live played by taps on the real game and content: hub → room → task → dressing → live →
/// result → gift box → hub.</summary>
internal sealed class SoloLive : IDisposable
{
    public GameWorld W { get; }
    public HeadlessHost Host => W.Host;

    public SoloLive(string? dataDir = null, bool keep = false)
    {
        W = new GameWorld(new GameWorldOptions { Sdk = true, Ads = true, DataDir = dataDir, KeepData = keep });
        // Starts without VIP whatever an earlier test left in this static; a test that wants VIP
        // turns it on later.
        SubscriptionData.isVip = false;
        W.AtHub();
        // Items whose art is not in the content yet get a one-slot stand-in, so wearing them draws as with art.
        foreach (var d in GlobalExcelData.dressUpExcelData.items!)
            if (UiManager.instance.LoadSpine(d.id) == null) Mirelle.Game.Tests.Dress.DressWorld.Item(d.id, "standin_" + d.SlotID);
    }

    public SpinePeoPleItem Main => DressData.Instance.GetSpine()!;
    /// <summary>
    /// Looked up on each access and not cached, so the answer can change once a live advances the
    /// level. Read what belongs to the current live before its result opens.
    /// </summary>
    public LiveQuestExcelItem Level => DressData.Instance.GetLevelItem(false)!;

    /// <summary>
    /// The level keeps its recommended item ids in one string, joined by underscores.
    /// </summary>
    public static List<int> Recommended(LiveQuestExcelItem level) => DressText.ParseIds(level.DressupID, '_', "test");

    /// <summary>Hub's solo-live button to the room with its entry over.</summary>
    public void TapSoloLive()
    {
        Host.Tap("UiMain/ButtonRoot/Bt_OnLive");
        Assert.True(Host.RunUntil(() => OneLivePanel.ins is { IsAlive: true }, 5), "the room opens");
        Host.Step(1f);   // slide-in of the header
    }

    /// <summary>Waits for the task window and taps it away; the room leaves for dressing.</summary>
    public void TakeTask()
    {
        Assert.True(Host.RunUntil(() => Host.IsActive("TaskWindows/clickBtn"), 6), "the task window shows");
        // Lets the window finish rising before the tap that closes it.
        Host.Step(0.6f);
        Host.Tap("TaskWindows/clickBtn");
        // Waiting for the panel alone is not enough: the go-live button is what marks dressing as
        // opened for a solo live.
        Assert.True(Host.RunUntil(() => DressPanel.ins is { IsAlive: true } && Host.IsActive("DressPanel/rightPanel/pkBtn"), 3), "dressing opens");
        Host.Step(1f);
    }

    /// <summary>Wears exactly <paramref name="n"/> of the level's recommended items (taking off any other the base
    /// outfit has), then the best-scoring other items until the task is met.</summary>
    public void Dress(int n)
    {
        var rec = Recommended(Level);
        // Take gives fewer ids when the level lists fewer than n, and the count check at the end
        // then fails instead of passing with a smaller number.
        var keep = rec.Take(n).ToList();
        var outfit = Main.spineData.DressBodyDataDic;
        // The value -1 marks an empty slot, so the key stays in place. The loop runs over a copy
        // of the keys because it writes to the dictionary.
        foreach (var slot in outfit.Keys.ToList())
            if (rec.Contains(outfit[slot]) && !keep.Contains(outfit[slot])) outfit[slot] = -1;
        foreach (var id in keep) Wear(id);
        var dress = GlobalExcelData.dressUpExcelData;
        // Slot 1 is left alone, and the remaining recommended items are left out because wearing
        // one would break the exact count n. High scores come first so that few changes are
        // needed.
        foreach (var d in dress.items!.Where(d => d.SlotID != 1 && !rec.Contains(d.id)).OrderByDescending(d => d.Score))
        {
            // Asked before each candidate, so nothing more is put on once the task is met; an
            // outfit that already meets it stays as it is.
            if (DressData.Instance.isGameOver()) break;
            int cur = outfit.TryGetValue(d.SlotID, out var c) ? c : -1;
            // Keeps the chosen recommended items, and replaces another item only by one that
            // scores strictly higher: a worn 30 stays against a candidate of 30 and gives way to
            // 31. An empty slot takes the candidate whatever its score.
            if (keep.Contains(cur) || (cur != -1 && dress.GetScore(cur) >= d.Score)) continue;
            Wear(d.id);
        }
        // The items went on through the data and not by taps, so the redraw and the broadcast are
        // done by hand, with one frame for listeners to react.
        Main.DressBody();
        EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
        Host.StepFrame();
        Assert.True(DressData.Instance.isGameOver(), "the outfit meets the task");
        // The fans paid per action depend on this count, so it has to be exactly n and not merely
        // at least n.
        Assert.Equal(n, outfit.Values.Count(rec.Contains));
    }

    private void Wear(int id) => Main.spineData.PutDressIDForType(GlobalExcelData.dressUpExcelData.GetSlotID(id), id);

    /// <summary>The go-live button, through the loading transition, to the live with its entry over.</summary>
    public void GoLive()
    {
        Host.Tap("DressPanel/rightPanel/pkBtn");
        Assert.True(Host.RunUntil(() => OneLiveEndPanel.ins is { IsAlive: true } && Host.IsActive("OneLiveEndPanel/content"), 6), "the live opens");
    }

    public void CloseInterstitial()
    {
        // Only an interstitial is finished, so a rewarded video that a test holds open is left
        // alone. With no ad on show the pattern does not match and just the frames pass.
        if (W.Presenter.Current is { Kind: AdKind.Interstitial }) W.Presenter.Finish();
        Host.StepFrames(3);
    }

    /// <summary>Runs the live to its end and the result's entry.</summary>
    public void ToResult()
    {
        // The live counts down from 15 seconds, so 17 leaves a small margin.
        Assert.True(Host.RunUntil(() => LiveEndPanel.ins is { IsAlive: true }, 17), "the result opens");
        Host.Step(1.2f);
        CloseInterstitial();
    }

    /// <summary>The plain reward, the coin flight and the gift box.</summary>
    public void CollectPlain()
    {
        Host.Tap("LiveEndPanel/DownRoot/Bt_No");
        CloseInterstitial();
        Assert.True(Host.RunUntil(() => UiGift.ins is { IsAlive: true }, 5), "the gift box opens");
    }

    /// <summary>Gift box's next button to the hub.</summary>
    public void BackToHub()
    {
        // The bar fills before the button shows; a completed stage opens the box and shows its suit first.
        Assert.True(Host.RunUntil(() => Host.IsActive("UiGift/Bt_Next") && GrowCutPanel.ins is not { IsAlive: true }, 12), "the gift box's next button");
        // The suit panel comes only after a completed stage, so this is a condition and not
        // something to wait for.
        if (Host.IsActive("GrowRewardPanel/bg"))
        {
            Host.Tap("GrowRewardPanel/bg");
            Host.Step(1f);
        }
        Host.Tap("UiGift/Bt_Next");
        Assert.True(Host.RunUntil(() => UiGift.ins == null && Host.IsActive("UiMain/ButtonRoot/Bt_OnLive"), 6), "back on the hub");
        Host.Step(1f);
        // Fans that reach a new stage open the growth road by itself; close it as a player would.
        if (UiRoad.ins is { IsAlive: true })
        {
            Host.Step(1f);
            Host.Tap("UiRoad/UiRoot/Bt_Close");
            Assert.True(Host.RunUntil(() => UiRoad.ins is not { IsAlive: true }, 3), "the road closes");
            Host.Step(0.5f);
        }
    }

    /// <summary>One whole solo live with the plain reward.</summary>
    public void PlayOnce(int recommended = 0)
    {
        TapSoloLive();
        TakeTask();
        Dress(recommended);
        GoLive();
        ToResult();
        CollectPlain();
        BackToHub();
    }

    /// <summary>
    /// Builds the scene paths from the panel's own action array, so tests can tap actions by
    /// position whatever the level offers. The live panel must be open when this is read.
    /// </summary>
    public List<string> LiveActions => OneLiveEndPanel.ins!.actionArr.Select(a => "OneLiveEndPanel/content/panel/" + a.obj!.Name).ToList();

    public static string Text(string term) => LocalizationManager.GetTranslation(term);

    public void Dispose()
    {
        SubscriptionData.isVip = false;
        W.Dispose();
    }
}

[Collection("engine")]
public class SoloLiveFlowTests
{
    /// <summary>
    /// Parses the starting person's InitialDressUp into item ids by slot. This is the outfit the
    /// room is expected to put her back into.
    /// </summary>
    private static Dictionary<int, int> BaseOutfit()
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(DressData.StartPeopleID)!;
        return DressText.ParseOutfit(row.InitialDressUp, "test").ToDictionary(p => p.Key, p => p.Value);
    }

    [Fact]
    public void TheRoomStartsFromTheBaseOutfitShowsTheTaskAndLeavesForDressingInSoloMode()
    {
        using var s = new SoloLive();
        // Another item is put on and saved before the room opens, so the checks below ask for a
        // reset of the stored clothes and not for an untouched default.
        s.Main.spineData.PutDressIDForType(11, GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == 11).id);
        DressData.Instance.SaveDressBody();
        s.TapSoloLive();

        // The value 2 goes with the solo live; back on the hub the same field is expected to be 0.
        Assert.Equal(2, GameOnlyTime.instance.gametypeid);
        Assert.EndsWith("DressUI/live" + s.Level.BackImg + ".png", s.Host.SpriteName("UiCommBg/bg"));
        // The base outfit must be in three places: on her, in DressData's memory and in the stored
        // data. If one lagged behind, the old clothes could return later.
        Assert.Equal(BaseOutfit(), s.Main.spineData.DressBodyDataDic);
        Assert.Equal(BaseOutfit(), DressData.Instance.MainBodyDataDic);
        Assert.Equal(BaseOutfit(), EaseUse.GetGlobleData(DressAssetsPath.MainBodyData, new Dictionary<int, int>()));
        Assert.Equal(UiSetting.ShownName(PlayerData.name), s.Host.LabelText("OneLivePanel/roleItem/textname"));
        Assert.True(UiBubble.ins!.bubbleItems.Any(b => b.isuse), "the level's bubble over her");
        Assert.True(s.Host.IsActive("UiSpeakToast"), "the audience chats");

        Assert.True(s.Host.RunUntil(() => s.Host.IsActive("TaskWindows/clickBtn"), 6));
        Assert.Equal(SoloLive.Text(s.Level.LanguageID.ToString()), s.Host.LabelText("TaskWindows/hintText"));
        Assert.Equal(s.Level.Reward.ToString(), s.Host.LabelText("TaskWindows/diamondText"));
        // Untouched, it closes by itself 6 s after its rise and the room leaves.
        s.Host.Step(0.6f + TaskWindows.StayTime + 0.5f);
        // The step above covers 0.6 s of rise, the full stay time and half a second to spare.
        Assert.Null(TaskWindows.ins);
        Assert.True(s.Host.RunUntil(() => DressPanel.ins is { IsAlive: true }, 2));
        s.Host.Step(1f);
        Assert.Null(OneLivePanel.ins);
        Assert.Equal(DressPanelType.OneLive, DressData.Instance.PanelType);
        Assert.False(s.Host.IsActive("UiSpeakToast"));
        Assert.True(s.Host.IsActive("DressPanel/rightPanel/pkBtn"));
        Assert.False(s.Host.IsActive("DressPanel/rightPanel/saveBtn"));
        Assert.Equal(BigEquipType.Hair, DressData.Instance.currentOpenGroup);
        var recommended = SoloLive.Recommended(s.Level);
        var hair = DressData.Instance.DressItemDataDic[BigEquipType.Hair];
        int firstOther = hair.FindIndex(d => !recommended.Contains(d.id));
        // Recommended hair has to form one block at the front of the list. The check relies on at
        // least one hair item not being recommended: otherwise FindIndex gives -1, Skip(-1) keeps
        // the whole list and the assertion fails.
        Assert.True(hair.Take(firstOther).All(d => recommended.Contains(d.id)) && hair.Skip(firstOther).All(d => !recommended.Contains(d.id)));
        Assert.Empty(s.W.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerWhoLeavesTheRoomEarlyMeetsTheTaskWhileDressingButNeverOnTheHub(bool backToHub)
    {
        using var s = new SoloLive();
        s.TapSoloLive();
        s.Host.Tap("OneLivePanel/dressBtn");                            // well within the room's 5 s
        Assert.True(s.Host.RunUntil(() => DressPanel.ins is { IsAlive: true } && OneLivePanel.ins == null, 3));
        if (backToHub)
        {
            s.Host.Step(1f);                                                // her entry slide
            s.Host.Tap("DressPanel/leftPanel/backBtn");
            Assert.True(s.Host.RunUntil(() => s.Host.IsTappable("UiTip/bt_next"), 1));
            s.Host.Tap("UiTip/bt_next");                                   // yes, leave the task
            Assert.True(s.Host.RunUntil(() => DressPanel.ins == null && s.Host.IsActive("UiMain/ButtonRoot/Bt_OnLive"), 4));
            // A full TaskDelay and one more second pass on the hub alone, so a task timer still
            // running from the room would have fired by now.
            s.Host.Step(OneLivePanel.TaskDelay + 1);
            Assert.Null(TaskWindows.ins);
        }
        else
        {
            // TaskDelay is enough as a limit here, because part of the wait was already spent in
            // the room.
            Assert.True(s.Host.RunUntil(() => s.Host.IsActive("TaskWindows/clickBtn"), OneLivePanel.TaskDelay));
            Assert.Equal(SoloLive.Text(s.Level.LanguageID.ToString()), s.Host.LabelText("TaskWindows/hintText"));
            s.Host.Step(0.6f);
            s.Host.Tap("TaskWindows/clickBtn");
            s.Host.Step(0.5f);
            Assert.Null(TaskWindows.ins);
            Assert.True(s.Host.IsActive("DressPanel/rightPanel/pkBtn"));  // she goes on dressing
        }
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void TheModeChoosersSoloButtonOpensTheRoomWithTheHubSlidAway()
    {
        using var s = new SoloLive();
        UiChooseStep.Ins.SetShow();
        s.Host.Step(0.6f);
        s.Host.Tap("UiChooseStep/Border/Bt_one");
        Assert.Equal(2, GameOnlyTime.instance.gametypeid);
        Assert.True(s.Host.RunUntil(() => OneLivePanel.ins is { IsAlive: true }, 5));
        s.Host.Step(1f);
        // A negative Y means the button group has moved down from its resting place.
        Assert.True(((RectTransform)s.Host.Node("UiMain/ButtonRoot")!.Transform).AnchoredPosition.Y < 0, "the hub's buttons slid below the screen");
        Assert.Null(UiChooseStep.ins);
        s.TakeTask();
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void GoLiveIsRefusedWithABubbleUntilTheTaskIsMetThenTheLiveCountsDownToTheResult()
    {
        using var s = new SoloLive();
        s.TapSoloLive();
        s.TakeTask();
        // The tip button shows the task again; closing it leaves the player dressing.
        s.Host.Tap("DressPanel/leftPanel/tipBtn");
        s.Host.Step(0.6f);
        Assert.Equal(SoloLive.Text(s.Level.LanguageID.ToString()), s.Host.LabelText("TaskWindows/hintText"));
        s.Host.Tap("TaskWindows/clickBtn");
        s.Host.Step(0.5f);
        Assert.Null(TaskWindows.ins);
        Assert.True(s.Host.IsActive("DressPanel/rightPanel/pkBtn"));

        // She still wears the outfit from the room, which does not meet the task, so this tap must
        // give the bubble and open no live.
        s.Host.Tap("DressPanel/rightPanel/pkBtn");
        s.Host.Step(0.5f);
        Assert.True(UiBubble.ins!.GuideItem!.isuse, "the refusal bubble");
        Assert.Null(OneLiveEndPanel.ins);

        s.Dress(0);
        s.Host.Tap("DressPanel/rightPanel/pkBtn");
        Assert.True(s.Host.RunUntil(() => OneLiveEndPanel.ins is { IsAlive: true }, 6));
        Assert.False(UiBubble.ins!.GuideItem!.isuse);
        var saved = new Dictionary<int, int>(s.Main.spineData.DressBodyDataDic);
        // Going live has to store what she wears, with no save button pressed.
        Assert.Equal(saved, DressData.Instance.MainBodyDataDic);
        // The level's Animation string lists the actions, and the panel must hold one entry for
        // each id.
        Assert.Equal(DressText.ParseIds(s.Level.Animation, '_', "test").Count, OneLiveEndPanel.ins!.actionArr.Count);

        var seen = new List<string> { s.Host.LabelText("OneLiveEndPanel/content/timeBan/Text")! };
        // The half second moves the later readings to the middle of each second, away from the
        // moment the label changes.
        s.Host.Step(0.5f);
        for (int i = 0; i < 15; i++)
        {
            s.Host.Step(1f);
            seen.Add(s.Host.LabelText("OneLiveEndPanel/content/timeBan/Text")!);
            // The result may open only around the last reading; in the first 14 it must not be
            // there yet.
            if (i < 14) Assert.Null(LiveEndPanel.ins);
        }
        // One reading at the start and 15 in the loop make 16 labels, from 00:15 down to 00:00,
        // with no second skipped or repeated.
        Assert.Equal(Enumerable.Range(0, 16).Reverse().Select(n => $"00:{n:00}"), seen);
        s.Host.StepFrames(2);
        Assert.NotNull(LiveEndPanel.ins);
        Assert.False(s.Host.IsActive("UiMain/peopleroot"));
        Assert.Empty(s.W.Errors);
    }

    /// <summary>
    /// Both rows fit five fans for an action and one more for each recommended item worn: 0 worn
    /// gives 5, 3 worn gives 8.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 8)]
    public void EachActionAddsFansByTheRecommendedItemsWornAndASecondTapMidActionAddsNothing(int worn, int perAction)
    {
        using var s = new SoloLive();
        s.TapSoloLive();
        s.TakeTask();
        s.Dress(worn);
        s.GoLive();
        s.Host.Step(1f);
        var actions = s.LiveActions;
        // Untouched, the guide's hand points at the third action; an action puts it away for 5 s.
        bool Hand() => UiGuideMask.ins is { IsAlive: true } g && g.hands!.SceneObject.ActiveInHierarchy;
        // GoLive and the extra second send no tap to an action, so the hand has to be showing by
        // now.
        Assert.True(Hand());

        int before = PlayerData.Fans;
        s.Host.Tap(actions[0]);
        Assert.Equal(before + perAction, PlayerData.Fans);
        Assert.False(Hand());
        Assert.True(OneLiveEndPanel.ins!.isAction);
        // The pose is remembered so the second tap can be shown to change neither the fans nor the
        // running animation.
        string pose = s.Main.AnimationState.GetCurrent(0)!.AnimationName;
        Assert.NotEqual("live_idle", pose);

        int mid = PlayerData.Fans;
        s.Host.Tap(actions[1]);
        Assert.Equal(mid, PlayerData.Fans);
        Assert.Equal(pose, s.Main.AnimationState.GetCurrent(0)!.AnimationName);

        // A new action counts only after the current one ends and she is back in live_idle.
        Assert.True(s.Host.RunUntil(() => !OneLiveEndPanel.ins!.isAction, 6), "the action ends");
        Assert.Equal("live_idle", s.Main.AnimationState.GetCurrent(0)!.AnimationName);
        before = PlayerData.Fans;
        s.Host.Tap(actions[1]);
        Assert.Equal(before + perAction, PlayerData.Fans);
        // No further tap follows the second action, so the hand must return once the guide's delay
        // has passed, with a tenth of a second to spare.
        s.Host.Step(OneLiveEndPanel.GuideDelay + 0.1f);
        Assert.True(Hand());
        Assert.Empty(s.W.Errors);
    }

    /// <summary>
    /// The base is 100 diamonds, or 300 with VIP. Index 0 pays five times that, 500 or 1500, and
    /// the rows at 3 and -3 pay twice, 200 or 600.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 500)]
    [InlineData(false, 3, 200)]
    [InlineData(true, 0, 1500)]
    [InlineData(true, -3, 600)]
    public void TheVideoPaysTheMultiplierWhereTheHighlightIsWhenTheRewardComes(bool vip, int at, int paid)
    {
        using var s = new SoloLive();
        s.TapSoloLive();
        s.TakeTask();
        s.Dress(0);
        s.GoLive();
        // Set before the result opens, so that screen is built with the flag already in place.
        SubscriptionData.isVip = vip;
        s.ToResult();
        var end = LiveEndPanel.ins!;
        // The message ad shows under the result; the reward area sits above it.
        Assert.True(CorvelData.isOpenYSAD);
        Assert.Equal(LiveEndPanel.AboveMessageAd, ((RectTransform)s.Host.Node("LiveEndPanel/DownRoot")!.Transform).AnchoredPosition.Y);
        Assert.Equal(vip, s.Host.IsActive("LiveEndPanel/DownRoot/AddItem1/vip"));
        // This label stays at the plain 100 even for VIP; the tripling shows in the vip mark and
        // in the sum on the video button.
        Assert.Equal("100", s.Host.LabelText("LiveEndPanel/DownRoot/AddItem1/txt0"));

        s.Host.Tap("LiveEndPanel/DownRoot/Bt_Ad");
        Assert.Equal(AdKind.Rewarded, s.W.Presenter.Current?.Kind);
        // The highlight keeps moving while the video is up, so the test holds the video open until
        // the wanted index comes round and finishes it there. The sum on the button at that moment
        // is the one to be paid.
        Assert.True(s.Host.RunUntil(() => end.index == at, 5));
        Assert.Equal((paid).ToString(), s.Host.LabelText("LiveEndPanel/DownRoot/Bt_Ad/txt_nub"));
        // Read before the video finishes, because finishing it starts the payment.
        int diamonds = PlayerData.Diamond, fans = PlayerData.Fans, f = end.fans;
        s.W.Presenter.Finish();
        Assert.True(s.Host.RunUntil(() => UiGift.ins is { IsAlive: true }, 5));
        Assert.Equal(diamonds + paid, PlayerData.Diamond);
        // The video multiplies the diamonds only; the fans are paid once, as the result showed
        // them.
        Assert.Equal(fans + f, PlayerData.Fans);
        Assert.Null(LiveEndPanel.ins);
        Assert.Null(OneLiveEndPanel.ins);
        Assert.True(s.Host.IsActive("UiMain/peopleroot"));
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void LivesLapTheLevelsPayMoreFansEachTimeAndReturnToTheHub()
    {
        using var s = new SoloLive();
        // Levels count from 1, so the number of rows is the last level, and a single live is
        // enough to wrap round to level 1.
        PlayerData.OneLevel = GlobalExcelData.liveQuestExcelData.items!.Length;
        // This counter is expected to go up by one when the levels wrap.
        int laps = PlayerData.isOneLevelmax;

        s.TapSoloLive();
        s.TakeTask();
        s.Dress(0);
        s.GoLive();
        s.ToResult();
        Assert.Equal(1, PlayerData.OneLevel);                 // advanced as the result opened
        Assert.Equal(laps + 1, PlayerData.isOneLevelmax);
        int first = LiveEndPanel.ins!.fans;
        // Fans are the outfit's score times the number of solo lives played: the first pays the
        // score once, the second pays it twice.
        Assert.Equal(DressData.Instance.score * PlayerData.oneLiveGameNum, first);
        Assert.Equal(first.ToString(), s.Host.LabelText("LiveEndPanel/DownRoot/AddItem0/txt0"));
        int diamonds = PlayerData.Diamond;
        s.CollectPlain();
        // The plain button pays BaseDiamonds with no multiplier, since neither VIP nor a video is
        // in play.
        Assert.Equal(diamonds + LiveEndPanel.BaseDiamonds, PlayerData.Diamond);
        s.BackToHub();
        Assert.Equal(0, GameOnlyTime.instance.gametypeid);

        // The next live plays level 1 and, in the same outfit, pays twice the fans.
        s.TapSoloLive();
        // The backdrop is compared with level 1's own row, which shows that the wrapped level is
        // really the one played.
        Assert.EndsWith("DressUI/live" + GlobalExcelData.liveQuestExcelData.GetLiveQuestExcelItem(1)!.BackImg + ".png",
            s.Host.SpriteName("UiCommBg/bg"));
        s.TakeTask();
        s.Dress(0);
        s.GoLive();
        s.ToResult();
        Assert.Equal(2, PlayerData.oneLiveGameNum);
        Assert.Equal(DressData.Instance.score * 2, LiveEndPanel.ins!.fans);
        Assert.Empty(s.W.Errors);
    }
}
