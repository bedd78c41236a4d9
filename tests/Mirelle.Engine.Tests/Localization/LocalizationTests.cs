/*
 * Exercises LocalizationManager, which finds the text of a term in the current language from two
 * CSV tables, and SystemLanguages, which maps a .NET culture or a POSIX locale name to a
 * SystemLanguage. The manager test is one ordered sequence: the manager is static, and each step
 * relies on the language that the step before it left selected.
 */
using System.Globalization;
using Mirelle.Engine.Localization;

namespace Mirelle.Engine.Tests.Localization;

[Collection("engine")]
public sealed class LocalizationTests
{
    private const string Languages = "name,code,enabled\nChinese,zh,1\nEnglish,en,1\nKlingon,tlh,0\n";
    /// <summary>
    /// The quoted field holds a comma that must not split it, and term 42 has an empty English
    /// field to trigger the fallback.
    /// </summary>
    private const string Terms = "term,zh,en\n1006,换装,Dress Up\n1301,送来钻石,\"sent diamonds, thanks\"\n42,只有中文,\n";

    [Fact]
    public void Texts_follow_the_current_language()
    {
        LocalizationManager.Load(Languages, Terms);
        Assert.Equal(new[] { "Chinese", "English" }, LocalizationManager.GetAllLanguages(true));
        Assert.Equal(3, LocalizationManager.GetAllLanguages(false).Count);
        // No language has been chosen since Load, and the text comes from Chinese, the first one
        // listed.
        Assert.Equal("换装", LocalizationManager.GetTranslation("1006"));

        LocalizationManager.SetLanguageAndCode("English", "English", true, false);
        Assert.Equal("Dress Up", LocalizationManager.GetTranslation("1006"));
        Assert.Equal("sent diamonds, thanks", LocalizationManager.GetTranslation("1301"));
        // a text missing in English falls back to a language that has one; an unknown term shows itself
        Assert.Equal("只有中文", LocalizationManager.GetTranslation("42"));
        Assert.Equal("9999", LocalizationManager.GetTranslation("9999"));
        // a disabled or unknown language leaves the current one
        LocalizationManager.SetLanguageAndCode("Klingon", "Klingon");
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
    }

    /// <summary>
    /// Chinese is split by script (Hans, Hant) or by region (CN, TW), while the other languages map
    /// by their language part whatever the region.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.Unknown)]
    public void OS_cultures_map_to_system_language_numbers(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>
    /// The region separator is an underscore here and an encoding may follow. Names without a known
    /// language give Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void POSIX_locales_map_too(string locale, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguages.FromPosixLocale(locale));
    }
}
