// The table's columns, index and getters are written from the table schema at build time; this adds the parsed palettes.
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The colourways an item offers besides its own (row fields <c>Variants</c>: recolour values
/// "hue:sat:val:add" joined by "|"; <c>Swatches</c>: a swatch colour for each colourway, its own first), parsed once
/// as the table is indexed.</summary>
public sealed partial class ItemColourExcelData
{
    private readonly Dictionary<int, (Vector4[] Values, Color[] Swatches)> _palettes = new();

    partial void OnClear() => _palettes.Clear();

    partial void OnRow(ItemColourExcelItem row) => _palettes[row.id] = Parse(row);

    private static (Vector4[], Color[]) Parse(ItemColourExcelItem row)
    {
        var parts = row.Variants.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var values = new Vector4[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var f = parts[i].Split(':');
            if (f.Length != 4 || !F(f[0], out var h) || !F(f[1], out var s) || !F(f[2], out var v) || !F(f[3], out var a) || v <= 0)
                throw new ConfigTableException($"table \"ItemColour\": item {row.id} colourway {i + 1} \"{parts[i]}\" is not hue:sat:val:add");
            values[i] = new Vector4(h, s, v, a);
        }
        var hex = row.Swatches.Split('|', StringSplitOptions.RemoveEmptyEntries);
        if (hex.Length != values.Length + 1)
            throw new ConfigTableException($"table \"ItemColour\": item {row.id} has {values.Length} colourways but {hex.Length} swatches");
        var swatches = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++)
            if (!Color.TryParseHex("#" + hex[i], out swatches[i]))
                throw new ConfigTableException($"table \"ItemColour\": item {row.id} swatch \"{hex[i]}\" is not a colour");
        return (values, swatches);
    }

    private static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>How many colourways item <paramref name="id"/> offers, its own (0) included; 1 = only its own.</summary>
    public int GetCount(int id) => _palettes.TryGetValue(id, out var p) ? p.Values.Length + 1 : 1;

    /// <summary>The recolour values of colourway <paramref name="variant"/>; zero (the art's own colours) for 0 or
    /// any colourway the item does not have.</summary>
    public Vector4 GetRecolour(int id, int variant) =>
        variant > 0 && _palettes.TryGetValue(id, out var p) && variant <= p.Values.Length ? p.Values[variant - 1] : default;

    /// <summary>The swatch colour of a colourway; white when the item has none.</summary>
    public Color GetSwatch(int id, int variant) =>
        _palettes.TryGetValue(id, out var p) && variant >= 0 && variant < p.Swatches.Length ? p.Swatches[variant] : Color.White;
}
