using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The outfit and ownership state of the player: the saved outfit, the owned items, the lists of the open
/// dress-up screen and the solo-live outfit score.</summary>
public sealed class DressData : SingleTon<DressData>
{
    /// <summary>The <c>People</c> row whose outfit a new player starts in.</summary>
    public const int StartPeopleID = 10000;

    public int savePhotoID;
    /// <summary>Camera zoom of the main character: 0 normal, 1 whole body, 2 close-up.</summary>
    public int bodyType;
    public BigEquipType currentOpenGroup = BigEquipType.Hair;
    public DressPanelType PanelType = DressPanelType.Normal;
    public bool isDressShow;
    public List<ITypeItem> TypeList = new();
    public Dictionary<int, int> MainBodyDataDic = new();
    /// <summary>The saved outfit's chosen colourways (item → variant); items not listed wear their own.</summary>
    public Dictionary<int, int> MainBodyVariants = new();
    public List<IDressItem> TargetDressList = new();
    public Dictionary<BigEquipType, List<DressUpExcelItem>> DressItemDataDic = new();
    /// <summary>Owned items in unlock order, no duplicates.</summary>
    public List<int> UnlockList = new();
    public int fansNum;
    public int score;
    /// <summary>The looks the player keeps to wear again (a store key of their own).</summary>
    public readonly LookBook Looks = new();

    /// <summary>The main character (the hub's rig); the hub sets it when it creates the character.</summary>
    public SpinePeoPleItem? MainSpine { get; set; }

    public void Init()
    {
        savePhotoID = Read(DressAssetsPath.SavePhotoID, 0);
        UnlockList = Read(DressAssetsPath.UnlockDressList, new List<int>()).Distinct().ToList();
        MainBodyDataDic = Read(DressAssetsPath.MainBodyData, new Dictionary<int, int>());
        if (MainBodyDataDic.Count == 0) InitBodyData();
        else MendOutfit();
        MainBodyVariants = Read(DressAssetsPath.MainBodyVariants, new Dictionary<int, int>());
        Looks.Load();
    }

    // A key of the wrong type in a broken file reads as the default; the file keeps it until the next write.
    private static T Read<T>(string key, T defaultValue)
    {
        try
        {
            return EaseUse.GetGlobleData(key, defaultValue);
        }
        catch (SaveTypeException e)
        {
            Log.Error($"outfit: {e.Message}; using the default");
            return defaultValue;
        }
    }

