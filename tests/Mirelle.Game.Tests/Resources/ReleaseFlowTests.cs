using System.Numerics;
using System.Runtime.CompilerServices;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Game.Resources;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Resources;

/// <summary>What the game releases is freed while it runs: on the real game and content, through real screens.</summary>
[Collection("engine")]
public class ReleaseFlowTests
{
    private const string Thumb = "Assets/Dress/DynamicAssets/Thumb/";

    private static long Managed()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference sprite, string url) LoadAndRelease()
    {
        var url = ResourceManager.instance.ResourceBunldeDic.Keys.First(k => k.StartsWith(Thumb, StringComparison.OrdinalIgnoreCase) && k.EndsWith(".png"));
        var res = ResourceManager.instance.Load(url, false);
        var sprite = res.GetAsset<Sprite>();
        Assert.NotNull(sprite);
        ResourceManager.instance.Unload(res);
        return (new WeakReference(sprite), url);
    }

    [Fact]
    public void AReleasedSpriteIsFreedAfterItsFrameAndItsBundleClosed()
    {
        using var w = new DressUpWorld();
        var (sprite, url) = LoadAndRelease();
        var bundleUrl = ResourceManager.instance.ResourceBunldeDic[url];
        w.Host.StepFrames(2);
        Assert.False(ResourceManager.instance.m_ResourceDic.ContainsKey(url));
        Assert.Empty(ResourceManager.instance.m_NeedUnloadList);
        Assert.False(BundleManager.instance.m_BundleDic.ContainsKey(bundleUrl));
        Managed();
        Assert.False(sprite.IsAlive);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void WhatTheScreenStillDrawsSurvivesTheReleaseAndALaterLoadIsTheSameObject()
    {
        using var w = new DressUpWorld();
        w.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.Host.Step(1.5f);
        w.TapTab(DressData.Instance.TypeList.Cast<TypeItem>().Select(t => t.index).First(i => i != (int)BigEquipType.Body));
        var cell = w.Cells.First(c => c.obj!.ActiveInHierarchy);
        var slot = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(cell.id)!.SlotID;
        var path = DressPanel.CategoryFolder(slot) + cell.id;
        var drawn = UiManager.instance.LoadSprite(path)!;
        Assert.Contains(cell.obj!.GetComponentsInChildren<Mirelle.Engine.UI.Image>(), i => i.Sprite == drawn);
        UiManager.instance.CleanSpAndSpine();                     // as a loading transition does
        w.Host.StepFrames(5);
        Managed();
        Assert.Empty(ResourceManager.instance.m_NeedUnloadList);
        Assert.False(drawn.Texture.IsUnloaded);
        Assert.Same(drawn, Loader.LoadAsset<Sprite>(path + ".png"));
        Assert.Empty(w.Game.Errors);
    }

    /// <summary>Hub to dress-up with every tab shown, and back, again and again: after the first visit the hub's
    /// memory stays where it was, and the release queue is empty at each return.</summary>
    [Fact]
    public void ManagedMemoryStaysFlatOverManyLoadingTransitions()
    {
        using var w = new DressUpWorld();
        w.Shms = "0";
        void Visit(bool everyTab)
        {
            w.Tap("UiMain/ButtonRoot/Bt_DressUp");
            w.Host.Step(1.5f);
            if (everyTab)
                foreach (var slot in DressData.Instance.TypeList.Cast<TypeItem>().Select(t => t.index).ToList()) w.TapTab(slot);
            w.Tap("DressPanel/rightPanel/saveBtn");
            w.Host.Step(1.5f);
            Assert.True(w.Host.IsActive("UiMain/ButtonRoot/Bt_DressUp"));
        }

        Visit(everyTab: true);                                    // warm-up: pools and the screen's own art once
        var after = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            Visit(everyTab: true);
            Assert.Empty(ResourceManager.instance.m_NeedUnloadList);
            after.Add(Managed());
        }
        // No trend: the later visits end where the earlier ones did (the process's other tests only shift the level).
        const long slack = 6 << 20;
        long early = after.Take(3).Max(), late = after.Skip(3).Max();
        Assert.True(late < early + slack, $"hub memory after visits: {string.Join(", ", after.Select(m => m >> 20))} MB");
        Assert.Empty(w.Game.Errors);
    }

    /// <summary>Random taps over the real game for a bounded number of frames; memory measured at checkpoints stays
    /// within a band once the screens have each been seen.</summary>
    [Fact]
    public void ARandomInputRunKeepsManagedMemoryFlatAfterWarmUp()
    {
        using var w = new DressUpWorld(ads: false);
        // The walk depends on where every control sits; a layout change can send it through other screens.
        var rnd = new Random(21);
        var checkpoints = new List<long>();
        for (int round = 0; round < 24; round++)
        {
            for (int i = 0; i < 60; i++)
            {
                w.Host.Tap(new Vector2(rnd.Next(0, 1080), rnd.Next(0, 1920)));
                w.Host.Step(rnd.Next(2) == 0 ? 0.1f : 0.4f);
            }
            checkpoints.Add(Managed());
        }
        // Rounds 0-3 are the warm-up (the first transition also frees what the start loaded); 4-13 set the band
        // that the screens visited take; the last ten rounds stay in it.
        long warm = checkpoints.Skip(4).Take(10).Max();
        const long slack = 32 << 20;
        Assert.All(checkpoints.Skip(14), m => Assert.True(m < warm + slack,
            $"managed memory grew from {warm >> 20} MB to {m >> 20} MB: {string.Join(", ", checkpoints.Select(c => c >> 20))}"));
        Assert.True(ResourceManager.instance.m_NeedUnloadList.Count < 8);
    }
}
