/*
 * Cross-checks the parsed content tables against one another, the text set and the ids that the
 * game expects, and reports what does not fit as build errors. CheckAll is the entry point and
 * runs one private check after another. The checks share the tables, the texts and the build
 * context, and they store no results, so none depends on an earlier one. Int and Ints turn cells
 * into numbers, Ref and Term test that an id or text exists, and Err names the file, row and
 * field. A problem is reported and checking goes on, so one run can list many mistakes.
 */
using System.Globalization;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>The rules across tables, one method a table: ids that must exist, list and outfit strings, the rows the
/// game's code reads by number, and a text for every text id. Runs only when every table parsed.</summary>
public sealed class TableRules
{
    private readonly BuildContext _ctx;
    /// <summary>
    /// Keyed by table name. Most checks index it directly, so a missing table throws
    /// KeyNotFoundException instead of giving a content error; ItemColour is looked up with
    /// TryGetValue and may be absent.
    /// </summary>
    private readonly Dictionary<string, Table> _t;
    private readonly Texts _texts;

    public TableRules(BuildContext ctx, Dictionary<string, Table> tables, Texts texts)
    {
        _ctx = ctx;
        _t = tables;
        _texts = texts;
    }

    /// <summary>
    /// The order of the calls decides only the order of the messages. A new check has to be added
    /// here to run.
    /// </summary>
    public void CheckAll()
    {
        CheckDressUp();
        CheckMoveAnime();
        CheckPeople();
        CheckSlot();
        CheckPkLevel();
        CheckChat();
        CheckComment();
        CheckRandomFans();
        CheckClash();
        CheckColor();
        CheckLiveQuest();
        CheckTrophy();
        CheckDressShop();
        CheckDressupReward();
        CheckItemColour();
        CheckFixedIds();
        CheckConstants();
        CheckLanguages();
    }

    /// <summary>
    /// For faults that belong to one row. Faults of a whole table, such as too many rows or a
    /// missing id, go straight to the context's Error because there is no row to name.
    /// </summary>
    private void Err(Table t, Row r, string field, string message) => _ctx.Error(t.File, $"row {r.Number} field {field}: {message}");

