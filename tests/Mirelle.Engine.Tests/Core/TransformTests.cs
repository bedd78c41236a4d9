/*
 * Pins down the rules of Transform and RectTransform: conversion between local and world
 * positions, sibling order and path lookup, inherited activity, and the size and position that
 * anchors produce. Each test creates a HeadlessHost first, builds a small tree by hand and
 * compares it with literal numbers or names. Positions are compared through Near.
 */
using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Engine.Tests.Core;

[Collection("engine")]
public class TransformTests
{
    /// <summary>
    /// Only X and Y are compared, so Z may differ unnoticed. The 0.001 tolerance absorbs the float
    /// error that rotation brings in.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPositionGoesThroughTheChainBothWays()
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(100, 0, 0);
        a.Transform.LocalRotation = 90;
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        b.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Scale applies first, then rotation, then the parent's offset: (10, 0) becomes (20, 0),
        // then (0, 20), then (100, 20).
        Near(new Vector2(100, 20), b.Transform.Position);   // rotated 90° and doubled

        b.Transform.Position = new Vector3(50, 50, 0);
        Near(new Vector2(50, 50), b.Transform.Position);
        Near(new Vector2(25, 25), b.Transform.LocalPosition); // (50-100, 50) rotated back, halved

        // Leaving the parent must rewrite the local position from (25, 25) to (50, 50), or the
        // object would jump.
        b.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector2(50, 50), b.Transform.Position);
    }

    [Fact]
    public void SiblingOrderAndPaths()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("leftPanel");
        SceneObject Child(string n, Transform p) { var o = new SceneObject(n); o.Transform.SetParent(p); return o; }
        var src = Child("SourceRoot", root.Transform);
        var x = Child("x", src.Transform);
        var y = Child("y", src.Transform);
        var lin = Child("sourceslin", src.Transform);
        lin.SetActive(false);
        Assert.Same(lin.Transform, root.Transform.Find("SourceRoot/sourceslin")); // inactive ones too
        Assert.Null(root.Transform.Find("SourceRoot/nope"));
        // The order goes from x, y, sourceslin to sourceslin, x, y. Moving x last gives
        // sourceslin, y, x, and putting y at 0 gives y, sourceslin, x.
        lin.Transform.SetAsFirstSibling();
        Assert.Equal(["sourceslin", "x", "y"], src.Transform.Children.Select(c => c.Name));
        x.Transform.SetAsLastSibling();
        y.Transform.SetSiblingIndex(0);
        Assert.Equal(["y", "sourceslin", "x"], src.Transform.Children.Select(c => c.Name));
        Assert.Equal(2, x.Transform.GetSiblingIndex());
        Assert.Same(lin, host().Scene.FindIncludingInactive("sourceslin"));
        Assert.Null(SceneObject.Find("sourceslin"));
        // x is a grandchild of root, so this parenting would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(x.Transform));
        static Host host() => Host.Current!;
    }

    [Fact]
    public void ActiveInHierarchyFollowsParents()
    {
        _ = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        // Detaching is enough to make b active again, since its own flag was never cleared.
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }

    /// <summary>
    /// With stretched anchors sizeDelta is added to the anchored span: 1080 - 100 = 980 and 1920 -
    /// 200 = 1720. In the third row the top-left anchor lies at (-540, 960), so an offset of (20,
    /// -30) gives (-520, 930).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPos -> expected size and local pivot position in a 1080x1920 parent (pivot centre)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 200, 100, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -100, -200, 0, 0, 980, 1720, 0, 0)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 300, 80, 20, -30, 300, 80, -520, 930)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 150, 0, 10, 1080, 150, 0, -950)]
    public void AnchorsPivotsAndSizes(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float sdx, float sdy, float apx, float apy, float w, float h, float lx, float ly)
    {
        _ = new HeadlessHost();
        var parent = SceneObject.CreateUI("parent");
        parent.RectTransform!.SizeDelta = new Vector2(1080, 1920);
        var child = SceneObject.CreateUI("child", parent.Transform);
        var rt = child.RectTransform!;
        rt.AnchorMin = new(aminx, aminy); rt.AnchorMax = new(amaxx, amaxy); rt.Pivot = new(px, py);
        rt.SizeDelta = new(sdx, sdy); rt.AnchoredPosition = new(apx, apy);
        Assert.Equal(new Vector2(w, h), rt.Size);
        Near(new Vector2(lx, ly), rt.LocalPosition);
        // Writing the local position must feed back into AnchoredPosition by the same (5, -5), as
        // the anchors stay put.
        rt.LocalPosition = new Vector3(lx + 5, ly - 5, 0);
        Assert.Equal(new Vector2(apx + 5, apy - 5), rt.AnchoredPosition);
    }
}
