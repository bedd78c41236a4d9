using System.Collections;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>An on-screen character: a body skeleton drawn in the UI that wears clothing items (small skeletons whose
/// setup attachments are copied onto same-named body slots), takes a skin tint and plays idle loops and actions.</summary>
public sealed class SpinePeoPleItem : UiItemBase
{
    public Transform trans;
    public Material mat;
    public SkeletonData playerData;
    public Skeleton _Skeleton;
    public SkeletonGraphic _SkeletonGraphic;
    /// <summary>The resting animation (<c>MoveAnime</c> row); −1 until first set.</summary>
    public int defaultAnimationid = -1;
    public int roleid;
    /// <summary>The outfit the rig wears.</summary>
    public SpineItemData spineData = new();
    /// <summary>The outfit-change sparkle; null when the effect is not in the content.</summary>
    public SceneObject? effectpar;
    public bool isguanghuanplay;
    public Color outColor = Color.White;

    private readonly List<Slot> bodySlots = new();
    private readonly HashSet<string> bodySlotNames = new();
    public readonly Dictionary<string, Slot> m_Slot = new();
    /// <summary>Attachments hidden by a covering garment, by slot name (null = the slot was empty), for restoring.</summary>
    public readonly Dictionary<string, Attachment?> slotUnload = new();
    public readonly Dictionary<int, SkeletonData> skeletonDict = new();
    public readonly string[] lsts_body = { "lsts_armR_up", "lsts_armR_down", "lsts_armL_up", "lsts_armL_down" };
    public Dictionary<string, ClashEquipExcelItem>? ClashTable;

    // The outfit-change sparkle: its size and height above the rig's origin (her waist), and how long it shows.
    private const float SparkleScale = 120, SparkleHeight = 226, SparkleTime = 1.5f;
    // What a live waits for an action that is not a static pose (or has no row), in seconds.
    private const float LiveActionWait = 2;

    private static readonly string[] HandSlots = { "handR3", "handR4", "handR2", "handR1", "handL4", "handL3", "handL2", "handL1", "handL5" };

    // Clash checks already waiting for the next frame: one per slot name does the same work as many.
    private readonly HashSet<string> pendingWear = new();
    private readonly Action<TrackEntry> returnHandler;
    private Routine? sparkle;

    /// <summary>Builds the character from body skeleton <paramref name="id"/> under <paramref name="trans"/>.</summary>
    public SpinePeoPleItem(Transform trans, int id)
    {
        returnHandler = AniMationCallBack;
        this.trans = trans;
        playerData = UiManager.instance.LoadSpine(id)
            ?? throw new InvalidOperationException($"character skeleton {id} is not in the content");
        mat = EaseUse.LoadMat(SpineFolder(id)) ?? Material.Default;
        _SkeletonGraphic = SkeletonGraphic.Create(playerData, mat, trans, id.ToString());
        Init(_SkeletonGraphic.SceneObject);
        _Skeleton = _SkeletonGraphic.Skeleton!;

        effectpar = UiManager.instance.LoadItem(DressAssetsPath.HuanzhuangEffect, obj!.Transform);
        if (effectpar != null)
        {
            effectpar.Transform.LocalScale = new Vector3(SparkleScale);
            var p = effectpar.Transform.LocalPosition;
            effectpar.Transform.LocalPosition = new Vector3(0, SparkleHeight, p.Z);
            effectpar.SetActive(false);
        }
        isguanghuanplay = false;
    }

    private static string SpineFolder(int id) => "Assets/Brivo/DynamicAssets/spine/" + id + "/";

    public AnimationState AnimationState => _SkeletonGraphic.AnimationState!;

    /// <summary>The skin slots: the base body's slots with a setup attachment, then the hand poses. Tinted, never cleared.</summary>
    public List<Slot> BodySlots
    {
        get
        {
            if (bodySlots.Count == 0) FillBodySlots();
            return bodySlots;
        }
    }

    private void FillBodySlots()
    {
        var baseData = UiManager.instance.LoadSpine(DressAssetsPath.DefaultSpineID) ?? playerData;
        foreach (var sd in baseData.Slots)
            if (sd.AttachmentName != null) AddBodySlot(sd.Name);
        foreach (var name in HandSlots) AddBodySlot(name);
    }

    private void AddBodySlot(string name)
    {
        if (!bodySlotNames.Add(name)) return;
        var s = GetSlot(name);
        if (s == null)
        {
            Log.Error($"character {playerData.Name}: no skin slot \"{name}\"");
            return;
        }
        bodySlots.Add(s);
    }

    public Slot? GetSlot(string slotName)
    {
        if (m_Slot.TryGetValue(slotName, out var s)) return s;
        s = _Skeleton.FindSlot(slotName);
        if (s != null) m_Slot[slotName] = s;
        return s;
    }

    public Dictionary<int, int> GetSpineDressData() => spineData.DressBodyDataDic;

    /// <summary>Sets up the outfit map from a <c>People</c> row and plays the resting animation; does not redraw.</summary>
    public void InitData(int peopleID, int defaultaniid)
    {
        roleid = peopleID;
        var row = People(peopleID);
        if (row == null) return;
        spineData.dressStr = row.InitialDressUp;
        spineData.InitBodyData();
        SetAnimation(defaultaniid == -1 ? row.DefaultMoveAnine : defaultaniid, true);
    }

    private static PeopleExcelItem? People(int id)
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(id);
        if (row == null) Log.Error($"character: no People row {id}");
        return row;
    }

    /// <summary>Puts a whole suit straight on the skeleton (no layering, clash or tint; the outfit map is untouched).</summary>
    public void SetSpine(int id)
    {
        roleid = id;
        var row = People(id);
        if (row == null) return;
        var pairs = DressText.ParseOutfit(row.InitialDressUp, $"People row {id} InitialDressUp");
        for (int i = 1; i < pairs.Count; i++)
        {
            if (pairs[i].Value == -1) continue;
            var data = ItemData(pairs[i].Value);
            if (data == null) continue;
            foreach (var sd in data.Slots)
            {
                if (sd.AttachmentName == null) continue;
                var att = data.DefaultSkin.GetAttachment(sd.Index, sd.AttachmentName);
                var slot = GetSlot(sd.Name);
                if (att != null && slot != null) { slot.Attachment = att; slot.Recolour = default; }
            }
        }
        SetAnimation(row.DefaultMoveAnine, false);
    }

    /// <summary>Redraws the character from the outfit map, starting from a cleared skeleton.</summary>
    public void DressBody()
    {
        ClearAllSlot();
        foreach (var p in spineData.DressBodyDataDic)
        {
            if (p.Value == -1) continue;
            if (p.Key == (int)BigEquipType.Body) SetColor(p.Value);
            else WearOnForDress(p.Value, true);
        }
    }

    /// <summary>Dresses a whole suit (a <c>People</c> row) into the outfit map, redraws and plays the row's action.</summary>
    public void DressBody(int suitID)
    {
        var row = People(suitID);
        if (row == null) return;
        spineData.InitBodyData(row.InitialDressUp);
        DressBody();
        SetAnimation(row.DefaultMoveAnine, false);
    }

    public void ClearAllSlotData()
    {
        ClearAllSlot();
        spineData.InitBodyData();
    }

    /// <summary>Empties every slot that is not skin.</summary>
    public void ClearAllSlot()
    {
        _ = BodySlots;
        foreach (var sd in playerData.Slots)
        {
            if (bodySlotNames.Contains(sd.Name)) continue;
            var s = GetSlot(sd.Name);
            if (s != null) { s.Attachment = null; s.Recolour = default; }
        }
    }

    public void TakeOn(int id, bool isSave)
    {
        TakeOffClash(id);
        WearOnForDress(id, true);
        CoatSpecialCallBack(id);
        if (isSave) spineData.PutDressItemID(id, id);
    }

    /// <summary>Takes an item off and dresses its slot's default items, so such a slot is never bare.</summary>
    public void TakeOff(int id)
    {
        if (!TakeOffForDress(id)) return;
        InitDefaultDress(GlobalExcelData.dressUpExcelData.GetSlotID(id));
    }

    /// <summary>Takes off what is worn in the slots that item <paramref name="id"/>'s slot clears.</summary>
    public void TakeOffClash(int id)
    {
        int s = GlobalExcelData.dressUpExcelData.GetSlotID(id);
        if (s == 0) return;
        foreach (var c in spineData.GetClashID(s))
        {
            if (c == -1) continue;
            TakeOffForDress(c);
            spineData.PutDressItemID(c, -1);
        }
    }

    private SkeletonData? ItemData(int id)
    {
        if (skeletonDict.TryGetValue(id, out var d)) return d;
        d = UiManager.instance.LoadSpine(id);
        if (d != null) skeletonDict[id] = d;
        return d;
    }

    /// <summary>Copies item <paramref name="skeletonPth"/>'s setup attachments onto the same-named slots; with
    /// <paramref name="isClash"/>, garments listed in <c>ClashEquip</c> hide what they cover one frame later.</summary>
    public void WearOnForDress(int skeletonPth, bool isClash)
    {
        ClashTable ??= GlobalExcelData.clashExcelData.itemDic;
        var data = ItemData(skeletonPth);
        if (data == null) return;
        var slots = data.Slots;
        var recolour = GlobalExcelData.itemColourExcelData.GetRecolour(skeletonPth, spineData.GetVariant(skeletonPth));
        for (int i = 0; i < slots.Count; i++)
        {
            var sd = slots[i];
            if (sd.AttachmentName == null) continue;
            var slot = GetSlot(sd.Name);
            if (slot != null)
            {
                slot.Attachment = data.DefaultSkin.GetAttachment(sd.Index, sd.AttachmentName);
                slot.Recolour = recolour;
            }
            if (isClash && ClashTable.ContainsKey(sd.Name) && pendingWear.Add(sd.Name))
            {
                var root = GameMain.instance;
                if (root != null && root.IsAlive) root.StartRoutine(WaitWear(sd.Name));
                else pendingWear.Remove(sd.Name);
            }
        }
    }

    /// <summary>Draws worn item <paramref name="dressID"/> in colourway <paramref name="variant"/> (0 = its own) and
    /// records it; covered pieces keep the colourway for when they show again. False when the item is not worn.</summary>
    public bool SetVariant(int dressID, int variant)
    {
        int slotId = GlobalExcelData.dressUpExcelData.GetSlotID(dressID);
        if (slotId == 0 || spineData.GetDressItemID(slotId) != dressID) return false;
        spineData.SetVariant(dressID, variant);
        ApplyVariant(dressID);
        return true;
    }

    /// <summary>Sets the recolour of the item's slots from its recorded colourway, leaving attachments alone.</summary>
    public void ApplyVariant(int dressID)
    {
        var data = ItemData(dressID);
        if (data == null) return;
        var recolour = GlobalExcelData.itemColourExcelData.GetRecolour(dressID, spineData.GetVariant(dressID));
        foreach (var sd in data.Slots)
        {
            if (sd.AttachmentName == null) continue;
            var slot = GetSlot(sd.Name);
            if (slot != null) slot.Recolour = recolour;
        }
    }

    private IEnumerator WaitWear(string slotName)
    {
        yield return null;
        pendingWear.Remove(slotName);
        if (obj == null || !obj.IsAlive || ClashTable == null || !ClashTable.TryGetValue(slotName, out var r)) yield break;
        bool hide = r.equipped == "null";
        if (!hide)
        {
            var eq = GetSlot(r.equipped);
            if (eq == null)
            {
                Log.Error($"ClashEquip row \"{r.id}\": the character has no slot \"{r.equipped}\"");
                yield break;
            }
            hide = eq.Attachment != null;
        }
        if (!hide) yield break;
        foreach (var n in r.unload.Split('#'))
        {
            var s = GetSlot(n);
            if (s == null) continue;
            slotUnload[n] = s.Attachment;
            s.Attachment = null;
        }
    }

    /// <summary>Clears item <paramref name="skeletonPth"/>'s slots and its outfit entry; false when the item has no
    /// skeleton (then nothing changes).</summary>
    public bool TakeOffForDress(int skeletonPth)
    {
        var data = ItemData(skeletonPth);
        if (data == null) return false;
        foreach (var sd in data.Slots)
        {
            if (sd.AttachmentName == null) continue;
            var slot = GetSlot(sd.Name);
            if (slot != null) { slot.Attachment = null; slot.Recolour = default; }
            if (sd.Name == "coat_body" && GetSlot("lsts_body")?.Attachment != null)
            {
                foreach (var n in lsts_body)
                    if (slotUnload.TryGetValue(n, out var stored))
                    {
                        var s = GetSlot(n);
                        if (s != null) s.Attachment = stored;
                    }
            }
        }
        spineData.PutDressItemID(skeletonPth, -1);
        return true;
    }

    /// <summary>Wears the default items of a slot (no clash rule) and records each in its own slot.</summary>
    public void InitDefaultDress(int slotID)
    {
        var ids = DressText.ParseIds(GlobalExcelData.slotExcelData.GetDefaultItem(slotID), '&', $"Slot row {slotID} DefaultItem");
        foreach (var id in ids)
        {
            if (id == 0) continue;
            WearOnForDress(id, false);
            int slot = GlobalExcelData.dressUpExcelData.GetSlotID(id);
            if (slot != 0) spineData.PutDressIDForType(slot, id);
        }
    }

    private bool IsEmpty(BigEquipType t) => spineData.GetDressItemID((int)t) == -1;

    /// <summary>A coat needs a shirt, a shirt needs trousers or a skirt, trousers and skirts need a shirt.</summary>
    public void CoatSpecialCallBack(int id)
    {
        switch ((BigEquipType)GlobalExcelData.dressUpExcelData.GetSlotID(id))
        {
            case BigEquipType.Coat:
                if (IsEmpty(BigEquipType.Shirt)) InitDefaultDress((int)BigEquipType.Shirt);
                ShirtRule();
                break;
            case BigEquipType.Shirt:
                ShirtRule();
                break;
            case BigEquipType.Pants:
            case BigEquipType.Skirt:
                if (IsEmpty(BigEquipType.Shirt)) InitDefaultDress((int)BigEquipType.Shirt);
                break;
        }
    }

    private void ShirtRule()
    {
        if (IsEmpty(BigEquipType.Pants) && IsEmpty(BigEquipType.Skirt)) InitDefaultDress((int)BigEquipType.Pants);
    }

    /// <summary>Tints the skin slots with <c>Color</c> row <paramref name="colorID"/>.</summary>
    public void SetColor(int colorID)
    {
        var text = GlobalExcelData.colorExcelData.GetColor(colorID);
        if (text == null)
        {
            Log.Warning($"character: no skin colour {colorID}");
            return;
        }
        if (!Color.TryParseHex("#" + text, out var c))
            throw new ConfigTableException($"Color row {colorID}: \"{text}\" is not a colour");
        outColor = c;
        foreach (var s in BodySlots) s.SetColor(c.R, c.G, c.B, c.A);
    }

    public void SetColorData(int colorID) => spineData.PutDressIDForType((int)BigEquipType.Body, colorID);

    public void SetScale(float scale, bool needani, float anitime)
    {
        if (obj == null || !obj.IsAlive) return;
        if (needani) obj.Transform.ScaleTo(scale, anitime);
        else obj.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Plays a resting animation (<paramref name="setdefault"/>, or the first one) or a one-off action that
    /// returns to the resting one. An action does not interrupt another action: then false.</summary>
    public bool SetAnimation(int AnimeId, bool setdefault)
    {
        var r = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(AnimeId);
        if (r == null)
        {
            Log.Warning($"character: no MoveAnime row {AnimeId}");
            return false;
        }
        var state = AnimationState;
        var cur = state.GetCurrent(0);
        if (defaultAnimationid == -1 || setdefault)
        {
            defaultAnimationid = AnimeId;
            if (cur != null) cur.Complete -= returnHandler;
            state.SetAnimation(0, r.MoveAnimeID, r.IsLoop);
            return true;
        }
        var d = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(defaultAnimationid);
        if (d == null || cur == null || cur.AnimationName != d.MoveAnimeID) return false;
        if (_SkeletonGraphic.SkeletonData?.FindAnimation(r.MoveAnimeID) == null)
        {
            Log.Warning($"character {playerData.Name}: no animation \"{r.MoveAnimeID}\" (MoveAnime row {AnimeId})");
            return false;
        }
        cur.Complete -= returnHandler;
        var entry = state.SetAnimation(0, r.MoveAnimeID, r.IsLoop);
        if (entry == null) return false;
        entry.Complete += returnHandler;
        return true;
    }

    private void AniMationCallBack(TrackEntry trackEntry)
    {
        trackEntry.Complete -= returnHandler;
        var d = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(defaultAnimationid);
        if (d == null || trackEntry.AnimationName == d.MoveAnimeID) return;
        AnimationState.SetAnimation(0, d.MoveAnimeID, d.IsLoop);
    }

    /// <summary>Plays an action of the live on track 0; returns how long the live should wait for it.</summary>
    public float SetAnimationForLive(int AnimeId, bool isStatic, bool isLoop)
    {
        var r = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(AnimeId);
        if (r == null)
        {
            Log.Warning($"character: no MoveAnime row {AnimeId}");
            return isStatic ? 0 : LiveActionWait;
        }
        var cur = AnimationState.GetCurrent(0);
        if (cur != null) cur.Complete -= returnHandler;
        var entry = AnimationState.SetAnimation(0, r.MoveAnimeID, isLoop);
        if (!isStatic) return LiveActionWait;
        return entry?.Duration ?? 0;
    }

    /// <summary>Shows the outfit-change sparkle for 1.5 s; a call while it shows changes nothing.</summary>
    public void PlayGuanghuan()
    {
        if (isguanghuanplay) return;
        isguanghuanplay = true;
        effectpar?.SetActive(true);
        var host = GameOnlyTime.instance;
        if (host != null && host.IsAlive) sparkle = host.StartRoutine(SparkleTimer());
    }

    /// <summary>The running sparkle timer, if any.</summary>
    public Routine? SparkleRoutine => sparkle;

    private IEnumerator SparkleTimer()
    {
        yield return Wait.Seconds(SparkleTime);
        if (effectpar != null && effectpar.IsAlive) effectpar.SetActive(false);
        isguanghuanplay = false;
        sparkle = null;
    }
}
