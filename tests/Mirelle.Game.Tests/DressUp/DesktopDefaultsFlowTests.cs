/*
 * Checks that the shms switch is on when nobody sets it, and what follows from that. One test
 * plays a first save through the result screen and back into the dress-up screen without touching
 * the switch. The other compares the parsed settings with what the running SDK control reports.
 */
using Mirelle.Native;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>The desktop SDK's own defaults on the real game: what a new player meets on the dress-up screen.</summary>
[Collection("engine")]
public class DesktopDefaultsFlowTests
{
    private static void ChangeFourSlots(DressUpWorld w)
    {
        // Four slots are changed because a first save with three is refused. The ids go into the
        // data first, and DressBody then puts them on the rig.
        foreach (var slot in new[] { 11, 12, 13, 14 })
            w.Main.spineData.PutDressIDForType(slot,
                GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0).id);
        w.Main.DressBody();
    }

    [Fact]
    public void WithTheDefaultSettingsASaveShowsTheResultAndTheNextDressUpHasBackAndRandom()
    {
        using var w = new DressUpWorld();
        Assert.Equal("1", w.Shms);
        w.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.Host.Step(1.5f);
        Assert.False(w.Host.IsActive("DressPanel/leftPanel/backBtn"));   // a first dress-up has only Save
        ChangeFourSlots(w);
        w.Tap("DressPanel/rightPanel/saveBtn");
        w.Host.Step(1.5f);
        Assert.True(w.Host.IsActive("UiDressEnd/Root/Bt_No"));
        // The interstitial that comes with the result has to be closed before the button beneath
        // it is tapped.
        w.CloseInterstitial();
        w.Tap("UiDressEnd/Root/Bt_No");
        w.Host.Step(2f);
        Assert.True(PlayerData.DressSourceNub > 0);

        // The first result has raised DressSourceNub above 0, which is what makes this second
        // visit offer Back and Random.
        w.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.Host.Step(1.5f);
        Assert.True(w.Host.IsActive("DressPanel/leftPanel/backBtn"));
        Assert.True(w.Host.IsActive("DressPanel/rightPanel/randomBtn"));
        Assert.Empty(w.Game.Errors);
    }

    [Theory]
    [InlineData(null, "1")]
    [InlineData("{\"serverConfig\":{\"cp\":\"60\",\"shms\":\"0\"}}", "0")]
    [InlineData("{\"serverConfig\":{\"shms\":\"1\"}}", "1")]
    public void TheSwitchIsOnByDefaultAndTheSettingsFileCanTurnItOff(string? file, string shms)
    {
        var s = file == null ? new DesktopSdkSettings() : DesktopSdkSettings.Parse(file);
        // The value is checked in the parsed settings and again on the live control, so a loss on
        // the way between them would show.
        Assert.Equal(shms, s.serverConfig["shms"]);
        using var w = new Sdk.SdkWorld(settings: s);
        var c = CorvelSDKControl.Instance;
        w.Host.StepFrames(2);
        Assert.Equal(shms, c.Shms);
    }
}