    /// <summary>
    /// Accepts surrounding spaces and a leading sign, whatever the machine's culture. On text that
    /// is not a number, or one too large for an int, it returns false and leaves v at 0. Callers
    /// that test it with a plain "if" skip such a cell without a message.
    /// </summary>
    private static bool Int(string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>Splits a list field into integers; reports the first malformed element.</summary>
    private List<int>? Ints(Table t, Row r, string field, string text, char sep, bool allowEmpty = false)
    {
        // Null means an error was already reported, so callers skip the field or use "?? new()" to
        // loop over nothing. An allowed empty cell gives an empty list instead.
        if (text.Length == 0)
        {
            if (!allowEmpty) Err(t, r, field, "is empty");
            return allowEmpty ? new List<int>() : null;
        }
        var list = new List<int>();
        foreach (var p in text.Split(sep))
        {
            // Stops at the first bad element and drops the list, so callers never check half a
            // field. A doubled or trailing separator also fails: "5__6" holds an empty element.
            if (!Int(p, out var v)) { Err(t, r, field, $"\"{p}\" in \"{text}\" is not an integer"); return null; }
            list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// Takes the id as text, exactly as given; callers trim it where the cell may carry spaces.
    /// </summary>
    private void Term(Table t, Row r, string field, string term)
    {
        if (!_texts.Has(term)) Err(t, r, field, $"text id {term} has no text in content/i18n/terms.csv");
    }

    /// <summary>
    /// The message lands on the row that holds the reference, not on the target table, since that
    /// row is where the wrong id was written.
    /// </summary>
    private void Ref(Table t, Row r, string field, string target, int id)
    {
        if (!_t[target].Has(id)) Err(t, r, field, $"{target} id {id} does not exist");
    }

    private void CheckDressUp()
    {
        var dressUp = _t["DressUp"]; var slot = _t["Slot"];
        // Kept as trimmed text and compared as text with SuitID below, so both tables must write
        // an id the same way.
        var shopPeople = _t["DressShop"].Rows.Select(r => r["PeopleID"].Trim()).ToHashSet();
        foreach (var r in dressUp.Rows)
        {
            if (Int(r["SlotID"], out var s) && !slot.Has(s)) Err(dressUp, r, "SlotID", $"Slot id {s} does not exist");
            // s is 0 when SlotID did not parse, so this test stays quiet for a malformed cell.
            if (s == 1) Err(dressUp, r, "SlotID", "slot 1 holds skin colours, not items");
            // Suit 0 is exempt from the lookup: an item may belong to no People row.
            if (Int(r["SuitID"], out var suit) && suit != 0) Ref(dressUp, r, "SuitID", "People", suit);
            if (Int(r["UnlockType"], out var u))
            {
                if (u is < 0 or > 3) Err(dressUp, r, "UnlockType", $"{u} is not 0, 1, 2 or 3");
                // Type 3 marks a shop item, so its suit must be among the DressShop rows or the
                // player could not buy it.
                if (u == 3 && !shopPeople.Contains(r["SuitID"].Trim()))
                    Err(dressUp, r, "SuitID", $"a shop item's suit {r["SuitID"]} is not sold in DressShop");
            }
            foreach (var f in new[] { "Show", "IPDressup", "ShowAD" })
                if (Int(r[f], out var v) && v is not (0 or 1)) Err(dressUp, r, f, $"{v} is not 0 or 1");
        }
    }

    private void CheckMoveAnime()
    {
        var move = _t["MoveAnime"];
        // ChatID may be empty, which gives an empty list and no message.
        foreach (var r in move.Rows)
            foreach (var c in Ints(move, r, "ChatID", r["ChatID"], '_', allowEmpty: true) ?? new()) Ref(move, r, "ChatID", "Chat", c);
    }

    private void CheckPeople()
    {
        var people = _t["People"];
        foreach (var r in people.Rows)
        {
            if (Int(r["DefaultMoveAnine"], out var a)) Ref(people, r, "DefaultMoveAnine", "MoveAnime", a);
            Outfit(people, r, "InitialDressUp", r["InitialDressUp"]);
            if (Int(r["Body"], out var b) && b <= 0) Err(people, r, "Body", "is not a skeleton id");
        }
    }

    private void CheckSlot()
    {
        var slot = _t["Slot"];
        foreach (var r in slot.Rows)
        {
            // DefaultItem is joined by "&" while UndressType uses "_". An item id of 0 is let
            // through without a DressUp row; UndressType has no such exception.
            foreach (var i in Ints(slot, r, "DefaultItem", r["DefaultItem"], '&') ?? new())
                if (i != 0) Ref(slot, r, "DefaultItem", "DressUp", i);
            foreach (var s in Ints(slot, r, "UndressType", r["UndressType"], '_') ?? new()) Ref(slot, r, "UndressType", "Slot", s);
        }
    }

    private void CheckPkLevel()
    {
        var pk = _t["PKLevel"];
        foreach (var r in pk.Rows)
        {
            // Three parts joined by "_": the first is the icon and is not checked here, the other
            // two are text ids and must have a text.
            var theme = r["TopicTheme"].Split('_');
            if (theme.Length != 3) Err(pk, r, "TopicTheme", $"\"{r["TopicTheme"]}\" is not icon_title_header");
            else { Term(pk, r, "TopicTheme", theme[1]); Term(pk, r, "TopicTheme", theme[2]); }
            Term(pk, r, "TitleID", r["TitleID"].Trim());
            var ch = Ints(pk, r, "CharacterID", r["CharacterID"], '_');
            // A wrong count does not stop the id checks, so a row can get both kinds of message at
            // once.
            if (ch != null) { if (ch.Count != 2) Err(pk, r, "CharacterID", "needs two People ids"); foreach (var p in ch) Ref(pk, r, "CharacterID", "People", p); }
            // Steps are joined by "&" and the items of a step by "_": "1_2_3&4_5_6" is two steps
            // of three items. RandomID has the same shape, with one pool for each step.
            var steps = r["DressupID"].Split('&');
            var pools = r["RandomID"].Split('&');
            foreach (var st in steps)
            {
                var ids = Ints(pk, r, "DressupID", st, '_');
                if (ids == null) continue;
                if (ids.Count != 3) Err(pk, r, "DressupID", $"step \"{st}\" needs three item ids");
                foreach (var i in ids) Ref(pk, r, "DressupID", "DressUp", i);
            }
            // More pools than steps is accepted, and the extra pools are still checked below.
            // Fewer would leave a step without a pool.
            if (pools.Length < steps.Length) Err(pk, r, "RandomID", $"{pools.Length} pools for {steps.Length} steps");
            foreach (var st in pools)
            {
                var ids = Ints(pk, r, "RandomID", st, '_');
                if (ids == null) continue;
                if (ids.Count < 3) Err(pk, r, "RandomID", $"pool \"{st}\" needs three or more item ids");
                foreach (var i in ids) Ref(pk, r, "RandomID", "DressUp", i);
            }
            if (Int(r["Comment"], out var cm)) Ref(pk, r, "Comment", "Comment", cm);
            // Called for its error messages alone: the elements must be integers, but they are not
            // looked up in a table.
            Ints(pk, r, "Animation", r["Animation"], '_', allowEmpty: true);
            // Here Bubble is a pair of MoveAnime ids; in LiveQuest the column of the same name
            // holds a single Chat id.
            var bub = Ints(pk, r, "Bubble", r["Bubble"], '_');
            if (bub != null) { if (bub.Count != 2) Err(pk, r, "Bubble", "needs two MoveAnime ids"); foreach (var b in bub) Ref(pk, r, "Bubble", "MoveAnime", b); }
        }
    }

    private void CheckChat()
    {
        var chat = _t["Chat"];
        foreach (var r in chat.Rows)
        {
            var p = r["Language"].Split('_');
            // A first element of "0" selects the longer form with seven elements; other values
            // need four. Extra elements pass. The "continue" below also guarantees that p[1], the
            // text id, exists.
            var need = p.Length > 0 && p[0] == "0" ? 7 : 4;
            if (p.Length < need) { Err(chat, r, "Language", $"\"{r["Language"]}\" needs {need} elements"); continue; }
            if (!p.All(x => double.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                Err(chat, r, "Language", $"\"{r["Language"]}\" has an element that is not a number");
            Term(chat, r, "Language", p[1]);
        }
    }

    private void CheckComment()
    {
        var comment = _t["Comment"];
        foreach (var r in comment.Rows)
        {
            foreach (var t in r["LanguageList"].Split('_')) Term(comment, r, "LanguageList", t);
            if (Int(r["Chance"], out var c) && c is < 0 or > 100) Err(comment, r, "Chance", $"{c} is not a percentage");
            // Entries are joined by "&", each a gift id and a weight: "4_30&5_70" offers gift 4
            // with weight 30 and gift 5 with weight 70. The id must exist in Gift; the weight need
            // only be an integer, and the weights need not reach a given sum.
            foreach (var e in r["GiftPool"].Split('&'))
            {
                var g = Ints(comment, r, "GiftPool", e, '_');
                if (g == null) continue;
                if (g.Count != 2) Err(comment, r, "GiftPool", $"\"{e}\" is not id_weight");
                else Ref(comment, r, "GiftPool", "Gift", g[0]);
            }
        }
    }

    private void CheckRandomFans()
    {
        var fans = _t["RandomFans"];
        foreach (var r in fans.Rows)
        {
            var v = Ints(fans, r, "Values", r["Values"], '_');
            // The bounds must differ: "5_5" is rejected as well as "9_5".
            if (v != null && (v.Count != 2 || v[0] >= v[1])) Err(fans, r, "Values", $"\"{r["Values"]}\" is not min_max with min < max");
        }
    }

    private void CheckColor()
    {
        var color = _t["Color"];
        // The length is tested apart from the parse because "FFF" is valid hexadecimal but too
        // short. A leading "#" fails.
        foreach (var r in color.Rows)
            if (r["Color"].Length != 6 || !int.TryParse(r["Color"], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                Err(color, r, "Color", $"\"{r["Color"]}\" is not a six-digit hex colour");
    }

    private void CheckLiveQuest()
    {
        var live = _t["LiveQuest"];
        foreach (var r in live.Rows)
        {
            Term(live, r, "LanguageID", r["LanguageID"].Trim());
            foreach (var i in Ints(live, r, "DressupID", r["DressupID"], '_') ?? new()) Ref(live, r, "DressupID", "DressUp", i);
            if (Int(r["Comment"], out var c)) Ref(live, r, "Comment", "Comment", c);
            foreach (var a in Ints(live, r, "Animation", r["Animation"], '_') ?? new()) Ref(live, r, "Animation", "MoveAnime", a);
            if (Int(r["Bubble"], out var b)) Ref(live, r, "Bubble", "Chat", b);
            // The two thresholds are judged together, and only when both parse; one message on
            // Complete covers either of them.
            if (Int(r["Request"], out var rq) && Int(r["Complete"], out var cp) && (rq <= 0 || cp <= 0))
                Err(live, r, "Complete", "task and box thresholds must be positive");
        }
    }

    private void CheckTrophy()
    {
        var trophy = _t["Trophy"]; var people = _t["People"]; var dressUp = _t["DressUp"];
        if (trophy.Rows.Count > 10) _ctx.Error(trophy.File, $"{trophy.Rows.Count} stages; the growth road shows at most 10");
        foreach (var r in trophy.Rows)
        {
            if (Int(r["PeopleID"], out var p))
            {
                Ref(trophy, r, "PeopleID", "People", p);
                var suit = people.Get(p);
                var pairs = suit?["InitialDressUp"].Split('&');
                // The length tests come before the indexing, so a short outfit gives a message
                // instead of an exception. In "1_3&5_149001725" the second pair's item is
                // 149001725, and it must be a DressUp id. An unknown suit is skipped because Ref
                // has already reported it.
                if (suit != null && (pairs!.Length < 2 || pairs[1].Split('_').Length < 2 || !Int(pairs[1].Split('_')[1], out var mark) || !dressUp.Has(mark)))
                    Err(trophy, r, "PeopleID", $"suit {p}'s second outfit pair must be an item (it marks the suit as unlocked)");
            }
            foreach (var f in new[] { "FanRec", "Stage" })
            {
                var v = Ints(trophy, r, f, r[f], '_');
                if (v != null && v.Count < 3) Err(trophy, r, f, "needs three elements");
                // Only the first and third elements of Stage count as spans; the second may be
                // zero or negative. FanRec needs just the number of elements.
                if (f == "Stage" && v is { Count: >= 3 } && (v[0] <= 0 || v[2] <= 0)) Err(trophy, r, f, "spans must be positive");
            }
        }
    }

    private void CheckDressShop()
    {
        var shop = _t["DressShop"];
        // The limit matches what the shop can show. The rows past it are still checked below, so
        // their own errors appear in the same run.
        if (shop.Rows.Count > 9) _ctx.Error(shop.File, $"{shop.Rows.Count} suits; the shop shows at most 9");
        foreach (var r in shop.Rows)
        {
            Term(shop, r, "NameID", r["NameID"].Trim());
            if (Int(r["PeopleID"], out var p)) Ref(shop, r, "PeopleID", "People", p);
        }
    }

    private void CheckDressupReward()
    {
        var reward = _t["DressupReward"];
        foreach (var r in reward.Rows)
            foreach (var i in Ints(reward, r, "RewardID", r["RewardID"], '_') ?? new()) Ref(reward, r, "RewardID", "DressUp", i);
    }

    /// <summary>Colourways belong to clothing and accessory items (not skin, face or mouth): four numbers each, and a
    /// six-digit swatch for every colourway plus the item's own.</summary>
    private void CheckItemColour()
    {
        // Content without this table is valid: no item then has colourways.
        if (!_t.TryGetValue("ItemColour", out var colours)) return;
        var dress = _t["DressUp"];
        foreach (var r in colours.Rows)
        {
            // int.Parse throws on a malformed id, so this relies on the ids having been validated
            // before the rules run.
            Ref(colours, r, "id", "DressUp", int.Parse(r["id"], CultureInfo.InvariantCulture));
            if (dress.ById.TryGetValue(r["id"], out var item) && item["SlotID"] is "1" or "3" or "4")
                Err(colours, r, "id", $"item {r["id"]} is skin, face or mouth, which keep their own colours");
            // Colourways are joined by "|" and the four numbers of each by ":". An empty cell
            // still yields one empty colourway, which is reported.
            var variants = r["Variants"].Split('|');
            foreach (var v in variants)
            {
                var f = v.Split(':');
                if (f.Length != 4 || f.Any(x => !float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                    Err(colours, r, "Variants", $"\"{v}\" is not hue:sat:val:add");
            }
            var sw = r["Swatches"].Split('|');
            // One swatch more than there are colourways, because the item's own colour comes
            // first: two colourways need three swatches.
            if (sw.Length != variants.Length + 1 || sw.Any(h => h.Length != 6 || !int.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)))
                Err(colours, r, "Swatches", $"needs {variants.Length + 1} six-digit hex colours (its own first)");
        }
    }

    /// <summary>Pairs of slot and item joined by "_", pairs by "&amp;": the first pair is the skin colour.</summary>
    private void Outfit(Table t, Row r, string field, string text)
    {
        // Holds the slots met so far, so that a second item for the same slot is caught.
        var seen = new HashSet<int>();
        var pairs = text.Split('&');
        for (var k = 0; k < pairs.Length; k++)
        {
            var kv = pairs[k].Split('_');
            // The first malformed pair ends the check of this outfit, and later pairs are not
            // looked at. An empty outfit ends here too, since it splits into one empty pair.
            if (kv.Length != 2 || !Int(kv[0], out var s) || !Int(kv[1], out var item))
            {
                Err(t, r, field, $"\"{pairs[k]}\" is not slot_item");
                return;
            }
            if (!seen.Add(s)) Err(t, r, field, $"slot {s} appears twice");
            if (k == 0 && s != 1) Err(t, r, field, "the first pair must be slot 1 (the skin colour)");
            // The number paired with slot 1 is a Color id, not a DressUp id, so this pair must
            // leave the loop before the item lookup. -1 is accepted in place of an id, here and
            // for the other slots.
            if (s == 1) { if (item != -1 && !_t["Color"].Has(item)) Err(t, r, field, $"Color id {item} does not exist"); continue; }
            if (!_t["Slot"].Has(s)) Err(t, r, field, $"Slot id {s} does not exist");
            if (item == -1) continue;
            // The item must exist and also belong to the slot it is paired with: "5_149001725"
            // passes only if that DressUp row has SlotID 5.
            var row = _t["DressUp"].Get(item);
            if (row == null) Err(t, r, field, $"DressUp id {item} does not exist");
            else if (row["SlotID"].Trim() != s.ToString(CultureInfo.InvariantCulture))
                Err(t, r, field, $"item {item} belongs to slot {row["SlotID"]}, not {s}");
        }
    }

    private void CheckClash()
    {
        var file = Path.Combine(_ctx.ContentRoot, "art", "body-slots.txt");
        // Without the slot list there is nothing to compare with, so the table goes unchecked.
        if (!File.Exists(file)) return;
        // The first word of each line is the slot name; the rest of the line and lines starting
        // with "#" are ignored. Names match by exact case.
        var names = File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0]).ToHashSet(StringComparer.Ordinal);
        var t = _t["ClashEquip"];
        foreach (var r in t.Rows)
        {
            if (!names.Contains(r["id"])) Err(t, r, "id", $"\"{r["id"]}\" is not a body slot (content/art/body-slots.txt)");
            // The literal text "null" is allowed in this column but not in id or unload.
            if (r["equipped"] != "null" && !names.Contains(r["equipped"])) Err(t, r, "equipped", $"\"{r["equipped"]}\" is not a body slot");
            // An empty unload cell is an error, because it splits into one empty name.
            foreach (var n in r["unload"].Split('#'))
                if (!names.Contains(n)) Err(t, r, "unload", $"\"{n}\" is not a body slot");
        }
    }

    /// <summary>
    /// Reports against the table's file, since the row that should carry the message does not
    /// exist.
    /// </summary>
    private void Need(string table, int id, string why)
    {
        if (!_t[table].Has(id)) _ctx.Error(_t[table].File, $"id {id} is missing ({why})");
    }

    /// <summary>
    /// These ids are written into the game's code, so deleting or renumbering one of these rows
    /// breaks the feature named in its message, even if no other table refers to it. Keep the list
    /// in step with the game.
    /// </summary>
    private void CheckFixedIds()
    {
        for (var i = 1; i <= 43; i++) Need("default_language", i, "one row per system language");
        Need("People", 10000, "the player's first outfit");
        foreach (var a in new[] { 102, 106, 999, 1000 }) Need("MoveAnime", a, "played by the PK duel and photo mode");
        for (var a = 5; a <= 10; a++) Need("MoveAnime", a, "photo-mode pose");
        foreach (var c in new[] { 666, 777, 888, 999 }) Need("Chat", c, "guide bubble");
        Need("Comment", 888, "the pre-live room's talk list");
        for (var g = 4; g <= 11; g++) Need("Gift", g, "PK duel gift");
        Need("Purchase", 1, "subscription product"); Need("Purchase", 3, "subscription product");
        Need("DressUp", 149001725, "first dress-progress prize"); Need("DressUp", 149001726, "second dress-progress prize");
        Need("DressupReward", 1, "the dress-result prizes");
        Need("Slot", 1, "skin colour slot");
    }

    /// <summary>
    /// Null means the row is missing and has been reported, so callers just skip their own test. An
    /// empty Param1 comes back as an empty string, not null.
    /// </summary>
    private string? Const(int id)
    {
        var r = _t["Constant"].Get(id);
        if (r == null) _ctx.Error(_t["Constant"].File, $"id {id} is missing (read by the game)");
        return r?["Param1"];
    }

    private void CheckConstants()
    {
        var t = _t["Constant"];
        // Valid only after Const has returned a value for the same id; the "!" hides a null for a
        // missing row.
        Row R(int id) => t.Get(id)!;
        void IntRow(int id) { var v = Const(id); if (v != null && !Int(v, out _)) Err(t, R(id), "Param1", $"\"{v}\" is not an integer"); }
        // Param1 as a list of ids, each of which must exist in the given table. An empty value is
        // reported by Ints.
        void Refs(int id, string table, char sep) { var v = Const(id); if (v != null) foreach (var i in Ints(t, R(id), "Param1", v, sep) ?? new()) Ref(t, R(id), "Param1", table, i); }

        Refs(1, "DressUp", '_');
        var c2 = Const(2);
        // Only the second value has to be an integer; the first, and values after the second, are
        // not examined.
        if (c2 != null && (c2.Split('_').Length < 2 || !Int(c2.Split('_')[1], out _))) Err(t, R(2), "Param1", $"\"{c2}\" needs two values, the second an icon number");
        Refs(4, "People", '_');
        IntRow(6); IntRow(7); IntRow(10); IntRow(22);
        Refs(12, "MoveAnime", '_');
        // The elements must be integers; their meaning is not checked against a table.
        if (Const(8) is { } c8) Ints(t, R(8), "Param1", c8, '_');
        if (Const(9) is { } c9)
        {
            var parts = c9.Split('&');
            // A pose from 1 to 4, then "&", then exactly four MoveAnime ids, as in
            // "2&102_106_999_1000".
            if (parts.Length != 2 || !Int(parts[0], out var pose) || pose is < 1 or > 4) Err(t, R(9), "Param1", $"\"{c9}\" is not pose&four animation ids");
            else
            {
                var ids = Ints(t, R(9), "Param1", parts[1], '_');
                if (ids != null) { if (ids.Count != 4) Err(t, R(9), "Param1", "needs four hub poses"); foreach (var a in ids) Ref(t, R(9), "Param1", "MoveAnime", a); }
            }
        }
        // Each of these rows lists slots that a random outfit fills. Refs proves the slots exist;
        // the loop then proves each has at least one candidate, since an existing slot can still
        // have nothing to draw from.
        foreach (var id in new[] { 14, 15, 16, 17 })
        {
            Refs(id, "Slot", '_');
            if (Const(id) is not { } v) continue;
            foreach (var s in Ints(t, R(id), "Param1", v, '_') ?? new())
            {
                // Slot 1 draws from the colours flagged as random. Other slots need a DressUp item
                // with Show 1 and UnlockType 0; one that is hidden or must be unlocked does not
                // count.
                var has = s == 1
                    ? _t["Color"].Rows.Any(c => c["IsRandomColor"].Trim() is "1" or "true" or "True")
                    : _t["DressUp"].Rows.Any(d => d["SlotID"].Trim() == s.ToString(CultureInfo.InvariantCulture) && d["Show"].Trim() == "1" && d["UnlockType"].Trim() == "0");
                if (!has) Err(t, R(id), "Param1", $"slot {s} has nothing a random outfit can draw (a free, shown item or a random colour)");
            }
        }
        Refs(18, "MoveAnime", '_');
        if (Const(19) is { } c19 && c19.Length == 0) Err(t, R(19), "Param1", "needs at least one photo background");
        Refs(20, "People", '_');
        // The count promises rows 1 to N without gaps: with 3, rows 1, 2 and 3 must exist, and
        // rows beyond it are allowed. Each gap is reported at the constant, not in PKLevel. A
        // value that is not an integer was reported by IntRow above.
        if (Const(10) is { } c10 && Int(c10, out var pkCount))
            for (var i = 1; i <= pkCount; i++) if (!_t["PKLevel"].Has(i)) Err(t, R(10), "Param1", $"{pkCount} PK levels, but PKLevel has no row {i}");
        if (Const(22) is { } c22 && Int(c22, out var soloCount))
            for (var i = 1; i <= soloCount; i++) if (!_t["LiveQuest"].Has(i)) Err(t, R(22), "Param1", $"{soloCount} solo levels, but LiveQuest has no row {i}");
    }

    private void CheckLanguages()
    {
        // Ids that the game's code shows directly appear in no table, so the checks on table rows
        // would not catch a missing text for them.
        foreach (var term in TableSchema.CodeTerms)
            if (!_texts.Has(term)) _ctx.Error("content/i18n/terms.csv", $"text id {term}, shown by the game, has no text");
        var dl = _t["default_language"];
        // Skipped when no language is enabled, as the count test below reports that case by
        // itself.
        if (_texts.Languages.Count > 0 && !dl.Rows.Any(r => _texts.Languages.Contains(r["jsonName"])))
            _ctx.Error(dl.File, "no row names an enabled language");
        if (_texts.Languages.Count < 2) _ctx.Error("content/i18n/languages.csv", "the game needs at least two enabled languages (index 1 is the fallback)");
        // Viewer and rival names are drawn from the player's language: each language needs names of its own.
        var names = _t["RandomName"];
        // A blank Language is valid and makes the name serve all languages, which is why the
        // coverage test below accepts it too.
        foreach (var r in names.Rows)
            if (r["Language"].Length > 0 && _texts.Languages.Count > 0 && !_texts.Languages.Contains(r["Language"]))
                Err(names, r, "Language", $"\"{r["Language"]}\" is not an enabled language ({string.Join(", ", _texts.Languages)})");
        // An empty name table is let through; once it has rows, each enabled language needs a name
        // of its own or a blank one.
        if (names.Rows.Count > 0)
            foreach (var lang in _texts.Languages)
                if (!names.Rows.Any(r => r["Language"].Length == 0 || r["Language"] == lang))
                    _ctx.Error(names.File, $"no name for language {lang}");
    }
}
