using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Localization;

namespace Mirelle.Game;

/// <summary>A look as a short text code to share: "MRL-" and URL-safe base64 of a version byte, the skin colour,
/// one value per slot 2..16 (0 empty, odd = the slot's own item number, even = any other item id) and a
/// CRC-16 of all before it. Anything that is not exactly that, or names items this game does not have, is refused.</summary>
public static class OutfitCode
{
    public const string Prefix = "MRL-";
    public const int Version = 1;
    public const int FirstSlot = 2, LastSlot = 16;

    public const string TermCopied = "7622", TermWorn = "7623", TermWornLocked = "7624", TermBad = "7625", TermEmpty = "7626";

    // Item ids are 149, then the slot in two digits, then a four-digit number.
    private static int SlotBase(int slot) => 149_000_000 + slot * 10_000;

    public static string Encode(IReadOnlyDictionary<int, int> outfit)
    {
        var bytes = new List<byte> { Version };
        WriteVarint(bytes, (uint)Math.Max(0, outfit.TryGetValue(1, out var skin) ? skin : 0));
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            int id = outfit.TryGetValue(slot, out var v) ? v : -1;
            uint value = id <= 0 ? 0
                : id > SlotBase(slot) && id < SlotBase(slot) + 10_000 ? (uint)(id - SlotBase(slot)) * 2 + 1
                : (uint)id * 2;
            WriteVarint(bytes, value);
        }
        ushort crc = Crc16(bytes);
        bytes.Add((byte)(crc >> 8));
        bytes.Add((byte)crc);
        return Prefix + Convert.ToBase64String(bytes.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The outfit a code carries (slot 1 = skin, -1 = empty), or null with the reason in <paramref name="why"/>.</summary>
    public static Dictionary<int, int>? Decode(string? text, out string why)
    {
        why = "";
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
        if (bytes[0] != Version) { why = $"version {bytes[0]}"; return null; }
        int at = 1;
        var outfit = new Dictionary<int, int>();
        if (!ReadVarint(bytes, end, ref at, out var skin) || skin > int.MaxValue) { why = "broken skin"; return null; }
        outfit[1] = (int)skin;
        for (int slot = FirstSlot; slot <= LastSlot; slot++)
        {
            if (!ReadVarint(bytes, end, ref at, out var v) || v / 2 > int.MaxValue) { why = $"broken slot {slot}"; return null; }
            outfit[slot] = v == 0 ? -1 : (v & 1) == 1 ? SlotBase(slot) + (int)(v / 2) : (int)(v / 2);
        }
        if (at != end) { why = "trailing bytes"; return null; }
        return outfit;
    }

    /// <summary>Checks a decoded outfit against the tables: a known skin colour, and in each slot an item of that slot.</summary>
    public static bool Fits(IReadOnlyDictionary<int, int> outfit, out string why)
    {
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
    public static Dictionary<int, int>? Apply(string? code, IReadOnlyDictionary<int, int> current, out int locked, out string why)
    {
        locked = 0;
        var outfit = Decode(code, out why);
        if (outfit == null || !Fits(outfit, out why)) return null;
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
        var map = dd.GetSpine()?.spineData.DressBodyDataDic ?? dd.MainBodyDataDic;
        var code = Encode(map);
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
        var look = Apply(text, current, out int locked, out var why);
        if (look == null)
        {
            Log.Info($"outfit code refused ({why})");
            tools.ShowToastTip(ToastType.LangID, TermBad);
            return false;
        }
        if (spine != null)
        {
            spine.spineData.InitBodyData(look);
            spine.DressBody();
        }
        else
        {
            dd.MainBodyDataDic = look;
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
