/*
 * Drives the growth road and the shop by taps in simulated time, then checks the nodes, player
 * data and unlocks that result. A test builds its world through AtHub, sets fans or diamonds, taps
 * a node path and steps the host until the animation is over; an assertion made earlier would see
 * a panel still moving. List children are named by zero-based index while the shop rows used here
 * count from 1, so Row(2) is card "1". PlayerData and the tables are reached through static
 * members, so the class joins the "engine" collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Hub;

/// <summary>The growth road and the shop with the real content, reached through the hub's buttons (and the
/// dress-up screen's shop badge), with the desktop SDK's videos finished by the test.</summary>
[Collection("engine")]
public class RoadShopFlowTests
{
    /// <summary>
    /// The two content paths end in a slash because a banner's or card's index is appended to them,
    /// as in Cards + "1/Bt_Buy".
    /// </summary>
    private const string Hub = "UiMain", Road = "UiRoad", Shop = "UiShop";
    private const string Banners = Road + "/UiRoot/ScrollView/Viewport/Content/";
    private const string Cards = Shop + "/UiRoot/ScrollView/Viewport/Content/";

    private static string T(string term) => LocalizationManager.GetTranslation(term);

    /// <summary>
    /// The caller owns the returned world and must dispose it. Passing the data folder of an
    /// earlier world, itself made with keep set, starts the game on that world's saved data. The
    /// tappable check makes a hub that is not ready fail here and not at some later tap.
    /// </summary>
    private static DressUpWorld AtHub(string? dataDir = null, bool keep = false)
    {
        var w = new DressUpWorld(dataDir, keep);
        w.Host.Step(0.6f);                                       // the hub's slide-in has ended
        Assert.True(w.Host.IsTappable(Hub + "/Bt_Trophy"));
        return w;
    }

    /// <summary>
    /// Parses the person's initial outfit into slot and item pairs, drops the first pair and the
    /// slots holding -1, and asks DressData about the rest. One locked item makes the result false;
    /// an outfit with nothing left to check gives true.
    /// </summary>
    private static bool SuitItemsUnlocked(int peopleId)
    {
        var outfit = DressText.ParseOutfit(GlobalExcelData.peopleExcelData.GetPeopleExcelItem(peopleId)!.InitialDressUp, "test");
        return outfit.Skip(1).Where(p => p.Value != -1).All(p => DressData.Instance.GetUnlockID(p.Value));
    }

    // The player scrolls card i to the top of the list.
    private static void ScrollToCard(DressUpWorld w, int i)
    {
        // Cards are 730 apart and the first sits at 610, so card 2 needs 610 + 1460 = 2070. The
        // frame stepped afterwards lets the new position take effect before a tap looks for the
        // button.
        UiShop.ins!.content!.AnchoredPosition = new System.Numerics.Vector2(0, 610f + 730f * i);
        w.Host.StepFrame();
    }

    private static TrophyExcelItem[] Stages => GlobalExcelData.trophyExcelData.items!;

    /// <summary>
    /// Hands out the row object that the shop reads too, so a test that changes a field has to put
    /// the old value back.
    /// </summary>
    private static DressShopExcelItem Row(int id) => GlobalExcelData.dressShopExcelData.GetDressShopExcelItem(id)!;

    // ---- growth road ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, 0f)]          // before the first stage, nothing filled
    [InlineData(30, 0, 0.01f)]      // 30 of the first span of 150: s = 0.02, half of it
    [InlineData(149, 0, 0.0493f)]
    [InlineData(150, 1, 0.05f)]     // exactly at a threshold counts as reached
    [InlineData(2250, 3, 0.30f)]    // between the third and fourth stage, half of the fourth span
    [InlineData(42000, 10, 0.95f)]  // the last threshold
    [InlineData(99999, 10, 0.95f)]  // past the last stage
    public void TheTrophyButtonOpensTheRoadEarnedToTheFansWithTheBarFilledToThem(int fans, int reached, float fill)
    {
        using var w = AtHub();
        // The fans are set before the tap because the road works out its stages and its bar from
        // them as it opens.
        PlayerData.Fans = fans;
        w.Tap(Hub + "/Bt_Trophy");
        w.Host.Step(1.5f);                                       // pop-in and bar fill
        var road = UiRoad.ins!;
        Assert.True(w.Host.IsActive(Road));
        Assert.Equal(T("1011"), w.Host.LabelText(Road + "/UiRoot/headText"));
        // Stage n sits at 0.1 × n - 0.05 on the bar: the third at 0.25 and the fourth at 0.35,
        // which puts the halfway case at 0.30 and the tenth stage at 0.95. lastslfloat is the
        // target and FillAmount the drawn bar, equal once the fill has run out.
        Assert.Equal(fill, road.lastslfloat, 3);
        Assert.Equal(fill, road.slin!.FillAmount, 3);
        // Banner k is zero-based while its sprite number is k + 1. With 3 stages reached, banners
        // 0 to 2 are earned and banner 3 is the first locked one.
        for (int k = 0; k < UiRoad.BannerCount; k++)
        {
            bool earned = k < reached;
            var b = Banners + k;
            Assert.EndsWith($"banner_{(earned ? "rec" : "lock")}_{k + 1}.png", w.Host.SpriteName(b));
            Assert.Equal(earned, w.Host.IsActive(b + "/icon_get"));
            Assert.Equal(!earned, w.Host.IsActive(b + "/icon_noget"));
            Assert.Equal(earned, w.Host.IsActive(b + "/Bt_Dress"));
            // Bt_Get stays hidden for earned banners too: opening the road has already unlocked
            // their suits, so they go straight to Bt_Dress.
            Assert.False(w.Host.IsActive(b + "/Bt_Get"));
            Assert.False(w.Host.IsActive(b + "/AniRoot"));
            Assert.Equal(UiRoad.Threshold(Stages[k]).ToString(), w.Host.LabelText(b + "/neednub"));
            // Compares both ways: an earned stage needs its whole suit unlocked, and an unearned
            // one must still have at least one item locked.
            Assert.Equal(earned, SuitItemsUnlocked(Stages[k].PeopleID));
        }
        // With no stage reached the index would be -1, which names no banner. Otherwise the last
        // earned banner has to be tappable, which proves that the road scrolled to it.
        if (reached > 0)
        {
            Assert.Equal(T("1012"), w.Host.LabelText(Banners + (reached - 1) + "/Bt_Dress/headText"));
            Assert.True(w.Host.IsTappable(Banners + (reached - 1) + "/Bt_Dress"), "the player's stage is not in view");
        }
        Assert.Empty(w.Game.Errors);
    }

    /// <summary>
    /// Setting the fans unlocks nothing by itself, as the check before the tap shows; the unlock
    /// comes from opening the road. That covers a player whose fans passed a stage without the road
    /// having been opened.
    /// </summary>
    [Fact]
    public void OpeningTheRoadUnlocksALongReachedSuitAndItsDressButtonDressesHerAndGoesToDressUp()
    {
        using var w = AtHub();
        PlayerData.Fans = 700;                                   // stages 1 and 2 reached long ago
        int second = Stages[1].PeopleID;
        Assert.False(SuitItemsUnlocked(second));
        w.Tap(Hub + "/Bt_Trophy");
        w.Host.Step(1f);
        Assert.True(SuitItemsUnlocked(second));

        w.Tap(Banners + "1/Bt_Dress");
        w.Host.Step(0.6f);                                       // the road pops out
        // The interstitial comes up once the road has closed, and is dismissed before time is
        // stepped for the hub's slide.
        w.CloseInterstitial();
        Assert.Null(w.Host.Node(Road));
        var suit = DressText.ParseOutfit(GlobalExcelData.peopleExcelData.GetPeopleExcelItem(second)!.InitialDressUp, "test");
        w.Host.Step(1f);                                         // the hub slides out to dress-up
        Assert.True(DressData.Instance.isDressShow);
        // Slots 2 and 5 stand for the whole suit. First throws if the outfit has no such slot, so
        // a content change there shows up as an exception and not as a failed comparison.
        Assert.Equal(suit.First(p => p.Key == 2).Value, w.Worn[2]);
        Assert.Equal(suit.First(p => p.Key == 5).Value, w.Worn[5]);
    }

    /// <summary>
    /// BeginPlayNub holds the number of stages reached when the hub last looked. The return
    /// compares it with the current number: 0 before and 2 at 700 fans, so the road opens and the 2
    /// is stored.
    /// </summary>
    [Fact]
    public void TheRoadOpensByItselfOnTheReturnAfterANewStageAndClosingDoesNotReopenIt()
    {
        using var w = AtHub();
        PlayerData.guideindex = 9;                               // no guide step on return
        PlayerData.Fans = 100;
        UiMain._ins!.CheckFansShowRoad();                        // left for a live before the first stage
        Assert.Equal(0, PlayerData.BeginPlayNub);
        // CostFans adds its argument, 100 + 600 = 700, whereas CostDiamond in the shop tests
        // subtracts.
        PlayerData.CostFans(600);                                // the live brought 600 fans
        UiMain._ins.UiAni(true, null);
        w.Host.Step(1.2f);
        Assert.True(w.Host.IsActive(Road));
        Assert.Equal(2, PlayerData.BeginPlayNub);

        w.Tap(Road + "/UiRoot/Bt_Close");
        w.Host.Step(0.7f);
        Assert.Null(w.Host.Node(Road));
        Assert.Null(UiRoad.ins);
        // A second return with unchanged fans finds 2 stages against a stored 2, so the road must
        // stay closed.
        UiMain._ins.UiAni(true, null);
        w.Host.Step(1f);
        Assert.Null(w.Host.Node(Road));
        Assert.True(w.Host.IsTappable(Hub + "/Bt_Trophy"));
    }

    // ---- shop ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(101, false)]
    [InlineData(100, true)]
    public void APriceAbove100IsDiamondsAnd100OrLessIsVideos(int price, bool video)
    {
        // The price alone decides the currency. Starting from 150 diamonds, a price of 101 leaves
        // 49 and grants the suit at once; a price of 100 turns the button into a video counter,
        // and one finished video moves it to 1/100 with the diamonds untouched.
        using var w = AtHub();
        var row = Row(2);
        int was = row.Price;
        try
        {
            // Has to be set before the shop opens, since the card's label and icon are checked
            // straight afterwards. The finally block restores it even when an assertion fails, so
            // that later tests see the real price.
            row.Price = price;
            PlayerData.CostDiamond(PlayerData.Diamond - 150);
            w.Tap(Hub + "/Bt_Shop");
            w.Host.StepFrame();
            ScrollToCard(w, 1);
            var card = Cards + "1";
            Assert.Equal(video ? "0/100" : "101", w.Host.LabelText(card + "/Bt_Buy/text"));
            Assert.EndsWith(video ? "ico_video.png" : "ico_diamond.png", w.Host.SpriteName(card + "/Bt_Buy/icon"));
            w.Tap(card + "/Bt_Buy");
            if (video)
            {
                Assert.Equal("shop_mfzs", w.Presenter.Current!.Position);
                w.FinishVideo();
                Assert.Equal("1/100", w.Host.LabelText(card + "/Bt_Buy/text"));
                Assert.Equal(150, PlayerData.Diamond);
            }
            else
            {
                Assert.Null(w.Presenter.Current);
                Assert.Equal(49, PlayerData.Diamond);
                Assert.Contains(2, PlayerData.hasshop);
            }
        }
        finally { row.Price = was; }
    }

    /// <summary>
    /// Progress is stored per PeopleID under the "ShopItem " preference, while hasshop lists the
    /// row id, so both are checked before and after the restart. The first two videos must change
    /// just the counter; the third grants the suit.
    /// </summary>
    [Fact]
    public void AVideoSuitAdvancesOneThirdAtATimeTheThirdGrantsItWithoutDiamondsAndItSurvivesARestart()
    {
        // Declared outside the using block because the second world needs the folder after the
        // first one is disposed.
        string dir;
        var row = Row(3);                                        // 3 videos
        Assert.Equal(3, row.Price);
        using (var w = AtHub(keep: true))
        {
            dir = w.Game.DataDir;
            int diamonds = PlayerData.Diamond;
            Assert.True(diamonds >= 3);                          // a wrong diamond charge would show
            w.Tap(Hub + "/Bt_Shop");
            w.Host.StepFrame();
            ScrollToCard(w, 2);
            var card = Cards + "2";
            Assert.Equal("0/3", w.Host.LabelText(card + "/Bt_Buy/text"));
            for (int seen = 1; seen <= 2; seen++)
            {
                w.Tap(card + "/Bt_Buy");
                w.FinishVideo();
                Assert.Equal($"{seen}/3", w.Host.LabelText(card + "/Bt_Buy/text"));
                Assert.False(w.Host.IsActive(card + "/Mask"));
            }
            Assert.Equal(2, Preferences.GetInt("ShopItem " + row.PeopleID));
            Assert.False(SuitItemsUnlocked(row.PeopleID));

            w.Tap(card + "/Bt_Buy");
            w.FinishVideo();
            Assert.Equal(3, UiShop.GetAdCount(row.PeopleID));
            Assert.Equal(diamonds, PlayerData.Diamond);
            Assert.Contains(row.id, PlayerData.hasshop);
            Assert.True(SuitItemsUnlocked(row.PeopleID));
            Assert.True(w.Host.IsActive("GrowCutPanel"));
            Assert.False(w.Host.IsActive(card + "/Bt_Buy"));
            Assert.True(w.Host.IsActive(card + "/Bt_Dress"));
            Assert.True(w.Host.IsActive(card + "/Mask"));
            Assert.True(w.Host.IsActive(card + "/geticon"));
            // Takes the focus away as the last act before disposal, as when a player leaves the
            // game. What the second world checks depends on the state having reached the data
            // folder by then.
            w.Host.SetFocus(false);
        }
        using var again = AtHub(dataDir: dir);
        Assert.Contains(row.id, PlayerData.hasshop);
        Assert.Equal(3, UiShop.GetAdCount(row.PeopleID));
        again.Tap(Hub + "/Bt_Shop");
        again.Host.StepFrame();
        Assert.True(again.Host.IsActive(Cards + "2/Bt_Dress"));
    }

    [Fact]
    public void ADiamondSuitIsBoughtThenCardsThatCanNoLongerBeAffordedShowTheBubbleAndDressGoesToDressUp()
    {
        using var w = AtHub();
        // Leaves exactly 700 diamonds whatever the starting balance, which the later 700 - 300 =
        // 400 relies on.
        PlayerData.CostDiamond(PlayerData.Diamond - 700);
        // A video count equal to the price is enough for ownership, with no entry added to
        // hasshop. Card 0 therefore offers Bt_Dress and the list opens at card 1.
        UiShop.SetAdCount(Row(1).PeopleID, Row(1).Price);        // the first suit is owned by its videos
        w.Tap(Hub + "/Bt_Shop");
        w.Host.StepFrame();
        var shop = UiShop.ins!;
        Assert.Equal(610f + 730f, shop.content!.AnchoredPosition.Y);   // at the first suit not owned
        Assert.Equal(T("1031"), w.Host.LabelText(Shop + "/UiRoot/headText"));
        Assert.Equal("700", w.Host.LabelText(Shop + "/UiRoot/CoinItem/value"));
        Assert.Equal(T("6012"), w.Host.LabelText(Cards + "1/text"));
        Assert.True(w.Host.IsActive(Cards + "0/Bt_Dress"));

        var second = Cards + "1";                                // 300 diamonds
        w.Tap(second + "/Bt_Buy");
        Assert.Equal(400, PlayerData.Diamond);
        Assert.Equal("400", w.Host.LabelText(Shop + "/UiRoot/CoinItem/value"));
        Assert.Contains(2, PlayerData.hasshop);
        Assert.True(SuitItemsUnlocked(Row(2).PeopleID));
        Assert.True(w.Host.IsActive("GrowCutPanel"));
        // Gives GrowCutPanel time to hand over to GrowRewardPanel, which covers the shop until its
        // background is tapped.
        w.Host.Step(1.5f);
        Assert.True(w.Host.IsActive("GrowRewardPanel"));
        w.Tap("GrowRewardPanel/bg");
        Assert.True(w.Host.IsActive(second + "/Bt_Dress"));

        // 600 was affordable before the purchase and no longer is.
        ScrollToCard(w, 3);
        var fourth = Cards + "3";
        // A card swaps Bt_Buy for Bt_NoBuy when the balance, here 400, is below the price of 600.
        // Tapping it shows the bubble text and must not charge anything.
        Assert.False(w.Host.IsActive(fourth + "/Bt_Buy"));
        Assert.Equal("600", w.Host.LabelText(fourth + "/Bt_NoBuy/text"));
        w.Tap(fourth + "/Bt_NoBuy");
        Assert.Contains(T("555"), w.Host.VisibleTexts());
        Assert.Equal(400, PlayerData.Diamond);

        ScrollToCard(w, 1);
        w.Tap(second + "/Bt_Dress");
        w.Host.Step(0.6f);
        w.CloseInterstitial();
        Assert.Null(w.Host.Node(Shop));
        w.Host.Step(1f);
        Assert.True(DressData.Instance.isDressShow);
        Assert.Equal(149021201, w.Worn[2]);                      // the suit's hair
    }

    /// <summary>
    /// Enters the shop from the dress-up screen instead of the hub. Closing the shop has to lead
    /// back to dressing, and a cell that already exists has to lose its badge.
    /// </summary>
    [Fact]
    public void AShopBadgeOnTheDressUpScreenOpensTheShopAtItsSuitAndThePurchaseClearsTheBadges()
    {
        using var w = AtHub();
        PlayerData.CostDiamond(PlayerData.Diamond - 700);
        w.Open();
        w.TapTab(2);
        var cell = w.Cell(149021201);                            // hair of the 300-diamond suit
        Assert.Equal(1f, cell.shopIcon!.Alpha);
        // Calls the cell's handler directly, so this does not check that the cell can be reached
        // by a tap.
        cell.OnClick();
        w.Host.StepFrame();
        Assert.True(w.Host.IsActive(Shop));
        Assert.Equal(610f + 730f * 1, UiShop.ins!.content!.AnchoredPosition.Y);

        w.Tap(Cards + "1/Bt_Buy");
        w.Host.Step(1.5f);
        w.Tap("GrowRewardPanel/bg");
        w.Tap(Shop + "/UiRoot/Bt_Close");
        w.Host.Step(0.7f);
        Assert.Null(w.Host.Node(Shop));
        // cell was fetched before the purchase, so the badge has to be cleared on the existing
        // object; a list rebuilt with new cells would not satisfy this.
        Assert.Equal(0f, cell.shopIcon.Alpha);
        Assert.True(DressData.Instance.isDressShow);             // still dressing
    }
}
