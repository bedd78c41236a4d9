/*
 * Writes damaged settings, game configuration and profile values to a test world, loads them
 * through the game's own readers, and checks the value that comes out together with the log line
 * that reports it. The settings and configuration tests start a world with Boot off and write a
 * file into its data directory before calling the loader themselves. The profile test needs a
 * booted world, because it overwrites a stored value and then has the profile read again. In each
 * test the bad value must also leave the error log free of entries about it.
 */
using Mirelle.Engine;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Services;

/// <summary>Settings files and the profile read value by value: a bad value keeps its default (or the nearest one
/// that works) with one line naming it, and every other value in the file still counts.</summary>
[Collection("engine")]
public class SettingsFieldTests
{
    /// <summary>
    /// The last column is text the single log line must contain, or null when the file must cause
    /// no line. Reader and expected value meet as boxed objects, so tuple element types have to
    /// agree, hence 2f and (int?)13. The "ads" row keeps its quotes because a bare ads would also
    /// match a path such as ads.bannerHeight.
    /// </summary>
    public static TheoryData<string, Func<DesktopSdkSettings, object>, object, string?> SdkCases => new()
    {
        // A wrong type costs only its own field: the sibling after it is still read.
        { """{"ads":{"loadSeconds":"soon","enabled":false}}""", s => (s.ads.loadSeconds, s.ads.enabled), (2f, false), "ads.loadSeconds" },
        { """{"ads":{"enabled":"yes"},"channel":"steam"}""", s => (s.ads.enabled, s.channel), (true, "steam"), "ads.enabled" },
        { """{"ads":7,"channel":"steam"}""", s => (s.ads.bannerHeight, s.channel), (150, "steam"), "\"ads\"" },
        { """{"serverConfig":[1,2],"appId":"x"}""", s => (s.serverConfig["cp"], s.appId), ("60", "x"), "serverConfig" },
        { """{"ads":{"noFillPositions":"all"},"pay":{"payType":13}}""", s => (s.ads.noFillPositions.Count, s.pay.payType), (0, (int?)13), "ads.noFillPositions" },
        // Values that would break the game are brought into range, with a line.
        { """{"ads":{"bannerHeight":2000000000}}""", s => s.ads.bannerHeight, 300, "ads.bannerHeight" },
        { """{"ads":{"bannerHeight":-40}}""", s => s.ads.bannerHeight, 50, "ads.bannerHeight" },
        { """{"ads":{"rewardSeconds":0}}""", s => s.ads.rewardSeconds, 0.5f, "ads.rewardSeconds" },
        { """{"ads":{"videoLimitOpenNum":-3}}""", s => s.ads.videoLimitOpenNum, 0, "ads.videoLimitOpenNum" },
        { """{"store":{"subscriptionDays":{"week":-1}}}""", s => s.store.subscriptionDays["week"], 1, "store.subscriptionDays.week" },
        { """{"ads":{"fullScreenIntervalSeconds":"often","gapAfterCloseSeconds":10}}""", s => (s.ads.fullScreenIntervalSeconds, s.ads.gapAfterCloseSeconds), (120f, 10f), "ads.fullScreenIntervalSeconds" },
        { """{"ads":{"inputGraceSeconds":30}}""", s => s.ads.inputGraceSeconds, 2f, "ads.inputGraceSeconds" },
        { """{"ads":{"firstSessionQuietSeconds":-1}}""", s => s.ads.firstSessionQuietSeconds, 0f, "ads.firstSessionQuietSeconds" },
        // A good file says nothing.
        { """{"ads":{"bannerHeight":120,"loadSeconds":1}}""", s => (s.ads.bannerHeight, s.ads.loadSeconds), (120, 1f), null },
    };

    [Theory]
    [MemberData(nameof(SdkCases))]
    public void Sdk_settings_are_read_field_by_field(string json, Func<DesktopSdkSettings, object> read, object expected, string? named)
    {
        using var w = new GameWorld(new GameWorldOptions { Boot = false });
        File.WriteAllText(Path.Combine(w.DataDir, DesktopSdkSettings.FileName), json);
        var s = DesktopSdkSettings.Load(w.DataDir);
        Assert.Equal(expected, read(s));
        // Only lines naming the settings file count, so other messages from the world cannot upset
        // the single-line check.
        var lines = w.Logs.Where(l => l.Contains(DesktopSdkSettings.FileName)).ToList();
        if (named == null) Assert.Empty(lines);
        else Assert.Contains(named, Assert.Single(lines));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Game_config_keeps_its_good_fields_when_one_is_bad()
    {
        using var w = new GameWorld(new GameWorldOptions { Boot = false, FreshSdk = true });
        File.WriteAllText(Path.Combine(w.DataDir, GameConfig.FileName),
            """{"haveAd":"no","runMode":"Debug","configUrl":42}""");
        // GameConfig is static, so the values are read from the class after this call and not from
        // a returned object.
        GameConfig.Configure(w.DataDir, null);
        Assert.True(GameConfig.haveAd);                 // bad: keeps the default
        Assert.Equal(RunMode.Debug, GameConfig.runMode); // good: read
        Assert.Equal("", GameConfig.configUrl);
        // Two of the three fields have the wrong type, the text "no" for haveAd and the number 42
        // for configUrl, so two lines are due.
        Assert.Equal(2, w.Logs.Count(l => l.Contains(GameConfig.FileName) && l.Contains("keeps its default")));
        Assert.DoesNotContain(w.Errors, e => e.Contains(GameConfig.FileName));
    }

    /// <summary>
    /// Expected values are delegates because the upper limits for Level and LanguageIndex come from
    /// game tables and the language list, which are looked up only once the test's world is
    /// running.
    /// </summary>
    public static TheoryData<string, int, Func<int>, Func<int>> ProfileCases => new()
    {
        { "Diamond", -5, () => PlayerData.Diamond, () => 0 },
        { "Level", int.MaxValue, () => PlayerData.Level, () => int.Parse(GlobalExcelData.constantExcelData.GetParam1(10)!) },
        { "iconindex", -7, () => PlayerData.iconindex, () => 1 },
        { "LanguageIndex", 999, () => PlayerData.LanguageIndex, () => Mirelle.Engine.Localization.LocalizationManager.GetAllLanguages(true).Count - 1 },
        { "OneLevel", 0, () => PlayerData.OneLevel, () => 1 },
    };

    [Theory]
    [MemberData(nameof(ProfileCases))]
    public void Profile_values_out_of_range_read_as_the_nearest_valid_one(string key, int stored, Func<int> read, Func<int> expected)
    {
        using var w = new GameWorld();
        // Storing under the raw key puts the bad number in the saved data itself; GetData and
        // SetLanId then read the profile again.
        EaseUse.SetGlobleData(key, stored);
        PlayerData.GetData();
        PlayerData.SetLanId();
        Assert.Equal(expected(), read());
        // The line must quote the key and the stored number, for example "Diamond" is -5, and not
        // the corrected value.
        Assert.Single(w.Logs, l => l.StartsWith($"profile: \"{key}\" is {stored}", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Errors, e => e.Contains("profile"));
    }
}
