using Mirelle.Engine.Storage;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Data;

/// <summary>A preferences file with keys of the wrong type (edited by hand, another build): the game starts, reaches
/// the hub and plays a solo live; each such key reads its default with one line.</summary>
[Collection("engine")]
public class PreferencesFaultFlowTests
{
    [Fact]
    public void Wrong_typed_preferences_read_their_defaults_and_the_game_plays_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelle-prefs-" + Guid.NewGuid().ToString("N"));
        var doc = new SaveDocument();
        doc.Write("IsRemovedAds", "yes");
        doc.Write(AdsSwitch.Key, "off");
        doc.Write("PlayLiveCount", "many");
        SaveFile.Write(new SaveFileSettings(Preferences.FileName, dir), doc);
        using var w = new GameWorld(new GameWorldOptions { DataDir = dir, Sdk = true }).AtHub();
        Assert.True(w.Host.IsActive("UiMain/ButtonRoot/Bt_DressUp"), "the hub did not open");
        w.Host.Tap("UiMain/ButtonRoot/Bt_OnLive");
        w.AfterTransition();
        Assert.Empty(w.Errors);
        foreach (var key in new[] { "IsRemovedAds", AdsSwitch.Key, "PlayLiveCount" })
            Assert.Single(w.Logs, l => l.StartsWith("preferences:", StringComparison.Ordinal) && l.Contains($"\"{key}\""));
    }
}
