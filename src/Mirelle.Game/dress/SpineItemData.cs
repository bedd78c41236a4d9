using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The outfit one character rig wears: slot → item (−1 = nothing, slot 1 = skin colour id), in insertion order.</summary>
public sealed class SpineItemData
{
    /// <summary>The outfit string the rig was set up from.</summary>
    public string dressStr = "";

    public Dictionary<int, int> DressBodyDataDic = new();

    /// <summary>The colourway chosen for a worn item: item → variant (0 = its own, not stored). An entry lives only
    /// while its item is worn, so taking the item off or wearing another in its slot forgets it.</summary>
    public Dictionary<int, int> Variants = new();

    public int GetDressItemID(int type) => DressBodyDataDic.TryGetValue(type, out var id) ? id : -1;

    public void PutDressIDForType(int type, int id)
    {
        if (DressBodyDataDic.TryGetValue(type, out var old) && old != id) Variants.Remove(old);
        DressBodyDataDic[type] = id;
    }

    /// <summary>The colourway item <paramref name="dressID"/> is drawn in: 0 (its own) unless it is worn and a
    /// variant within its palette was chosen.</summary>
    public int GetVariant(int dressID)
    {
        if (!Variants.TryGetValue(dressID, out var v) || v <= 0) return 0;
        int slot = GlobalExcelData.dressUpExcelData.GetSlotID(dressID);
        if (slot == 0 || GetDressItemID(slot) != dressID) return 0;
        return v < GlobalExcelData.itemColourExcelData.GetCount(dressID) ? v : 0;
    }

    /// <summary>Chooses a colourway for a worn item; 0 or one outside its palette means its own.</summary>
    public void SetVariant(int dressID, int variant)
    {
        if (variant <= 0 || variant >= GlobalExcelData.itemColourExcelData.GetCount(dressID)) Variants.Remove(dressID);
        else Variants[dressID] = variant;
    }

    /// <summary>Takes the chosen colourways of another outfit (only those of items this one wears).</summary>
    public void CopyVariants(IReadOnlyDictionary<int, int> from)
    {
        Variants.Clear();
        foreach (var p in from)
        {
            int slot = GlobalExcelData.dressUpExcelData.GetSlotID(p.Key);
            if (slot != 0 && GetDressItemID(slot) == p.Key && p.Value > 0) Variants[p.Key] = p.Value;
        }
    }

    /// <summary>Sets the slot of item <paramref name="dressID"/> to <paramref name="id"/> (itself to wear, −1 to clear).
    /// An id that is no clothing item has no slot and is not recorded, so no bogus slot reaches the saved outfit.</summary>
    public void PutDressItemID(int dressID, int id)
    {
        int slot = GlobalExcelData.dressUpExcelData.GetSlotID(dressID);
        if (slot == 0)
        {
            Log.Warning($"outfit: {dressID} is not a clothing item; not recorded");
            return;
        }
        PutDressIDForType(slot, id);
    }

    public void InitBodyData() => InitBodyData(dressStr);

    public void InitBodyData(string dress)
    {
        var pairs = DressText.ParseOutfit(dress, "outfit");
        DressBodyDataDic.Clear();
        Variants.Clear();   // a table outfit wears its own colourways
        foreach (var p in pairs) DressBodyDataDic[p.Key] = p.Value;
    }

    public void InitBodyData(Dictionary<int, int> dic)
    {
        if (ReferenceEquals(dic, DressBodyDataDic)) return;
        DressBodyDataDic.Clear();
        foreach (var p in dic) DressBodyDataDic[p.Key] = p.Value;
        PruneVariants();
    }

    private readonly List<int> notWorn = new();

    /// <summary>Drops the colourways of items this outfit does not wear (without allocating: it runs on redraws).</summary>
    private void PruneVariants()
    {
        if (Variants.Count == 0) return;
        notWorn.Clear();
        foreach (var p in Variants)
        {
            int slot = GlobalExcelData.dressUpExcelData.GetSlotID(p.Key);
            if (slot == 0 || GetDressItemID(slot) != p.Key || p.Value <= 0) notWorn.Add(p.Key);
        }
        foreach (var id in notWorn) Variants.Remove(id);
    }

    /// <summary>Takes an outfit and its chosen colourways.</summary>
    public void InitBodyData(Dictionary<int, int> dic, IReadOnlyDictionary<int, int> variants)
    {
        InitBodyData(dic);
        CopyVariants(variants);
    }

    /// <summary>For each slot in <c>Slot</c> row <paramref name="type"/>'s <c>UndressType</c>, in order, the item worn there.</summary>
    public List<int> GetClashID(int type)
    {
        var slots = DressText.ParseIds(GlobalExcelData.slotExcelData.GetUndressType(type), '_', $"Slot row {type} UndressType");
        var result = new List<int>(slots.Count);
        foreach (var s in slots) result.Add(GetDressItemID(s));
        return result;
    }
}
