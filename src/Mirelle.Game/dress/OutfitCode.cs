using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Localization;

namespace Mirelle.Game;

/// <summary>A look as a short text code to share: "MRL-" and URL-safe base64 of a version byte, the skin colour,
/// one value per slot 2..16 (0 empty, odd = the slot's own item number, even = any other item id) and a
/// CRC-16 of all before it. A look with colourways is version 2: after the slots, a mask of the slots whose item
/// wears a colourway (bit 0 = slot 2) and that colourway for each, in slot order; a look in its own colours stays
/// version 1, so its code reads as before. Anything that is not exactly that, or names items or colourways this
/// game does not have, is refused.</summary>
public static class OutfitCode
{
    public const string Prefix = "MRL-";
    public const int Version = 1, VersionWithColourways = 2;
    public const int FirstSlot = 2, LastSlot = 16;

    public const string TermCopied = "7622", TermWorn = "7623", TermWornLocked = "7624", TermBad = "7625", TermEmpty = "7626";

    // Item ids are 149, then the slot in two digits, then a four-digit number.
    private static int SlotBase(int slot) => 149_000_000 + slot * 10_000;

    public static string Encode(IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int>? colourways = null)
    {
        uint mask = 0;
        var chosen = new List<uint>();
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            int id = outfit.TryGetValue(slot, out var v) ? v : -1;
            if (id > 0 && colourways != null && colourways.TryGetValue(id, out var c) && c > 0)
            {
                mask |= 1u << (slot - FirstSlot);
                chosen.Add((uint)c);
            }
        }
        var bytes = new List<byte> { (byte)(mask == 0 ? Version : VersionWithColourways) };
        WriteVarint(bytes, (uint)Math.Max(0, outfit.TryGetValue(1, out var skin) ? skin : 0));
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            int id = outfit.TryGetValue(slot, out var v) ? v : -1;
            uint value = id <= 0 ? 0
                : id > SlotBase(slot) && id < SlotBase(slot) + 10_000 ? (uint)(id - SlotBase(slot)) * 2 + 1
                : (uint)id * 2;
            WriteVarint(bytes, value);
        }
        if (mask != 0)
        {
            WriteVarint(bytes, mask);
            foreach (var c in chosen) WriteVarint(bytes, c);
        }
        ushort crc = Crc16(bytes);
        bytes.Add((byte)(crc >> 8));
        bytes.Add((byte)crc);
        return Prefix + Convert.ToBase64String(bytes.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The outfit a code carries (slot 1 = skin, -1 = empty), or null with the reason in <paramref name="why"/>.</summary>
    public static Dictionary<int, int>? Decode(string? text, out string why) => Decode(text, out _, out why);

    /// <summary>The outfit a code carries and the colourways of its items (item → colourway, none for a version 1 code).</summary>
    public static Dictionary<int, int>? Decode(string? text, out Dictionary<int, int> colourways, out string why)
    {
        why = "";
        colourways = new Dictionary<int, int>();
        text = (text ?? "").Trim();
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) { why = "not an outfit code"; return null; }
        var body = text[Prefix.Length..];
        if (body.Length is 0 or > 200) { why = "wrong length"; return null; }
        byte[] bytes;
        try
        {
            var b64 = body.Replace('-', '+').Replace('_', '/');
            bytes = Convert.FromBase64String(b64 + new string('=', (4 - b64.Length % 4) % 4));
        }
        catch (FormatException) { why = "not base64"; return null; }
        if (bytes.Length < 4) { why = "too short"; return null; }
        int end = bytes.Length - 2;
        if (Crc16(bytes.AsSpan(0, end)) != (ushort)(bytes[end] << 8 | bytes[end + 1])) { why = "checksum does not match"; return null; }
        if (bytes[0] is not (Version or VersionWithColourways)) { why = $"version {bytes[0]}"; return null; }
        int at = 1;
        var outfit = new Dictionary<int, int>();
        if (!ReadVarint(bytes, end, ref at, out var skin) || skin > int.MaxValue) { why = "broken skin"; return null; }
        outfit[1] = (int)skin;
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            if (!ReadVarint(bytes, end, ref at, out var v) || v / 2 > int.MaxValue) { why = $"broken slot {slot}"; return null; }
            outfit[slot] = v == 0 ? -1 : (v & 1) == 1 ? SlotBase(slot) + (int)(v / 2) : (int)(v / 2);
        }
        if (bytes[0] == VersionWithColourways)
        {
            if (!ReadVarint(bytes, end, ref at, out var mask) || mask == 0 || mask >> (LastSlot - FirstSlot + 1) != 0) { why = "broken colourway mask"; return null; }
            for (int slot = FirstSlot; slot <= LastSlot; slot++)
            {
                if ((mask & 1u << (slot - FirstSlot)) == 0) continue;
                if (!ReadVarint(bytes, end, ref at, out var c) || c == 0 || c > int.MaxValue) { why = $"broken colourway in slot {slot}"; return null; }
                if (outfit[slot] == -1) { why = $"a colourway for empty slot {slot}"; return null; }
                colourways[outfit[slot]] = (int)c;
            }
        }
        if (at != end) { why = "trailing bytes"; return null; }
        return outfit;
    }

    /// <summary>Checks a decoded outfit against the tables: a known skin colour, and in each slot an item of that slot.</summary>
    public static bool Fits(IReadOnlyDictionary<int, int> outfit, out string why) => Fits(outfit, null, out why);

    /// <summary>As <see cref="Fits(IReadOnlyDictionary{int, int}, out string)"/>, and every colourway within its item's palette.</summary>
    public static bool Fits(IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int>? colourways, out string why)
    {
        if (colourways != null)
            foreach (var p in colourways)
                if (p.Value >= GlobalExcelData.itemColourExcelData.GetCount(p.Key))
                {
                    why = $"item {p.Key} has no colourway {p.Value}";
                    return false;
                }
        why = "";
        var colors = GlobalExcelData.colorExcelData.items ?? Array.Empty<ColorExcelItem>();
        if (!colors.Any(c => c.id == outfit[1])) { why = $"unknown skin colour {outfit[1]}"; return false; }
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            int id = outfit[slot];
            if (id == -1) continue;
            var row = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(id);
            if (row == null || row.SlotID != slot) { why = $"item {id} does not fit slot {slot}"; return false; }
        }
        return true;
    }

    /// <summary>True when the player may wear the item now: unlocked, or shown in the grid and free (VIP items for a VIP;
    /// every shown item with ads off, as the grid has it).</summary>
    public static bool Wearable(int id)
    {
        if (DressData.Instance.GetUnlockID(id)) return true;
        var row = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(id);
        if (row == null || row.Show != 1) return false;
        if (!GameConfig.haveAd) return true;
        return row.UnlockType == 0 || (row.UnlockType == 2 && SubscriptionData.isVip);
    }

    /// <summary>The look <paramref name="code"/> carries laid over <paramref name="current"/>: the skin and every
    /// wearable item (and the code's empty slots); a locked item leaves its slot as it is and is counted.</summary>
    public static Dictionary<int, int>? Apply(string? code, IReadOnlyDictionary<int, int> current, out int locked, out string why) =>
        Apply(code, current, out _, out locked, out why);

    /// <summary>As above, with the colourways the code gives its items (<paramref name="colourways"/>: item → colourway).</summary>
    public static Dictionary<int, int>? Apply(string? code, IReadOnlyDictionary<int, int> current, out Dictionary<int, int> colourways,
                                              out int locked, out string why)
    {
        locked = 0;
        var outfit = Decode(code, out colourways, out why);
        if (outfit == null || !Fits(outfit, colourways, out why)) return null;
        var result = new Dictionary<int, int>(current.ToDictionary(p => p.Key, p => p.Value));
        result[1] = outfit[1];
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            int id = outfit[slot];
            if (id == -1 || Wearable(id)) result[slot] = id;
            else locked++;
        }
        return result;
    }

    // ---- on the dress-up screen

    /// <summary>Copies the look she wears to the clipboard.</summary>
    public static void CopyCurrent()
    {
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        var code = Encode(spine?.spineData.DressBodyDataDic ?? dd.MainBodyDataDic, spine?.spineData.Variants ?? dd.MainBodyVariants);
        Clipboard.SetText(code);
        Log.Info($"outfit code copied: {code}");
        DressTools.Instance.ShowToastTip(ToastType.LangID, TermCopied);
    }

    /// <summary>Wears the code on the clipboard; a bad one changes nothing and says so.</summary>
    public static bool PasteToCurrent()
    {
        var text = Clipboard.GetText().Trim();
        var tools = DressTools.Instance;
        if (text.Length == 0) { tools.ShowToastTip(ToastType.LangID, TermEmpty); return false; }
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        var current = spine?.spineData.DressBodyDataDic ?? dd.MainBodyDataDic;
        var look = Apply(text, current, out var colourways, out int locked, out var why);
        if (look == null)
        {
            Log.Info($"outfit code refused ({why})");
            tools.ShowToastTip(ToastType.LangID, TermBad);
            return false;
        }
        // The code's items take its colourways (their own where it gives none); slots it left alone keep theirs.
        // Items no longer worn drop out when the rig takes the outfit.
        var variants = new Dictionary<int, int>(spine?.spineData.Variants ?? dd.MainBodyVariants);
        foreach (var p in Decode(text, out _) ?? new Dictionary<int, int>())
            if (p.Key != 1 && p.Value > 0) variants.Remove(p.Value);
        foreach (var p in colourways) variants[p.Key] = p.Value;
        if (spine != null)
        {
            spine.spineData.InitBodyData(look, variants);
            spine.DressBody();
        }
        else
        {
            dd.MainBodyDataDic = look;
            dd.MainBodyVariants = variants;
        }
        dd.UpdateDressItemSelect();
        SoundHelper.Ins.PlaySound("change_dressup", SoundType.Effect, 1);
        tools.ShowToastTip(ToastType.Text, locked == 0
            ? LocalizationManager.GetTranslation(TermWorn)
            : string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTranslation(TermWornLocked), locked));
        return true;
    }

    private static void WriteVarint(List<byte> to, uint v)
    {
        while (v >= 0x80) { to.Add((byte)(v | 0x80)); v >>= 7; }
        to.Add((byte)v);
    }

    private static bool ReadVarint(byte[] from, int end, ref int at, out uint v)
    {
        v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= end) return false;
            byte b = from[at++];
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    private static ushort Crc16(IReadOnlyList<byte> data) => Crc16(data is byte[] a ? a : data.ToArray());

    private static ushort Crc16(ReadOnlySpan<byte> data)
    {
        ushort crc = 0xFFFF;
        foreach (var b in data)
        {
            crc ^= (ushort)(b << 8);
            for (int i = 0; i < 8; i++) crc = (crc & 0x8000) != 0 ? (ushort)(crc << 1 ^ 0x1021) : (ushort)(crc << 1);
        }
        return crc;
    }
}