    public void InitBodyData()
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(StartPeopleID)
            ?? throw new ConfigTableException($"People row {StartPeopleID} (the starting outfit) is missing");
        MainBodyDataDic.Clear();
        MainBodyVariants.Clear();
        foreach (var p in DressText.ParseOutfit(row.InitialDressUp, $"People row {StartPeopleID} InitialDressUp"))
            MainBodyDataDic[p.Key] = p.Value;
    }

    // An item id the tables do not know (a save from another build, a hand edit) would draw a blank mannequin and stay
    // in the save; each reads as the starting outfit's item of that slot, with a line naming it.
    private void MendOutfit()
    {
        var start = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(StartPeopleID) is { } row
            ? DressText.ParseOutfit(row.InitialDressUp, $"People row {StartPeopleID} InitialDressUp").ToDictionary(p => p.Key, p => p.Value)
            : new Dictionary<int, int>();
        foreach (var (slot, item) in MainBodyDataDic.ToList())
        {
            bool known = slot == (int)BigEquipType.Body
                ? GlobalExcelData.colorExcelData.GetColorExcelItem(item) != null
                : item == -1 || GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(item) != null;
            if (known) continue;
            if (slot < 1 || slot > 16)
            {
                MainBodyDataDic.Remove(slot);
                Log.Warning($"profile: the outfit names slot {slot}, which does not exist; left out");
                continue;
            }
            int fallback = start.TryGetValue(slot, out var v) ? v : -1;
            MainBodyDataDic[slot] = fallback;
            Log.Warning($"profile: the outfit's slot {slot} holds item {item}, which the tables do not have; read as {fallback}");
        }
        foreach (var (slot, item) in start)
            if (!MainBodyDataDic.ContainsKey(slot)) MainBodyDataDic[slot] = item;
    }

    public SpinePeoPleItem? GetSpine() => MainSpine;

    /// <summary>The outfit the main character wears now; the saved one while no character exists.</summary>
    private Dictionary<int, int> MainOutfit() => MainSpine?.spineData.DressBodyDataDic ?? MainBodyDataDic;

    public void Clean()
    {
        TypeList.Clear();
        TargetDressList.Clear();
        DressItemDataDic.Clear();
    }

    public void PutTypeItem(ITypeItem item) => TypeList.Add(item);

    public void SetTypeItemShow(int index, bool isShow)
    {
        if (index < 0 || index >= TypeList.Count) return;
        TypeList[index].SetShow(isShow);
    }

    public void UpdateTypeItem()
    {
        foreach (var t in TypeList) t.UpdateSelect();
    }

    public void UpdateDressItemSelect()
    {
        foreach (var d in TargetDressList) d.UpdateSelect();
        DressPanel.ins?.RefreshColourways();
    }

    /// <summary>Rebuilds the per-category item lists in table order; with the online switch off, IP items are left
    /// out; for a solo live the recommended items come first in each category.</summary>
    public void InitDressItemUIData()
    {
        DressItemDataDic.Clear();
        bool hideIp = FitmentADData.Instance.GetShopIPType() == "0";
        var items = GlobalExcelData.dressUpExcelData.items ?? Array.Empty<DressUpExcelItem>();
        if (PanelType == DressPanelType.OneLive)
        {
            var recommended = LevelDressIds();
            Walk(items, hideIp, d => recommended.Contains(d.id));
            Walk(items, hideIp, d => !recommended.Contains(d.id));
        }
        else
        {
            Walk(items, hideIp, _ => true);
        }
    }

    private void Walk(DressUpExcelItem[] items, bool hideIp, Func<DressUpExcelItem, bool> take)
    {
        foreach (var d in items)
        {
            if (hideIp && d.IPDressup == 1) continue;
            if (!take(d)) continue;
            var key = (BigEquipType)d.SlotID;
            if (!DressItemDataDic.TryGetValue(key, out var list)) DressItemDataDic[key] = list = new List<DressUpExcelItem>();
            list.Add(d);
        }
    }

    /// <summary>The <c>LiveQuest</c> row of the player's solo-live level, or null.</summary>
    public LiveQuestExcelItem? GetLevelItem(bool isReset = false) =>
        GlobalExcelData.liveQuestExcelData.GetLiveQuestExcelItem(PlayerData.OneLevel);

    private List<int> LevelDressIds()
    {
        var level = GetLevelItem(false);
        return level == null ? new List<int>() : DressText.ParseIds(level.DressupID, '_', $"LiveQuest row {level.id} DressupID");
    }

    public bool isBrivo(int dressID) => LevelDressIds().Contains(dressID);

    public int GetDressScore(int dressID) => dressID == -1 ? 0 : GlobalExcelData.dressUpExcelData.GetScore(dressID);

    public int GetMainDicSorce()
    {
        int sum = 0;
        foreach (var p in MainOutfit())
            if (p.Key != (int)BigEquipType.Body) sum += GetDressScore(p.Value);
        return sum;
    }

    /// <summary>The solo-live outfit score: item scores plus 5 per recommended item; also kept in <see cref="score"/>.</summary>
    public int isGameOverSource()
    {
        var recommended = LevelDressIds();
        int total = 0;
        foreach (var p in MainOutfit())
        {
            if (p.Key == (int)BigEquipType.Body) continue;
            total += GetDressScore(p.Value);
            if (recommended.Contains(p.Value)) total += 5;
        }
        score = total;
        return total;
    }

    public bool isGameOver()
    {
        var level = GetLevelItem(false);
        int s = isGameOverSource();
        return level != null && s >= level.Request;
    }

    public void GetDressFans()
    {
        var recommended = LevelDressIds();
        int n = 0;
        foreach (var p in MainOutfit())
            if (p.Key != (int)BigEquipType.Body && p.Value != -1 && recommended.Contains(p.Value)) n++;
        fansNum = 5 + n;
    }

    /// <summary>Gives the main character a random outfit of owned, listed items (the caller redraws her).</summary>
    public void RandomBodyData()
    {
        var spine = MainSpine;
        if (spine == null)
        {
            Log.Warning("outfit: no main character to dress at random");
            return;
        }
        var alwaysSlots = Constants.RandomAlwaysSlots(GameRandom.Range(0, Constants.RandomAlwaysVariants));
        var halfSlots = Constants.RandomHalfChanceSlots;

        var dic = new Dictionary<int, int>();
        int n = spine.spineData.DressBodyDataDic.Count;
        for (int k = 1; k <= n; k++) dic[k] = -1;
        foreach (var slot in alwaysSlots)
        {
            int c = RandomBodyData(slot, false);
            if (dic.ContainsKey(slot)) dic[slot] = c;
        }
        foreach (var slot in halfSlots)
        {
            int c = RandomBodyData(slot, false);
            if (GameRandom.Range(0, 2) == 0 && dic.ContainsKey(slot)) dic[slot] = c;
        }
        spine.spineData.InitBodyData(dic);
        // Now and then a colourway, always one of the item's own palette.
        spine.spineData.Variants.Clear();
        foreach (var id in dic.Values)
        {
            int count = id > 0 ? GlobalExcelData.itemColourExcelData.GetCount(id) : 1;
            if (count > 1 && GameRandom.Range(0, 2) == 0) spine.spineData.SetVariant(id, GameRandom.Range(1, count));
        }
    }

    /// <summary>One random candidate for a slot: a random skin colour for slot 1, else a listed item of the slot the
    /// player owns (free items count as owned), or any listed item with <paramref name="isAll"/>; −1 when there is none.</summary>
    public int RandomBodyData(int type, bool isAll)
    {
        var candidates = new List<int>();
        if (type == (int)BigEquipType.Body)
        {
            foreach (var c in GlobalExcelData.colorExcelData.items ?? Array.Empty<ColorExcelItem>())
                if (c.IsRandomColor) candidates.Add(c.id);
        }
        else
        {
            foreach (var d in GlobalExcelData.dressUpExcelData.items ?? Array.Empty<DressUpExcelItem>())
                if (d.SlotID == type && d.Show == 1 && (isAll || d.UnlockType == 0 || GetUnlockID(d.id))) candidates.Add(d.id);
        }
        if (candidates.Count == 0)
        {
            Log.Warning($"outfit: no random candidate for slot {type}; it stays empty");
            return -1;
        }
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    public void SyscDataForMain()
    {
        var spine = MainSpine;
        if (spine == null) return;
        MainBodyDataDic = new Dictionary<int, int>(spine.spineData.DressBodyDataDic);
        MainBodyVariants = new Dictionary<int, int>(spine.spineData.Variants);
    }

    public void SaveDressBody()
    {
        SyscDataForMain();
        EaseUse.SetGlobleData(DressAssetsPath.MainBodyData, MainBodyDataDic);
        EaseUse.SetGlobleData(DressAssetsPath.MainBodyVariants, MainBodyVariants);
    }

    public void PutUnlockID(int id)
    {
        if (UnlockList.Contains(id)) return;
        UnlockList.Add(id);
        EaseUse.SetGlobleData(DressAssetsPath.UnlockDressList, UnlockList);
    }

    public bool GetUnlockID(int id) => UnlockList.Contains(id);

    /// <summary>Unlocks every item of a suit (a <c>People</c> row), leaving out its skin colour and empty slots.</summary>
    public void SaveSuitID(int suitID)
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(suitID);
        if (row == null)
        {
            Log.Warning($"outfit: no suit {suitID} to unlock");
            return;
        }
        var pairs = DressText.ParseOutfit(row.InitialDressUp, $"People row {suitID} InitialDressUp");
        for (int i = 1; i < pairs.Count; i++)
            if (pairs[i].Value != -1) PutUnlockID(pairs[i].Value);
    }
}
