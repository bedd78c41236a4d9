/*
 * Checks what viewers seem to do during a live: comments that rise in a ticker, gifts that bring
 * banners, diamonds and effects, and the speech bubbles of a duel. Most tests build a
 * DressUpWorld, set the fans or a comment's gift chance, show one layer and step the game clock to
 * moments between beats. The ticker is where the layers meet, since a comment may draw a gift,
 * which then opens a banner. Line splitting and the prize draw are tested as plain functions
 * without a world. The layers are reached through static instances, so the order of showing,
 * stepping and hiding within a test matters.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Localization;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Live;

/// <summary>The comment ticker, the gift banners, the gift effects and the speech bubbles during a live, on the real
/// game and content.</summary>
[Collection("engine")]
public class LiveChatterTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold: 199 fans still beat at 5 s and 200 at 3.5 s,
    /// 499 and 500 part 3.5 s from 2 s, and 999 and 1000 part 2 s from 1 s.
    /// </summary>
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(199, 5f)]
    [InlineData(200, 3.5f)]
    [InlineData(499, 3.5f)]
    [InlineData(500, 2f)]
    [InlineData(999, 2f)]
    [InlineData(1000, 1f)]
    [InlineData(40000, 1f)]
    public void TheTickerBeatsFasterWithMoreFans(int fans, float beat)
    {
        using var w = new DressUpWorld();
        PlayerData.Fans = fans;
        var times = new List<float>();
        Action tick = () => times.Add(GameTime.Time);
        // The AddFans event serves as the metronome: the game time of each one is noted, and three
        // of them give the two gaps compared below.
        EventCenter.AddListener(DressEnumType.AddFans, tick);
        try
        {
            UiSpeakToast.Ins.SetShow(1);
            Assert.True(w.Host.RunUntil(() => times.Count >= 3, beat * 3 + 1));
            Assert.Equal(beat, times[1] - times[0], 1);
            Assert.Equal(beat, times[2] - times[1], 1);
        }
        finally { EventCenter.RemoveListener(DressEnumType.AddFans, tick); }
    }

    /// <summary>
    /// The text has no spaces, so the count alone decides the breaks. 60 characters give 28, then
    /// 27, then the 5 left over, while 28 fit on one line without a break.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10 })]
    [InlineData(28, new[] { 28 })]
    [InlineData(29, new[] { 28, 1 })]
    [InlineData(60, new[] { 28, 27, 5 })]
    [InlineData(84, new[] { 28, 27, 27, 2 })]
    public void ALongCommentBreaksAfter28CharactersThenEvery27(int length, int[] lines)
    {
        var text = new string(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)).ToArray());
        var split = UiSpeakToast.SplitLines(text);
        Assert.Equal(lines, split.Split('\n').Select(l => l.Length));
        Assert.Equal(text, split.Replace("\n", ""));
    }

    [Theory]
    [InlineData("Where did you get that outfit?", "Where did you get that \noutfit?")]
    [InlineData("I really love this style.", "I really love this style.")]
    [InlineData("Your makeup today is so pretty and fresh, I love it!", "Your makeup today is so \npretty and fresh, I love \nit!")]
    [InlineData("这件衣服真的太好看了我也想要一件一模一样的衣服好不好嘛呀呀呀", "这件衣服真的太好看了我也想要一件一模一样的衣服好不好嘛呀\n呀呀")]
    public void ALongCommentBreaksBetweenWordsWhereItHasSpaces(string text, string expected)
    {
        var split = UiSpeakToast.SplitLines(text);
        Assert.Equal(expected, split);
        Assert.Equal(text, split.Replace("\n", ""));
        Assert.All(split.Split('\n'), l => Assert.True(l.Length <= UiSpeakToast.LineLength));
    }

    [Fact]
    public void CommentsSlideInRiseThreeRowsFadeAndTheirSlotTakesANewOne()
    {
        using var w = new DressUpWorld();
        PlayerData.Fans = 1000;                            // one beat a second
        // A chance of zero keeps gifts out, so nothing but the comments themselves moves during
        // the test.
        GlobalExcelData.commentExcelData.GetCommentExcelItem(1)!.Chance = 0;
        var t = UiSpeakToast.Ins;
        t.SetShow(1);
        var slot = t.SpeaKItems[0];
        // Stops just short of the second beat, so the first comment has finished sliding in but
        // has not yet been pushed up. Each later step of one second crosses one beat and lifts it
        // by 135: from 45 to 180, then to 315.
        w.Host.Step(0.9f);
        Assert.True(slot.isuse);
        Assert.Equal(new Vector3(-269, 45, 0), slot.obj!.Transform.LocalPosition);
        Assert.EndsWith(":", slot.head!.Text);
        var first = slot.value!.Text;
        // The row lists several translation terms joined by underscores and any of them may be
        // chosen. The line breaks added for display are taken out before comparing.
        Assert.Contains(first.Replace("\n", ""), GlobalExcelData.commentExcelData.GetCommentExcelItem(1)!.LanguageList.Split('_').Select(LocalizationManager.GetTranslation));
        Assert.True(slot.recttrans!.Size.X > slot.value.RectTransform.Size.X);   // the box grew around its text
        w.Host.Step(1f);
        Assert.Equal(180, slot.obj.Transform.LocalPosition.Y, 1);
        w.Host.Step(1f);
        Assert.Equal(315, slot.obj.Transform.LocalPosition.Y, 1);
        w.Host.Step(1f);                                   // rising to 450 while it fades, then free
        Assert.False(slot.isuse);
        // A free slot is parked off to the left, from where its next comment can slide in.
        Assert.True(slot.obj.Transform.LocalPosition.X < -800);
        w.Host.Step(1f);                                   // the next beat gives it a new comment
        Assert.True(slot.isuse);
        Assert.Equal(-269, slot.obj.Transform.LocalPosition.X, 1);
        Assert.Empty(w.Game.Errors);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 4)]
    public void TheCommentsChanceDecidesWhetherANewCommentBringsAGift(int chance, int banners)
    {
        using var w = new DressUpWorld();
        PlayerData.Fans = 1000;
        GlobalExcelData.commentExcelData.GetCommentExcelItem(1)!.Chance = chance;
        int dia0 = PlayerData.Diamond;
        UiSpeakToast.Ins.SetShow(1);
        // With 1000 fans the beats fall at about 0, 1, 2 and 3 seconds, and the first banner is
        // still up at 3.5 s, so four gifts show as four banners in use.
        w.Host.Step(3.5f);                                 // four comments, one a beat
        // With a chance of zero the banner layer may never have been created, so a missing
        // instance counts as zero banners.
        Assert.Equal(banners, UiLivePrize.ins?.InUse ?? 0);
        Assert.Equal(chance == 0, PlayerData.Diamond == dia0);
        UiSpeakToast.Ins.Hide();                           // the ticker takes its banners with it
        Assert.Null(UiLivePrize.ins);
    }

    /// <summary>
    /// The weights are added up in pool order and the first running total above the draw wins. Here
    /// the totals are 45, 75, 90 and 100, so 44 gives prize 1, 45 gives 2, 89 gives 3 and 90 gives
    /// 12. A result of 0 means no prize. The weight of a broken entry is not counted, so draw 5
    /// falls to the entry after it.
    /// </summary>
    [Theory]
    [InlineData("1_45&2_30&3_15&12_10", 0, 1)]
    [InlineData("1_45&2_30&3_15&12_10", 44, 1)]
    [InlineData("1_45&2_30&3_15&12_10", 45, 2)]
    [InlineData("1_45&2_30&3_15&12_10", 89, 3)]
    [InlineData("1_45&2_30&3_15&12_10", 90, 12)]
    [InlineData("1_45&2_30&3_15&12_10", 99, 12)]
    [InlineData("1_60&2_30", 95, 0)]                    // weights short of 100 leave some draws empty
    [InlineData("x_10&2_30", 5, 2)]                     // a broken entry is passed over
    [InlineData("", 5, 0)]
    public void APrizeIsDrawnByItsWeightInPoolOrder(string pool, int draw, int prize) =>
        Assert.Equal(prize, UiLivePrize.DrawPrize(pool, draw));

    /// <summary>The ticker makes its words ahead, in the language of the show's start: a switch of language in the
    /// middle must not leave the next comments, heads or banners in the old one.</summary>
    [Fact]
    public void AfterALanguageSwitchMidShowTheNextCommentAndBannerReadInTheNewLanguage()
    {
        using var w = new DressUpWorld();
        // The language is global, so it is noted here and put back in the finally block, unless
        // none had been set.
        var before = (LocalizationManager.CurrentLanguage, LocalizationManager.CurrentLanguageCode);
        try
        {
            LocalizationManager.SetLanguageAndCode("English", "en", remember: false, force: true);
            PlayerData.Fans = 1000;                        // one beat a second
            var row = GlobalExcelData.commentExcelData.GetCommentExcelItem(1)!;
            row.Chance = 0;
            var t = UiSpeakToast.Ins;
            t.SetShow(1);
            w.Host.Step(2f);
            var slot = t.SpeaKItems[0];
            var english = slot.value!.Text;
            LocalizationManager.SetLanguageAndCode("Chinese", "zh", remember: false, force: true);
            // The comment on screen at the switch may stay as it was. The test waits for its slot
            // to come free and be taken again, so that the text read next was shown after the
            // switch.
            Assert.True(w.Host.RunUntil(() => !slot.isuse, 6));
            Assert.True(w.Host.RunUntil(() => slot.isuse, 3));
            var chinese = row.LanguageList.Split('_').Select(LocalizationManager.GetTranslation).ToHashSet();
            Assert.NotEqual(english, slot.value.Text);
            Assert.Contains(slot.value.Text.Replace("\n", ""), chinese);
            Assert.Equal(slot.peoplename + ":", slot.head!.Text);
            Assert.Contains(slot.peoplename, GlobalExcelData.randomNameExcelData.NamesFor("Chinese"));

            // A pool with one prize of weight 100 leaves nothing to chance. As the ticker brings
            // no gifts in this test, the banner lands in the first slot.
            UiLivePrize.Ins.SetShow(slot.peoplename, "1_100");
            Assert.Equal($"{slot.peoplename} {LocalizationManager.GetTranslation("1301")} 1", UiLivePrize.ins!.SpeaKItems[0].value!.Text);
        }
        finally
        {
            if (before.Item1.Length > 0) LocalizationManager.SetLanguageAndCode(before.Item1, before.Item2, remember: false, force: true);
        }
    }

    [Fact]
    public void BannersCreditTheirGiftAndWithAllFourBusyANewGiftShowsAndCreditsNothing()
    {
        using var w = new DressUpWorld();
        var prize = UiLivePrize.Ins;
        int dia0 = PlayerData.Diamond;
        prize.SetShow("Luna", "3_100");                    // 5 diamonds and its effect
        Assert.Equal(dia0 + 5, PlayerData.Diamond);
        Assert.Contains(LocalizationManager.GetTranslation("1301"), prize.SpeaKItems[0].value!.Text);
        Assert.StartsWith("Luna ", prize.SpeaKItems[0].value!.Text);
        Assert.Equal(["gift_effect_3"], UiPrizeShow.ins!.Playing);
        prize.SetShow("Mika", "1_100");                    // banner only
        prize.SetShow("Noa", "2_100");
        prize.SetShow("Rin", "12_100");
        // The three further gifts add 13 diamonds to the first 5. All four banners are now in use,
        // which sets up the refused gift below.
        Assert.Equal(dia0 + 18, PlayerData.Diamond);
        Assert.Equal(4, prize.InUse);

        prize.SetShow("Yui", "12_100");
        Assert.Equal(dia0 + 18, PlayerData.Diamond);
        Assert.Equal(4, prize.InUse);
        prize.SetShow("Yui", "999_100");                   // no such gift row: nothing either
        // The anchored y is negative going down, so it is negated to compare distances as positive
        // numbers.
        var y = prize.SpeaKItems.Select(s => -s.recttrans!.AnchoredPosition.Y).ToList();
        Assert.All(y, v => Assert.InRange(v, 311, 501));

        w.Host.Step(5.2f);                                 // slid out and faded
        Assert.Equal(0, prize.InUse);
        Assert.All(prize.SpeaKItems, s => Assert.False(s.obj!.ActiveSelf));
        // Repeated with every slot free: while all four were busy, the earlier call would have
        // shown nothing even for a valid gift. This one shows that the missing row itself is what
        // stops it.
        prize.SetShow("Yui", "999_100");
        Assert.Equal(0, prize.InUse);
        Assert.Equal(dia0 + 18, PlayerData.Diamond);
    }

    [Fact]
    public void GiftEffectsOverlapEachEndingOnItsOwnTimeAndOnlyMaskedOnesDim()
    {
        // The backend is set before the world is built, and its history lets the test check which
        // clips were asked for without a sound device.
        var audio = new HeadlessAudioBackend();
        AudioListener.Backend = audio;
        using var w = new DressUpWorld();
        var gifts = GlobalExcelData.giftExcelData;
        var show = UiPrizeShow.Ins;
        show.SetShow(gifts.GetGiftExcelItem(6)!);          // 2 s, no mask
        Assert.False(show.bg_black!.ActiveSelf);
        w.Host.Step(1f);
        show.SetShow(gifts.GetGiftExcelItem(4)!);          // 3 s, dims the screen
        Assert.True(show.bg_black.ActiveSelf);
        Assert.Equal(["gift_effect_4", "gift_effect_6"], show.Playing.Order());
        Assert.Contains(audio.History, p => p.Clip.Contains("face_shinning"));
        w.Host.Step(1.1f);
        Assert.Equal(["gift_effect_4"], show.Playing);
        // Gift 4 began at 1 s and would end at 4 s. Shown again at 2.1 s, it runs to 5.1 s, so it
        // still plays at the 4.6 s check and is gone at 5.2 s.
        show.SetShow(gifts.GetGiftExcelItem(4)!);          // shown again: its time starts over
        w.Host.Step(2.5f);
        Assert.Equal(["gift_effect_4"], show.Playing);
        Assert.True(show.bg_black.ActiveSelf);
        w.Host.Step(0.6f);
        Assert.Empty(show.Playing);
        Assert.False(show.bg_black.ActiveSelf);
        show.SetShow(gifts.GetGiftExcelItem(1)!);          // a banner-only gift has no effect
        Assert.Empty(show.Playing);
        show.Hide();
        Assert.Null(UiPrizeShow.ins);
    }

    [Fact]
    public void EveryGiftEffectTheTableNamesIsInTheEffectLayer()
    {
        using var w = new DressUpWorld();
        var show = UiPrizeShow.Ins;
        // The effect name in each row is the key into ParPrize, so a name changed on one side only
        // is caught here, with the row and the name in the message.
        foreach (var g in GlobalExcelData.giftExcelData.items)
            Assert.True(show.ParPrize.ContainsKey(g.ShowTypeParam), $"Gift row {g.id}: no effect \"{g.ShowTypeParam}\"");
    }

    [Fact]
    public void DuelLinesSitBesideEachSpeakerInTheirOwnPoolsAndTheGuideBubbleNeverStacks()
    {
        var audio = new HeadlessAudioBackend();
        AudioListener.Backend = audio;
        using var w = new DressUpWorld();
        var hub = UiMain._ins!;
        var layer = UiBubble.Ins;
        // A right-tailed line in the duel (offset type 1) for the opponent.
        var chat = GlobalExcelData.chatExcelData.items.First(c => c.Language.Split('_') is var e && e[0] != "0" && e[3] != "0");
        layer.PlayBubbleByPoeple(chat.id, hub.MainPoeple!, 1, 1);
        var feet = layer.checkpos!.LocalPosition;
        var ai = layer.AibbbleItems[0];
        Assert.True(ai.isuse);
        Assert.True(ai.rightar!.ActiveSelf);
        // The bubble is placed from the speaker's feet, 195 to the left and 780 up, so the
        // expected position follows wherever the character stands.
        Assert.Equal(new Vector3(feet.X - 195, feet.Y + 700 + 80, 0), ai.obj!.Transform.LocalPosition);
        Assert.All(layer.bubbleItems, b => Assert.False(b.isuse));
        // The last argument picks the pool: 1 is the opponent's, 2 the guide's. One opponent
        // bubble is already up, so three more make four requests for three places.
        for (int i = 0; i < 3; i++) layer.PlayBubble(4001 + i, new Vector2(0, 0), 0, 5, 0, 1);
        Assert.Equal(3, layer.AibbbleItems.Count(b => b.isuse));   // the fourth opponent line was dropped

        layer.PlayBubble(555, new Vector2(10, 20), 1, 5, 15, 2);
        var guide = layer.GuideItem!;
        Assert.True(guide.isuse);
        Assert.Equal(15, guide.obj!.Transform.LocalRotation);
        Assert.Equal(LocalizationManager.GetTranslation("555"), guide.txt_value!.Text);
        // Sent to the guide while it is busy, this line is ignored rather than queued or swapped
        // in, as the unchanged text shows.
        layer.PlayBubble(4001, new Vector2(0, 0), 0, 5, 0, 2);       // busy: the guide bubble never stacks
        Assert.Equal(LocalizationManager.GetTranslation("555"), guide.txt_value.Text);
        Assert.Equal(1, audio.History.Count(p => p.Clip.EndsWith("555.mp3") || p.Clip == "555"));
        layer.Hide();
        Assert.False(guide.isuse || ai.isuse);
    }
}
