/*
 * Maps cultures and POSIX locale names to the platform's language numbers. Both routes end in
 * FromCulture: Current passes it the UI culture unless a value has been set, and FromPosixLocale
 * first rewrites its text into a culture name. Whatever cannot be matched becomes Unknown instead
 * of an exception. The set value is static, so it holds for the whole process until ResetToSystem
 * clears it.
 */
using System.Globalization;

namespace Mirelle.Engine.Localization;

/// <summary>The platform's system-language numbers.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    /// <summary>
    /// The culture mapping gives 40 or 41 for Chinese texts, never the general Chinese = 6, so
    /// callers that compare languages must expect the split values.
    /// </summary>
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

public static class SystemLanguages
{
    /// <summary>
    /// Null means no language was set and Current follows the culture.
    /// </summary>
    private static SystemLanguage? _override;

    /// <summary>The language of the OS user interface culture; tests and the desktop may set it.</summary>
    public static SystemLanguage Current
    {
        // The culture is looked up on each read, not cached, so a later change of CurrentUICulture
        // shows up here while no override is set.
        get => _override ?? FromCulture(CultureInfo.CurrentUICulture);
        set => _override = value;
    }

    public static void ResetToSystem() => _override = null;

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        // The invariant culture has an empty name and so ends here as Unknown.
        if (string.IsNullOrEmpty(name)) return SystemLanguage.Unknown;
        // Chinese is settled before the switch, because its two-letter code is the same for both
        // scripts and the switch has no "zh" case.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // zh-Hant, zh-TW, zh-HK and zh-MO write traditional characters; everything else simplified.
            var n = name.ToLowerInvariant();
            if (n.Contains("hant") || n.EndsWith("-tw") || n.EndsWith("-hk") || n.EndsWith("-mo"))
                return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        // Only the language part counts from here on, so pt-BR and pt-PT both give Portuguese.
        // Several codes may share one number: "nb" and "nn" are both Norwegian, and "sr", "hr" and
        // "bs" are all SerboCroatian.
        return culture.TwoLetterISOLanguageName.ToLowerInvariant() switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" or "iw" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" or "in" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Reads a POSIX locale such as "en_US.UTF-8" or "zh_CN" (LANG / LC_ALL form).</summary>
    public static SystemLanguage FromPosixLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX") return SystemLanguage.Unknown;
        // Drops the encoding and modifier, then uses the hyphen that culture names expect:
        // "en_US.UTF-8" becomes "en-US", and "sr_RS@latin" becomes "sr-RS".
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        try
        {
            // GetCultureInfo throws on a name it rejects, which the catch turns into Unknown.
            return FromCulture(CultureInfo.GetCultureInfo(name));
        }
        catch (CultureNotFoundException)
        {
            return SystemLanguage.Unknown;
        }
    }
}
