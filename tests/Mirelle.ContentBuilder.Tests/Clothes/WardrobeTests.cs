/*
 * Checks the repository's real clothing data against the body skeleton. The Wardrobe fixture reads
 * the tables and packs the skeletons once, and xUnit shares it among the tests, which only read
 * from it. The tests dress and undress the body, match each item's slots with its category, and
 * check that outfits are complete and do not overlap. Faults are gathered in a list and asserted
 * at the end, so one run reports them together.
 */
using System.Text.RegularExpressions;
using Mirelle.ContentBuilder.Skeletons;
using Mirelle.ContentBuilder.Thumbs;
using Mirelle.Engine.Skeletal;

namespace Mirelle.ContentBuilder.Tests.Clothes;

/// <summary>The repository's real wardrobe, packed once (through the build's own cache, so after a build it is quick).</summary>
public sealed class Wardrobe
{
    public string Content { get; }
    public SkeletonData Body { get; }
    public Dictionary<string, SkeletonData> Items { get; } = new(StringComparer.Ordinal);
    public List<string[]> DressUp { get; }
    public List<string[]> Slots { get; }
    public List<string[]> People { get; }
    public List<string> Errors { get; } = new();

    public Wardrobe()
    {
        // Climbs from the test's output folder to the one holding the solution file; at the
        // drive's root GetDirectoryName gives null and the search throws.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Mirelle.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
        Content = Path.Combine(root, "content");
        DressUp = Table("DressUp"); Slots = Table("Slot"); People = Table("People");
        var ctx = new BuildContext(Content, Path.GetTempPath(), Path.Combine(root, "obj", "content-cache"));
        // The body has no row of its own to rely on here, so its id is put in front and packed
        // along with the items.
        var ids = DressUp.Select(r => r[0]).Prepend(WardrobeCheckStep.Body).ToList();
        Parallel.ForEach(ids, id =>
        {
            var file = Path.Combine(Content, "Assets", "Brivo", "DynamicAssets", "spine", id, SkeletonStep.SourceName);
            // An item without a source file is passed over and stays out of Items; the tests
            // report it by name rather than the fixture failing.
            if (File.Exists(file)) SkeletonStep.Pack(ctx, file);
        });
        // Read only after the parallel loop has ended. The errors are kept, not thrown, so that
        // the first test can print them.
        Errors.AddRange(ctx.Errors.Select(e => e.ToString()));
        foreach (var id in ids)
            if (ctx.Assets.TryGetValue(WardrobeCheckStep.SpineFolder + id + "/" + SkeletonStep.DataName, out var a))
                Items[id] = SkeletonData.Load(a.Bytes, id);
        // Throws if the body did not pack, which fails the whole class, since nothing can be
        // checked without it.
        Body = Items[WardrobeCheckStep.Body];
    }

    /// <summary>
    /// Drops the header row and empty lines. Cells are split at each comma, so a quoted cell
    /// containing one would shift the columns after it.
    /// </summary>
    private List<string[]> Table(string name) =>
        File.ReadAllLines(Path.Combine(Content, "tables", name + ".csv")).Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();

    /// <summary>The worn pieces of an item: its slots with a setup attachment.</summary>
    public static IEnumerable<SlotData> Pieces(SkeletonData item) => item.Slots.Where(s => s.AttachmentName != null);
}

