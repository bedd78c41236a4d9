/*
 * Plays rules of the shipped tables through the real game on a headless host: what a random or
 * layered outfit may leave her wearing, how the duel levels advance, and which prizes a doubled
 * result offers. Each test builds its own DressUpWorld and drives real taps, the profile or a
 * screen. The engine and game state is static, so the class stays in the "engine" collection and
 * its tests run one at a time.
 */
using Mirelle.Engine;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>Rules the shipped tables must keep, checked through the real screens and profile operations.</summary>
[Collection("engine")]
public class ShippedRulesFlowTests
{
    private const int Briefs = 149080001;

    /// <summary>
    /// An outfit maps slot to item id, with -1 for an empty slot; one filled slot of the three is
    /// enough.
    /// </summary>
    private static bool Bottomed(IReadOnlyDictionary<int, int> outfit) => outfit[5] != -1 || outfit[8] != -1 || outfit[9] != -1;

    /// <summary>
    /// Picks an item on show with unlock type 0, and throws if the table has none for that slot.
    /// </summary>
    private static int First(int slot) =>
        GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0).id;

    [Fact]
    public void ATopOverADressAndEveryRandomOutfitLeaveHerInTrousersOrASkirtNeverInBriefs()
    {
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(5);
        w.TapCell(w.Cell(First(5)));
        Assert.Equal(First(5), w.Worn[5]);
        w.TapTab(6);
        w.TapCell(w.Cell(First(6)));
        // Putting on the top empties the dress slot, so something else must fill slot 8.
        Assert.Equal(-1, w.Worn[5]);
        Assert.NotEqual(-1, w.Worn[8]);
        Assert.NotEqual(Briefs, w.Worn[8]);
        Assert.Equal("pants", GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(w.Worn[8])!.DressupIcon.Split(':')[0]);

        // A fixed seed makes all 200 outfits repeatable, so a failing index can be reproduced.
        GameRandom.Source = new Random(10);
        for (int i = 0; i < 200; i++)
        {
            DressData.Instance.RandomBodyData();
            Assert.True(Bottomed(w.Worn), $"random outfit {i} has no dress, trousers or skirt");
            Assert.DoesNotContain(Briefs, w.Worn.Values);
        }
        Assert.DoesNotContain(w.Cells, c => c.id == Briefs);             // not offered on the screen either
    }

    [Fact]
    public void EveryShippedPkLevelIsPlayedInTurnAndTheLevelCountMatchesTheTable()
    {
        using var w = new DressUpWorld();
        int count = int.Parse(GlobalExcelData.constantExcelData.GetParam1(10)!);
        Assert.Equal(GlobalExcelData.pKLevelExcelData.items!.Length, count);
        PlayerData.Level = 1;
        var played = new List<int>();
        // The level is noted before each step; with three levels this would note 1, 2, 3 and end
        // back on 1.
        for (int i = 0; i < count; i++)
        {
            played.Add(PlayerData.Level);
            PlayerData.CostLv(1);
        }
        Assert.Equal(Enumerable.Range(1, count), played);
        Assert.Equal(1, PlayerData.Level);
        Assert.All(played, l => Assert.NotNull(GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(l)));
    }

    /// <summary>Always draws the bottom of the range: the first item every time.</summary>
    private sealed class LowRandom : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }

    [Fact]
    public void ADoubledDressResultOffersSixDifferentItemsEachMarkedNewOnce()
    {
        using var w = new DressUpWorld();
        GameRandom.Source = new LowRandom();
        var end = UiDressEnd.Ins;
        end.SetShow(150);
        // Long enough for the interstitial to appear, so that it is closed before the rewarded
        // video is asked for.
        w.Host.Step(1.5f);
        w.CloseInterstitial();
        w.Tap("UiDressEnd/Root/Bt_Ad");
        w.FinishVideo();
        Assert.Equal(6, end.PrizeId.Count);
        Assert.Equal(6, end.PrizeId.Distinct().Count());
        Assert.Equal(6, Enumerable.Range(0, 6).Count(i => w.Host.IsActive($"UiDressEnd/Root/Item{i}/new")));
    }
}
