/*
 * Parses a shop panel from JSON, instantiates it under the canvas, clones a grid cell and then
 * uses the result like a player would. The one test follows asset lookup, node references, enum
 * and vector fields, layout, masking and scrolling from end to end. The asset resolver is static,
 * so it is installed before parsing and cleared afterwards.
 */
using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

/// <summary>Panels come from templates: widgets must be writable from JSON and survive copying.</summary>
[Collection("engine")]
public class TemplateWidgetTests
{
    /// <summary>
    /// Knows a single path and hands out the sprite only when the requested type accepts it; other
    /// requests get null.
    /// </summary>
    private sealed class Resolver(Sprite sprite) : IAssetResolver
    {
        public Asset? Resolve(string path, Type type) => path == "Assets/Ui/frame.png" && type.IsInstanceOfType(sprite) ? sprite : null;
    }

    /// <summary>
    /// The ScrollRect refers to its nodes by name path from the panel's root, so renaming a node
    /// here means changing those paths and the Find calls in the test. Padding gives only Left and
    /// Top, and the expected height counts nothing for the bottom.
    /// </summary>
    private const string Json = """
    { "name": "UiShop", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [0,0] },
      "components": [ { "type": "CanvasGroup", "Alpha": 1 } ],
      "children": [
        { "name": "bg", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [0,0] },
          "components": [ { "type": "Image", "Color": "#FFF0F5FF", "RaycastTarget": false } ] },
        { "name": "title", "rect": { "anchor": [0.5,1], "pivot": [0.5,1], "size": [800,100], "pos": [0,-40] },
          "components": [ { "type": "Label", "Text": "Shop", "FontSize": 60, "Alignment": "MiddleCenter", "BestFit": true } ] },
        { "name": "ItemScroll", "rect": { "size": [900,600] },
          "components": [ { "type": "Image", "Sprite": "Assets/Ui/frame.png", "Type": "Sliced" },
                          { "type": "ScrollRect", "Content": { "node": "ItemScroll/Viewport/Content" }, "Viewport": { "node": "ItemScroll/Viewport" },
                            "Horizontal": false, "MovementType": "Elastic" } ],
          "children": [
            { "name": "Viewport", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [-40,-40] },
              "components": [ { "type": "RectMask" } ],
              "children": [
                { "name": "Content", "rect": { "anchor": [0.5,1], "pivot": [0.5,1], "size": [860,0] },
                  "components": [ { "type": "GridLayoutGroup", "CellSize": [260,300], "Spacing": [20,20],
                                    "Padding": { "Left": 10, "Top": 10 } },
                                  { "type": "ContentSizeFitter", "VerticalFit": "PreferredSize" } ],
                  "children": [
                    { "name": "cell", "rect": { "size": [260,300] },
                      "components": [ { "type": "Image", "Sprite": "Assets/Ui/frame.png", "Type": "Sliced" },
                                      { "type": "Button", "PressedScale": 0.9 } ] } ] } ] } ] } ] }
    """;

    [Fact]
    public void ATemplatePanelWorksAfterInstantiatingAndCopying()
    {
        var f = new UiFixture();
        TemplateAssets.Resolver = new Resolver(UiFixture.Sprite(64, 64, new Vector4(20, 20, 20, 20)));
        try
        {
            var panel = ObjectTemplate.Parse(Json, "UiShop.tpl").Instantiate(f.Canvas.Transform);
            var content = panel.Transform.Find("ItemScroll/Viewport/Content")!.SceneObject;
            var cell = content.Transform.Find("cell")!.SceneObject;
            // Eight more cells copied from the first, as a panel fills its grid.
            for (int i = 0; i < 8; i++) SceneObject.Instantiate(cell, content.Transform).Name = "cell" + i;
            int clicks = 0;
            // The listener goes on one copy after cloning, so the count shows that this particular
            // button was clicked.
            content.Transform.Find("cell7")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            // Layout has to run once before sizes and tap positions mean anything.
            f.Host.StepFrame();

            var scroll = panel.Transform.Find("ItemScroll")!.SceneObject.GetComponent<ScrollRect>()!;
            // The path in the JSON must resolve to the live instance's node, not just to one of
            // equal name.
            Assert.Same(content.Transform, scroll.Content);
            Assert.Equal(ImageType.Sliced, cell.GetComponent<Image>()!.Type);
            // Three columns take 10 + 3 × 260 + 2 × 20 = 830 of the 860 width, so nine cells make
            // three rows and a height of 950.
            Assert.Equal(10 + 3 * 300 + 2 * 20, ((RectTransform)content.Transform).Size.Y, 2);
            Assert.Equal("Shop", f.Host.LabelText("UiShop/title"));
            Assert.Equal(0.9f, content.Transform.Find("cell3")!.SceneObject.GetComponent<Button>()!.PressedScale);

            // The third row is below the viewport until the grid is scrolled.
            Assert.False(f.Host.IsTappable("UiShop/ItemScroll/Viewport/Content/cell7"));
            // Position 0 is the bottom end: the content moves up by 950 − 560 = 390, which brings
            // the third row to 260 from the top, fully in view.
            scroll.VerticalNormalizedPosition = 0;
            f.Host.StepFrame();
            f.Host.Tap("UiShop/ItemScroll/Viewport/Content/cell7");
            Assert.Equal(1, clicks);
        }
        finally { TemplateAssets.Resolver = null; }
    }
}
