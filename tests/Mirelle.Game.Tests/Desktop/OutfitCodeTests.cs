/*
 * Tests the short text code that carries an outfit between players, first on its own and then
 * through the copy and paste buttons of the dress-up screen. An outfit is a dictionary from slot
 * number to item id, and the table suits supply the samples. Encode turns one into text, Decode
 * gives back an array indexed by slot, Fits checks that array, and Apply works from the code to a
 * new look or to a refusal with a reason. The screen test adds ownership: locked items are counted
 * and left off.
 */
using Mirelle.Engine;
using Mirelle.Game.Tests.Data;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Desktop;

[Collection("engine")]
public class OutfitCodeTests
{
    /// <summary>
    /// Builds a fresh dictionary on each call, so a test may change or compare its copy without
    /// touching the table row.
    /// </summary>
    private static Dictionary<int, int> Suit(PeopleExcelItem row) =>
        DressText.ParseOutfit(row.InitialDressUp, "test").ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void EverySuitInTheTablesRoundTripsThroughAShortCode()
    {
        using var data = new GameData();
        var rows = GlobalExcelData.peopleExcelData.items!;
        Assert.NotEmpty(rows);
        var codes = new HashSet<string>();
        foreach (var row in rows)
        {
            var suit = Suit(row);
            var code = OutfitCode.Encode(suit);
            Assert.StartsWith(OutfitCode.Prefix, code);
            Assert.True(code.Length <= 48, $"suit {row.id}: {code} is long");
            var back = OutfitCode.Decode(code, out var why);
            Assert.True(back != null, $"suit {row.id}: {why}");
            // Slots are numbered from 1. A slot the suit does not mention must decode as -1, the
            // same value as an empty one.
            for (int slot = 1; slot <= OutfitCode.LastSlot; slot++)
                Assert.Equal(suit.TryGetValue(slot, out var v) ? v : -1, back![slot]);
            Assert.True(OutfitCode.Fits(back!, out why), $"suit {row.id}: {why}");
            codes.Add(code);
        }
        // Each suit is written out in slot order and the distinct ones are counted. If two suits
        // shared a code, or equal suits got different codes, the totals would differ.
        Assert.Equal(rows.Select(r => Suit(r)).Select(s => string.Join(",", s.OrderBy(p => p.Key))).Distinct().Count(), codes.Count);
    }

