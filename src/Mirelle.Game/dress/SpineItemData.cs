using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The outfit one character rig wears: slot → item (−1 = nothing, slot 1 = skin colour id), in insertion order.</summary>
public sealed class SpineItemData
{
    /// <summary>The outfit string the rig was set up from.</summary>
    public string dressStr = "";

    public Dictionary<int, int> DressBodyDataDic = new();

    public int GetDressItemID(int type) => DressBodyDataDic.TryGetValue(type, out var id) ? id : -1;

    public void PutDressIDForType(int type, int id) => DressBodyDataDic[type] = id;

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
        DressBodyDataDic[slot] = id;
    }

    public void InitBodyData() => InitBodyData(dressStr);

    public void InitBodyData(string dress)
    {
        var pairs = DressText.ParseOutfit(dress, "outfit");
        DressBodyDataDic.Clear();
        foreach (var p in pairs) DressBodyDataDic[p.Key] = p.Value;
    }

    public void InitBodyData(Dictionary<int, int> dic)
    {
        if (ReferenceEquals(dic, DressBodyDataDic)) return;
        DressBodyDataDic.Clear();
        foreach (var p in dic) DressBodyDataDic[p.Key] = p.Value;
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
