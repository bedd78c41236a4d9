/*
 * Checks which addresses Tools passes on to the system and how ObjectPool records its parents. The
 * constructor swaps the static Tools.UrlOpener for one that records the address, and Dispose puts
 * the previous one back, so no test opens a real page.
 */
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Game.Tests.Data;

[Collection("engine")]
public sealed class ToolsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the opener that
    /// was in place before the swap.
    /// </summary>
    private readonly Func<string, bool> _opener = Tools.UrlOpener;
    private readonly List<string> _opened = new();

    public ToolsTests() => Tools.UrlOpener = u => { _opened.Add(u); return true; };
    public void Dispose() => Tools.UrlOpener = _opener;

    [Theory]
    [InlineData("")]
    [InlineData("com.someone.else")]
    public void The_store_page_is_always_this_apps(string argument)
    {
        Tools.Instance.OpenAppStore(argument);
        Assert.Equal("market://details?id=" + Tools.PackageIdentifier, Assert.Single(_opened));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void Only_web_mail_and_store_addresses_are_opened(string url, bool opened)
    {
        Tools.Instance.OpenURL(url);
        // A refused address must never reach the opener, leaving the list at zero entries.
        Assert.Equal(opened, _opened.Count == 1);
    }

    [Fact]
    public void The_pool_record_keeps_its_first_parent_for_items_in_use()
    {
        var pool = new ObjectPool("DressItem");
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        pool.setMtrans(a);
        // The second setMtrans must have no effect, as m_trans stays on a; setPoolTf writes a
        // separate field and does take b.
        pool.setMtrans(b);
        pool.setPoolTf(b);
        Assert.Same(a, pool.m_trans);
        Assert.Same(b, pool.poolTf);
        Assert.Equal(100, pool.maxCount);
        pool.m_queue.Enqueue(new SceneObject("c"));
        pool.Destroy();
        Assert.Empty(pool.m_queue);
    }
}