    public static TheoryData<string, string> BadCodes()
    {
        // The tables are only needed while the codes are built; the returned data holds plain
        // strings, so disposing them here is fine.
        using var data = new GameData();
        var good = OutfitCode.Encode(Suit(GlobalExcelData.peopleExcelData.items![0]));
        var body = good[OutfitCode.Prefix.Length..];
        // Picks a letter that differs from the one being replaced, so the altered code can never
        // equal the good one.
        char flip = body[5] == 'A' ? 'B' : 'A';
        // Version byte 1, then 2, then fifteen zeros for slots 2 to 16, 17 bytes in all. Sign
        // overwrites the first with the version it is given.
        var bytes = new List<byte> { 1, 2 };
        for (int s = 2; s <= 16; s++) bytes.Add(0);
        string Sign(List<byte> b, byte version = 1)
        {
            var copy = new List<byte>(b) { [0] = version };
            // a correctly signed code built by hand, to reach the checks behind the checksum
            ushort crc = 0xFFFF;
            // CRC-16 with polynomial 0x1021 and start value 0xFFFF, highest bit first. The loop
            // must agree with the checksum the decoder computes, or the later-version case would
            // be refused for its checksum and not for its version.
            foreach (var x in copy) { crc ^= (ushort)(x << 8); for (int i = 0; i < 8; i++) crc = (crc & 0x8000) != 0 ? (ushort)(crc << 1 ^ 0x1021) : (ushort)(crc << 1); }
            copy.Add((byte)(crc >> 8)); copy.Add((byte)crc);
            // Base64 in its URL-safe form: '-' and '_' replace '+' and '/', and the '=' padding is
            // dropped.
            return OutfitCode.Prefix + Convert.ToBase64String(copy.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
        var start = Suit(GlobalExcelData.peopleExcelData.items![0]);
        // Copies the start suit and replaces one slot, so each sample differs from a good outfit
        // in a single place.
        Dictionary<int, int> With(int slot, int id) => new(start) { [slot] = id };
        int slot2Item = start[2];
        // The second string of each pair only labels the case in a failure message. The last four
        // go through Encode, so they are codes built the normal way whose contents Apply must
        // refuse.
        return new TheoryData<string, string>
        {
            { "", "empty" },
            { "hello", "plain text" },
            { "MRL-", "prefix only" },
            { "MRL-!!!!", "not base64" },
            { "mrl-" + body, "wrong prefix case" },
            { OutfitCode.Prefix + body[..5] + flip + body[6..], "one character changed" },
            { good[..^3], "cut short" },
            { good + "AA", "trailing text" },
            { Sign(bytes, 2), "a later version" },
            { OutfitCode.Encode(With(3, 149_030_063 + 9000)), "an item no table has" },
            { OutfitCode.Encode(With(3, slot2Item)), "an item in another slot" },
            { OutfitCode.Encode(With(5, 7)), "a foreign id" },
            { OutfitCode.Encode(With(1, 999)), "an unknown skin colour" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void AMalformedOrForeignCodeIsRefusedAndChangesNothing(string code, string what)
    {
        using var data = new GameData();
        var current = Suit(GlobalExcelData.peopleExcelData.items![0]);
        var before = new Dictionary<int, int>(current);
        // A refusal has four signs: a null look, a reason that is not empty, a locked count of 0
        // and an unchanged input dictionary.
        var look = OutfitCode.Apply(code, current, out int locked, out var why);
        Assert.True(look == null, $"{what}: taken");
        Assert.NotEqual("", why);
        Assert.Equal(0, locked);
        Assert.Equal(before, current);
    }

    [Fact]
    public void OnTheDressUpScreenCopyAndPasteWearTheOwnedItemsAndCountTheLockedOnes()
    {
        using var w = new DressUpWorld();
        w.Open();
        var rows = GlobalExcelData.peopleExcelData.items!;
        // A suit with items the new player does not own, and one that is free all through (or the start look).
        var lockedSuit = rows.First(r => Suit(r).Values.Any(id => id > 0 && !OutfitCode.Wearable(id) && GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(id) != null));
        var suit = Suit(lockedSuit);
        // Counts over the fifteen slots 2 to 16. Slot 1 is left out because it holds the skin
        // colour and not an item that can be locked.
        int expectLocked = Enumerable.Range(2, 15).Count(s => suit.TryGetValue(s, out var id) && id != -1 && !OutfitCode.Wearable(id));
        Assert.True(expectLocked > 0);

        // The last segment of the load path is used as the name of the panel's node in the scene.
        w.Tap(DressPanel.LoadPath.Split('/')[^1] + "/rightPanel/codeCopyBtn");
        var mine = Clipboard.GetText();
        Assert.Equal(OutfitCode.Encode(w.Worn), mine);
        Assert.Contains(DressUpWorld.Text(OutfitCode.TermCopied), w.Toasts);

        // Taken before the paste, because a slot whose pasted item is locked must keep what was
        // worn there.
        var before = new Dictionary<int, int>(w.Worn);
        Clipboard.SetText(OutfitCode.Encode(suit));
        w.Tap(DressPanel.LoadPath.Split('/')[^1] + "/rightPanel/codePasteBtn");
        Assert.Contains(string.Format(DressUpWorld.Text(OutfitCode.TermWornLocked), expectLocked), w.Toasts);
        Assert.Equal(suit[1], w.Worn[1]);
        for (int s = 2; s <= 16; s++)
        {
            int want = suit.TryGetValue(s, out var id) ? id : -1;
            // An empty slot in the code (-1) clears the slot, and an owned item is put on. A
            // locked item leaves the slot as it was, with a missing key read as -1 on both sides.
            if (want == -1 || OutfitCode.Wearable(want)) Assert.Equal(want, w.Worn[s]);
            else Assert.Equal(before.TryGetValue(s, out var b) ? b : -1, w.Worn.TryGetValue(s, out var now) ? now : -1);
        }

        var worn = new Dictionary<int, int>(w.Worn);
        // The text has the right prefix but an invalid body, so it is refused by the decoding and
        // the outfit has to stay as it is.
        Clipboard.SetText("MRL-notalook");
        w.Tap(DressPanel.LoadPath.Split('/')[^1] + "/rightPanel/codePasteBtn");
        Assert.Contains(DressUpWorld.Text(OutfitCode.TermBad), w.Toasts);
        Assert.Equal(worn, w.Worn);

        // Her own code brings her back exactly.
        Clipboard.SetText(mine);
        w.Tap(DressPanel.LoadPath.Split('/')[^1] + "/rightPanel/codePasteBtn");
        // Only slots 1 to 16 are compared, the range a code carries; both sides are sorted because
        // dictionary order is not guaranteed.
        Assert.Equal(before.Where(p => p.Key <= 16).OrderBy(p => p.Key), w.Worn.Where(p => p.Key <= 16).OrderBy(p => p.Key));
    }
}
