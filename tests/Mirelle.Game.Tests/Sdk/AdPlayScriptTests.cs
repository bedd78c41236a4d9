using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>The scripted session with the desktop ad service's default pacing. Short here; the ten-minute table:
/// MIRELLE_AD_PLAY_MINUTES=10 dotnet test -c Release --filter AdPlayScript</summary>
[Collection("engine")]
public class AdPlayScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void A_scripted_session_meets_no_ad_in_a_timed_round_and_loses_no_tap_to_an_ad()
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("MIRELLE_AD_PLAY_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 4;
        using var play = new AdPlayScript();
        play.Run(minutes * 60);
        var report = play.Report();
        output.WriteLine(report);
        Console.WriteLine(report);
        Assert.True(play.Duels > 0 && play.SoloLives > 0 && play.Dresses > 0, report);
        Assert.Equal(0, play.Ads.Count(a => a.StartedInRound));
        Assert.Equal(0, play.TapsLandedOnAd);
        Assert.Equal(0, play.TapsPressingAd);
        Assert.Equal(0, play.FirstTapsAfterCloseLost);
        Assert.Empty(play.Errors);
    }
}
