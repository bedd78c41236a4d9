/*
 * Holds the shipped tables to rules that play depends on: duel steps, solo score thresholds, fan
 * growth stages and the mix of unlock kinds. A GameData instance lives as long as each test, and
 * the tests read the static GlobalExcelData tables directly, without starting a screen.
 * List-valued cells are split by hand, with '&' between steps and '_' between the values of one
 * group.
 */
using Mirelle.Game;

namespace Mirelle.Game.Tests.Data;

/// <summary>Promises the shipped content makes to the game's rules (the build checks the references).</summary>
[Collection("engine")]
public sealed class ShippedContentTests : IDisposable
{
    private readonly GameData _data = new();
    public void Dispose() => _data.Dispose();

    private static DressUpExcelData D => GlobalExcelData.dressUpExcelData;

    [Fact]
    public void Every_PK_step_has_an_option_without_a_video_and_a_pool_of_six()
    {
        foreach (var level in GlobalExcelData.pKLevelExcelData.items)
        {
            var steps = level.DressupID.Split('&');
            Assert.InRange(steps.Length, 3, 5);
            var pools = level.RandomID.Split('&');
            for (var s = 0; s < steps.Length; s++)
            {
                // A step such as "11_12_13" gives three options. At least one needs GetShowAD 0,
                // and they must all share one slot.
                var ids = steps[s].Split('_').Select(int.Parse).ToArray();
                Assert.Contains(ids, i => D.GetShowAD(i) == 0);
                Assert.Single(ids.Select(D.GetSlotID).Distinct());
                // Pools pair with steps by index, so RandomID needs at least as many '&' groups as
                // DressupID; with fewer, the test ends in an index error.
                Assert.True(pools[s].Split('_').Length >= 6, $"level {level.id} step {s}");
            }
        }
    }

    [Fact]
    public void Early_solo_tasks_are_met_with_free_items_and_thresholds_rise()
    {
        // Max throws on an empty sequence, so each slot asked for must also hold at least one
        // free, shown item.
        int BestFree(int slot) => D.items.Where(i => i.SlotID == slot && i.UnlockType == 0 && i.Show == 1).Max(i => i.Score);
        // Slot 5 competes with slot 6 plus the better of 8 and 9: with bests of 300, 120, 90 and
        // 150 the combination gives 270, so 300 is counted.
        var free = BestFree(2) + BestFree(3) + BestFree(4) + Math.Max(BestFree(5), BestFree(6) + Math.Max(BestFree(8), BestFree(9)))
                   + new[] { 7, 10, 11, 12, 13, 14, 15, 16 }.Sum(BestFree);
        var levels = GlobalExcelData.liveQuestExcelData.items;
        Assert.True(levels.Length >= 15);
        for (var i = 0; i < levels.Length; i++)
        {
            Assert.True(levels[i].Complete > levels[i].Request);
            if (i > 0) Assert.True(levels[i].Request > levels[i - 1].Request);
            if (levels[i].id <= 5) Assert.True(levels[i].Request <= free, $"solo level {levels[i].id} needs paid items");
        }
    }

    [Fact]
    public void Growth_stages_rise_and_each_span_is_the_gap_to_the_stage_before()
    {
        var prev = 0;
        foreach (var t in GlobalExcelData.trophyExcelData.items)
        {
            var rec = t.FanRec.Split('_').Select(int.Parse).ToArray();
            var span = t.Stage.Split('_').Select(int.Parse).ToArray();
            Assert.Equal(rec[0], rec[2]);
            Assert.True(rec[2] > prev);
            // If the third FanRec values were 160 and then 400, the second span would have to be
            // 400 - 160 = 240; the first is measured from 0.
            Assert.Equal(rec[2] - prev, span[2]);
            Assert.Equal(span[0], span[2]);
            prev = rec[2];
        }
        // two early duels (about 80 fans each, the second paying double) reach the first stage
        Assert.True(GlobalExcelData.trophyExcelData.items[0].FanRec.Split('_').Select(int.Parse).First() <= 160);
    }

    [Fact]
    public void Unlock_kinds_are_mixed_in_every_main_slot()
    {
        foreach (var slot in new[] { 2, 5, 6, 9, 10 })
        {
            var rows = D.items.Where(i => i.SlotID == slot).ToList();
            Assert.True(rows.Count >= 12, $"slot {slot}");
            Assert.Contains(rows, i => i.UnlockType == 0 && i.Show == 1);
            Assert.Contains(rows, i => i.UnlockType == 1);
        }
        Assert.Contains(D.items, i => i.UnlockType == 2);
        Assert.Contains(D.items, i => i.UnlockType == 3);
        Assert.Contains(D.items, i => i.IPDressup == 1);
        Assert.True(GlobalExcelData.dressShopExcelData.items.Length is >= 6 and <= 9);
    }
}
