/*
 * Feeds unusable values to the code that reads the desktop settings and the online configuration,
 * and checks both the value that results and the log. The two data tables hold the field or key,
 * the raw input, a delegate that reads the result back, and the expected result, so a new case is
 * just a new row. The theories run the reader inside Warnings and require exactly one captured
 * line for a bad value, so a silent correction fails as surely as a double report. Both table
 * theories also plant a good neighbour beside the bad value and check that it survives.
 */
using Mirelle.Engine;
using Mirelle.Game.Tests.Sdk;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Services;

/// <summary>Values of the settings file and of the online configuration that the game would act on: each one out of
/// range or of a kind the game must not use is clamped or refused with one line naming it; the rest of the file stands.</summary>
[Collection("engine")]
public class SettingsChecksTests
{
    static List<string> Warnings(Action a) => Mirelle.Tests.LogCapture.Warnings(a);

    /// <summary>
    /// The paired numeric rows pin both ends of a range: tapQuietSeconds gives 0 for -1e9 and 10
    /// for 1e30. A refused address reads as the one in a fresh DesktopSdkSettings, while a refused
    /// host leaves no entry at all.
    /// </summary>
    public static TheoryData<string, string, Func<DesktopSdkSettings, object?>, object?> SdkValues => new()
    {
        { "ads.tapQuietSeconds", """{"ads":{"tapQuietSeconds":-1e9}}""", s => s.ads.tapQuietSeconds, 0f },
        { "ads.tapQuietSeconds", """{"ads":{"tapQuietSeconds":1e30}}""", s => s.ads.tapQuietSeconds, 10f },
        { "ads.interstitialWaitLimit", """{"ads":{"interstitialWaitLimit":-1e9}}""", s => s.ads.interstitialWaitLimit, 0f },
        { "ads.interstitialWaitLimit", """{"ads":{"interstitialWaitLimit":1e30}}""", s => s.ads.interstitialWaitLimit, 60f },
        { "pay.payType", """{"pay":{"payType":12345}}""", s => s.pay.payType, null },
        { "hosts.p", """{"hosts":{"p":"ftp://orders.example/"}}""", s => s.hosts.ContainsKey("p"), false },
        { "hosts.p", """{"hosts":{"p":"javascript:alert(1)"}}""", s => s.hosts.ContainsKey("p"), false },
        { "feedbackUrl", """{"feedbackUrl":"file:///etc/passwd"}""", s => s.feedbackUrl, new DesktopSdkSettings().feedbackUrl },
        { "privacyPolicyUrl", """{"privacyPolicyUrl":"javascript:alert(1)"}""", s => s.privacyPolicyUrl, new DesktopSdkSettings().privacyPolicyUrl },
        { "serverConfig.cp", """{"serverConfig":{"cp":"-1"}}""", s => s.serverConfig["cp"], "60" },
        { "serverConfig.cp", """{"serverConfig":{"cp":"abc"}}""", s => s.serverConfig["cp"], "60" },
        { "serverConfig.cp", """{"serverConfig":{"cp":"2000000000"}}""", s => s.serverConfig["cp"], "3600" },
    };

    [Theory]
    [MemberData(nameof(SdkValues))]
    public void A_settings_value_the_game_cannot_use_is_clamped_or_refused_with_one_line(string field, string json, Func<DesktopSdkSettings, object?> read, object? expected)
    {
        // Dropping the row's opening brace splices a good field in front, so {"ads":…} becomes
        // {"channel":"kept","ads":…}. Rows must therefore be non-empty objects that start with the
        // brace.
        var withGood = "{\"channel\":\"kept\"," + json[1..];
        DesktopSdkSettings s = null!;
        var line = Assert.Single(Warnings(() => s = DesktopSdkSettings.Parse(withGood)));
        Assert.Contains(field, line);
        Assert.Equal(expected, read(s));
        Assert.Equal("kept", s.channel);
    }

    [Theory]
    [InlineData("https://brivo.games/mirelle/privacy", true)]
    [InlineData("mailto:support@brivo.games", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_desktop(string url, bool web)
    {
        // The mail flag is what lets the mailto row through; both outcomes are checked here,
        // before the early return.
        Assert.Equal(web, SettingsChecks.IsWeb(url, mail: true));
        if (web) return;   // a good one would really open a browser here
        var line = Assert.Single(Warnings(() => Assert.False(SystemBrowser.Open(url))));
        Assert.Contains("not opened", line);
    }

    /// <summary>
    /// Lists are repaired part by part: in "-99999,60,60" only the first number becomes 0, and in
    /// "1,soon,60" only the middle one becomes 60.
    /// </summary>
    public static TheoryData<string, string, Func<OnLineConfig, string[]?>, string[]> OnlineValues => new()
    {
        { "ad_interval_forBuyer", "-99999,60,60", c => c.GetBuyerConfig(), ["0", "60", "60"] },
        { "ad_interval_forNatural", "1,soon,60", c => c.GetNaturalConfig(), ["1", "60", "60"] },
        { "interstitial_ad_switch", "maybe", c => c.GetAllInsertConfig(), ["1"] },
        { "ShowIP", "7", c => c.GetShopIPConfig(), ["1"] },
        { "ABTest", new string('9', 100_000), c => c.GetABTestConfig(), ["50", "50", "0"] },
    };

    [Theory]
    [MemberData(nameof(OnlineValues))]
    public void An_online_value_the_game_cannot_use_is_clamped_or_refused_with_one_line(string key, string value, Func<OnLineConfig, string[]?> read, string[] expected)
    {
        using var w = new SdkWorld(native: false);
        OnLineConfig.AppVersion = () => "2.0.1";
        var c = new SceneObject("GameConfig").AddComponent<OnLineConfig>();
        // With two dollar signs only double braces interpolate, so the JSON's single ones stay
        // literal. The keys start with 201_, which goes with the version 2.0.1 set above.
        var body = $$"""{"code":"200","data":[{"configKey":"201_{{key}}","configValue":"{{value}}"},{"configKey":"201_XYZTest","configValue":"1"}]}""";
        // Parsing and loading share one capture, so the single allowed line covers both steps
        // together.
        var warnings = Warnings(() => { Assert.True(c.AnalysisCommonConfig(body)); c.LoadServerConfig(); });
        Assert.Contains(key, Assert.Single(warnings));
        Assert.Equal(expected, read(c)!);
        Assert.True(c.commonConfigDataDic!.ContainsKey("201_XYZTest"));
    }
}
