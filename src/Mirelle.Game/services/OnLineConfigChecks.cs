using System.Globalization;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>What the online configuration may say: an entry of a known key whose values the game cannot use (an ad
/// interval of −99999, a switch "maybe", a value of 100 KB) is refused with one line and the built-in default
/// stands; numbers out of range are brought to the nearest usable one, also with a line.</summary>
public static class OnLineConfigChecks
{
    /// <summary>Longer than this, a value is not a configuration.</summary>
    public const int MaxValueLength = 256;

    /// <summary>The values to keep for <paramref name="key"/> (without its version prefix), or null to refuse them.</summary>
    public static string[]? Check(string key, string[] values, string fullKey)
    {
        if (values.Sum(v => v.Length + 1) > MaxValueLength)
            return Refuse(fullKey, $"{values.Sum(v => v.Length + 1)} characters long");
        return key switch
        {
            "ad_interval_forBuyer" or "ad_interval_forNatural" => Numbers(fullKey, values, [(0, 86400), (0, 86400), (0, 86400)]),
            "ABTest" => Numbers(fullKey, values, [(0, 100), (0, 100), (0, 100)]),
            "interstitial_ad_switch" or "ShowIP" => Numbers(fullKey, values, [(0, 1)]),
            _ => values,
        };
    }

    static string[]? Numbers(string key, string[] values, (int Lo, int Hi)[] ranges)
    {
        var kept = (string[])values.Clone();
        for (int i = 0; i < kept.Length && i < ranges.Length; i++)
        {
            if (!int.TryParse(kept[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Refuse(key, $"value {i + 1} is \"{SdkJson.Clip(kept[i])}\", not a whole number");
            var (lo, hi) = ranges[i];
            if (v >= lo && v <= hi) continue;
            int c = Math.Clamp(v, lo, hi);
            Log.Warning($"online configuration: {SdkJson.Clip(key)} value {i + 1} is {v}, outside {lo}..{hi}; using {c}");
            kept[i] = c.ToString(CultureInfo.InvariantCulture);
        }
        return kept;
    }

    static string[]? Refuse(string key, string why)
    {
        Log.Warning($"online configuration: {SdkJson.Clip(key)} is refused ({why}); the built-in value stands");
        return null;
    }
}