public sealed class WardrobeTests(Wardrobe w) : IClassFixture<Wardrobe>
{
    [Fact]
    public void Every_item_packs_and_wears_only_body_slots_leaving_the_body_as_it_was_when_taken_off()
    {
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors));
        // The bare body's attachment for each slot, kept as the reference for the check after
        // undressing.
        var setup = new Skeleton(w.Body).Slots.ToDictionary(s => s.Data.Name, s => s.Attachment);
        var faults = new List<string>();
        foreach (var row in w.DressUp)
        {
            var id = row[0];
            if (!w.Items.TryGetValue(id, out var item)) { faults.Add($"{id}: no skeleton"); continue; }
            var sk = new Skeleton(w.Body);
            var worn = Wardrobe.Pieces(item).ToList();
            if (worn.Count == 0) faults.Add($"{id}: wears nothing");
            foreach (var slot in worn)
            {
                var target = sk.FindSlot(slot.Name);
                if (target == null) { faults.Add($"{id}: the body has no slot {slot.Name}"); continue; }
                // Undressing sets a slot to null and does not restore it, so an item may only use
                // slots that are empty on the bare body.
                if (setup[slot.Name] != null) faults.Add($"{id}: covers the body's own slot {slot.Name}, which taking it off would leave bare");
                // The index is the slot's place in the item's own skeleton; the body's slot was
                // found by name because its index may differ.
                var art = item.DefaultSkin.GetAttachment(slot.Index, slot.AttachmentName);
                if (art == null) faults.Add($"{id}: {slot.Name} has no attachment {slot.AttachmentName}");
                target.Attachment = art;
            }
            // Taking it off: the rig clears exactly the item's slots.
            foreach (var slot in worn) { var t = sk.FindSlot(slot.Name); if (t != null) t.Attachment = null; }
            // Goes through the body's slots in full, not just the worn ones, and compares by
            // reference, so any leftover shows.
            foreach (var s in sk.Slots)
                if (!ReferenceEquals(s.Attachment, setup[s.Data.Name])) faults.Add($"{id}: {s.Data.Name} differs from the bare body after taking it off");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The body slot names each clothing slot may fill, from the comments of body-slots.txt ("slot 6 Shirt").</summary>
    private Dictionary<int, HashSet<string>> SlotOwners()
    {
        var owners = new Dictionary<int, HashSet<string>>();
        foreach (var line in File.ReadAllLines(Path.Combine(w.Content, "art", "body-slots.txt")))
        {
            var m = Regex.Match(line, @"^(\S+)\s+\S+\s+(item|face)\s+slot (\d+)");
            // Group 1 is the body slot's name and group 3 the clothing slot's number: a line with
            // coat_body, one more word, item and "slot 7" adds coat_body to the set for 7. Lines
            // of another shape are skipped.
            if (m.Success) (owners.TryGetValue(int.Parse(m.Groups[3].Value), out var set) ? set : owners[int.Parse(m.Groups[3].Value)] = new()).Add(m.Groups[1].Value);
        }
        return owners;
    }

    [Fact]
    public void Items_draw_only_into_their_own_category_so_replacing_and_clash_rules_hold()
    {
        var owners = SlotOwners();
        // Guards against a pattern that no longer matches the file; an empty table would say
        // nothing about the items.
        Assert.Contains("coat_body", owners[7]);
        // A dress may have sleeves: it clears the shirt when worn, so the sleeve slots are free.
        owners[5].UnionWith(["lsts_armR_up", "lsts_armR_down", "lsts_armL_up", "lsts_armL_down"]);
        var faults = new List<string>();
        foreach (var row in w.DressUp)
        {
            int slot = int.Parse(row[2]);
            // An item without a skeleton is already a fault in the first test, so it is not
            // reported again here.
            if (!w.Items.TryGetValue(row[0], out var item)) continue;
            foreach (var s in Wardrobe.Pieces(item))
                if (!owners[slot].Contains(s.Name)) faults.Add($"{row[0]} (slot {slot}) draws into {s.Name}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Suits_and_slot_defaults_are_whole_outfits_whose_pieces_do_not_fight_over_a_slot()
    {
        var faults = new List<string>();
        foreach (var p in w.People)
        {
            // The part before the first & is dropped, and an item of -1 means the slot is empty:
            // "x&2_201&5_-1&10_77" gives 2 to 201 and 10 to 77. A slot named twice makes
            // ToDictionary throw.
            var worn = p[3].Split('&').Skip(1).Select(x => x.Split('_')).Where(x => x[1] != "-1").ToDictionary(x => int.Parse(x[0]), x => x[1]);
            // Hair, face, mouth and shoes always; a dress or a top with trousers or a skirt.
            foreach (var need in new[] { 2, 3, 4, 10 })
                if (!worn.ContainsKey(need)) faults.Add($"People {p[0]}: nothing in slot {need}");
            // Slot 5 alone is enough; otherwise slot 6 is needed together with 8 or 9.
            bool dressed = worn.ContainsKey(5) || (worn.ContainsKey(6) && (worn.ContainsKey(8) || worn.ContainsKey(9)));
            if (!dressed) faults.Add($"People {p[0]}: neither a dress nor a top with a bottom");
            // Maps each body slot to the first item that filled it, so a second item wanting the
            // same slot can be named beside it.
            var owner = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var id in worn.Values)
            {
                if (!w.Items.TryGetValue(id, out var item)) { faults.Add($"People {p[0]}: {id} has no skeleton"); continue; }
                foreach (var s in Wardrobe.Pieces(item))
                    if (owner.TryGetValue(s.Name, out var other)) faults.Add($"People {p[0]}: {id} and {other} both fill {s.Name}");
                    else owner[s.Name] = id;
            }
        }
        // A default of 0 stands for no item and is left out; each other id must have a skeleton
        // with at least one worn piece, or the slot would look empty.
        foreach (var s in w.Slots)
            foreach (var id in s[3].Split('&').Where(x => x != "0"))
            {
                if (!w.Items.TryGetValue(id, out var item)) faults.Add($"Slot {s[0]} default {id} has no skeleton");
                else if (!Wardrobe.Pieces(item).Any()) faults.Add($"Slot {s[0]} default {id} wears nothing");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
