using System.Globalization;

namespace Mirelle.Game;

/// <summary>Parses the id lists of the tables (outfits, slot lists, action lists). Anything that is not a decimal
/// 32-bit integer is a configuration error that names the text and where it came from.</summary>
public static class DressText
{
    /// <summary>"slot_item&amp;slot_item…" in string order; −1 items are kept. An empty text is an empty outfit.</summary>
    public static List<KeyValuePair<int, int>> ParseOutfit(string? text, string source)
    {
        var list = new List<KeyValuePair<int, int>>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var pair in text.Split('&'))
        {
            var kv = pair.Split('_');
            if (kv.Length != 2)
                throw new ConfigTableException($"{source}: outfit text \"{text}\" has the pair \"{pair}\", expected slot_item");
            int slot = Int(kv[0], text, source), item = Int(kv[1], text, source);
            foreach (var p in list)
                if (p.Key == slot)
                    throw new ConfigTableException($"{source}: outfit text \"{text}\" names slot {slot} twice");
            list.Add(new(slot, item));
        }
        return list;
    }

    /// <summary>Ids joined by <paramref name="separator"/>; an empty text is an empty list.</summary>
    public static List<int> ParseIds(string? text, char separator, string source)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(separator)) list.Add(Int(part, text, source));
        return list;
    }

    private static int Int(string part, string text, string source)
    {
        if (part.Length > 0 && (part[0] == '-' || char.IsAsciiDigit(part[0]))
            && int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            return v;
        throw new ConfigTableException($"{source}: \"{part}\" in \"{text}\" is not a whole number");
    }
}
