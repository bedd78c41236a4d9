using Mirelle.Engine;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>Addresses on the desktop: pages open in the browser or, when it cannot, show for copying; the store
/// link of the rating prompt opens a store page while the game is away, and five stars pay on the way back.</summary>
[Collection("engine")]
public class DesktopLinksTests
{
    [Theory]
    [InlineData(false)]   // no web store page set: a page of ours
    [InlineData(true)]    // a web store page set: the browser too
    public void FiveStarsOpenAStorePageTheGameIsAwayAndTheRewardComesOnTheReturn(bool webStore)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true }).AtHub();
        var side = w.Side!;
        var browsed = new List<string>();
        side.UrlOpener = u => { browsed.Add(u); return true; };
        if (webStore) side.Settings.storeUrl = "https://store.example/mirelle";
        Tools.UrlOpener = side.OpenAddress;   // as the desktop program wires it
        try
        {
            var reward = Constants.StarRewardItems;
            Assert.NotEmpty(reward);
            Tools.openPraise();
            w.Host.Step(2.5f);
            w.Host.Tap("UiGoodDes/Root/Star4/bg");
            w.Host.Step(1f);

            Assert.Equal("Mirelle", w.Presenter.StorePage);
            Assert.True(side.InStore);
            Assert.False(w.Host.HasFocus);                          // away, as a phone is in its store
            Assert.Equal(webStore ? ["https://store.example/mirelle"] : [], browsed);
            Assert.NotNull(UiGoodDes.ins);
            Assert.DoesNotContain(reward, id => DressData.Instance.GetUnlockID(id));

            w.Presenter.LeaveStorePage();
            w.Host.StepFrames(2);
            Assert.True(w.Host.HasFocus);
            Assert.False(side.InStore);
            Assert.Null(UiGoodDes.ins);
            Assert.All(reward, id => Assert.True(DressData.Instance.GetUnlockID(id)));
            Assert.NotNull(GrowCutPanel.ins);
            Assert.Empty(w.Errors);
        }
        finally { Tools.UrlOpener = _ => true; }
    }

    [Theory]
    [InlineData("https://brivo.games/mirelle/privacy", true, true)]    // the browser takes it
    [InlineData("https://brivo.games/mirelle/terms", false, true)]     // no browser: the address to copy
    [InlineData("file:///etc/passwd", true, false)]                     // never handed on
    [InlineData("javascript:alert(1)", true, false)]
    public void AnAddressOpensInTheBrowserOrShowsForCopyingAndOnlyWebAddressesAreHandedOn(string url, bool browserWorks, bool web)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true }).AtHub();
        var side = w.Side!;
        var handed = new List<string>();
        side.UrlOpener = u => { handed.Add(u); return browserWorks; };
        bool opened = side.OpenAddress(url);

        Assert.Equal(web ? [url] : [], handed);
        Assert.Equal(web && browserWorks, opened);
        if (web && !browserWorks)
        {
            Assert.Equal([url], w.Presenter.Addresses);
            w.Presenter.AddressCopy!();
            Assert.Equal(url, Clipboard.Current.GetText());
        }
        else Assert.Empty(w.Presenter.Addresses);
    }

    [Fact]
    public void ThePolicyButtonsGoThroughTheNativeSide()
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true }).AtHub();
        var side = w.Side!;
        side.UrlOpener = _ => false;
        CoreManager.Instance.OpenPrivacyPolicy();
        CoreManager.Instance.OpenUserAgreement();
        Assert.Equal([side.Settings.privacyPolicyUrl, side.Settings.userAgreementUrl], w.Presenter.Addresses);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=com.brivo.mirelle")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void TheSystemBrowserIsNeverStartedForOtherAddresses(string url) => Assert.False(SystemBrowser.Open(url));
}
