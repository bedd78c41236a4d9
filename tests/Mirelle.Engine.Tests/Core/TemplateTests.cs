/*
 * Checks that a JSON template turns into a tree of scene objects with component members, node
 * references and lists filled in, and that copying such a tree keeps it self-contained. Widget is
 * the probe: its public members receive the JSON values, and its creation hook writes what it saw
 * into the static Seen list. Each test builds a HeadlessHost and registers this assembly's
 * component types before it parses. Tests that read Seen clear it first, because the list outlives
 * a test.
 */
using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Engine.Tests.Core;

public enum Mood { Calm, Happy }

public class Widget : Component
{
    public static readonly List<string> Seen = new();
    public int Count;
    public string? Label;
    public Vector2 Offset;
    public Color Tint = Color.White;
    public Mood Mood;
    public List<int> Numbers = new();
    public SceneObject? Target;
    public Widget? Peer;
    public List<Transform> Items = new();
    /// <summary>
    /// Records the values present when the hook runs, so a member filled in later would show here
    /// as 0 or as nothing. A null Label formats as no text, which gives "Button:7:" for the button.
    /// </summary>
    protected override void OnCreate() => Seen.Add($"{Name}:{Count}:{Label}");
}

[Collection("engine")]
public class TemplateTests
{
    /// <summary>
    /// The component type is given once by short name and once by full name, and both must resolve.
    /// Paths such as "Body/Button" are relative to Panel, and the empty path yields Panel itself.
    /// </summary>
    private const string Json = """
    { "name": "Panel", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [0,0] },
      "components": [ { "type": "Widget", "Count": 3, "Label": "hi", "Offset": [1,2], "Tint": "#FF000080",
                        "Mood": "Happy", "Numbers": [1,2,3], "Target": { "node": "Body/Button" },
                        "Peer": { "node": "Body/Button" }, "Items": [ { "node": "Body" }, { "node": "" } ] } ],
      "children": [
        { "name": "Body", "children": [
          { "name": "Button", "active": false, "components": [ { "type": "Mirelle.Engine.Tests.Core.Widget", "Count": 7 } ] } ] } ] }
    """;

    [Fact]
    public void InstantiateSetsMembersBeforeHooksAndResolvesNodes()
    {
        _ = new HeadlessHost();
        ComponentTypes.Register(typeof(Widget).Assembly);
        Widget.Seen.Clear();
        var parent = SceneObject.CreateUI("Canvas");
        var t = ObjectTemplate.Parse(Json, "Panel.tpl");
        var panel = t.Instantiate(parent.Transform);
        Assert.Same(parent.Transform, panel.Transform.Parent);
        var w = panel.GetComponent<Widget>()!;
        Assert.Equal(["Panel:3:hi"], Widget.Seen); // the inactive button is not created yet
        Assert.Equal(new Vector2(1, 2), w.Offset);
        // Alpha 0x80 is 128/255, about 0.502, which equals 0.5 only after rounding to two places.
        Assert.Equal(0.5f, w.Tint.A, 2);
        Assert.Equal(Mood.Happy, w.Mood);
        Assert.Equal([1, 2, 3], w.Numbers);
        var button = panel.Transform.Find("Body/Button")!.SceneObject;
        Assert.Same(button, w.Target);
        // The same node path as Target yields a component here, because the member's type decides
        // what is taken from the node.
        Assert.Same(button.GetComponent<Widget>(), w.Peer);
        Assert.Equal(["Body", "Panel"], w.Items.Select(i => i.Name));
        Assert.False(button.ActiveSelf);
        // Activation runs the creation hook that was held back, with Count already 7 from the
        // template.
        button.SetActive(true);
        Assert.Equal("Button:7:", Widget.Seen[^1]);
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "NoSuchType" } ] }""", "unknown component type \"NoSuchType\"")]
    [InlineData("""{ "name": "x", "colour": 1 }""", "unknown field \"colour\"")]
    [InlineData("""{ "name": "x", "components": [ { "Count": 1 } ] }""", "component without \"type\"")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Widget", "Target": { "node": "missing" } } ] }""", "no node \"missing\"")]
    [InlineData("""{ "name": "x" """, "bad JSON")]
    public void BadTemplatesFailWithTheFileAndTheFault(string json, string fragment)
    {
        _ = new HeadlessHost();
        ComponentTypes.Register(typeof(Widget).Assembly);
        // Parsing and instantiating share the lambda, so a fault may surface at either stage.
        var e = Assert.Throws<InvalidDataException>(() => ObjectTemplate.Parse(json, "Bad.tpl").Instantiate());
        Assert.Contains("Bad.tpl", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void CopiesRemapInnerReferencesAndDoNotShareLists()
    {
        _ = new HeadlessHost();
        ComponentTypes.Register(typeof(Widget).Assembly);
        Widget.Seen.Clear();
        var outside = new SceneObject("outside");
        var src = ObjectTemplate.Parse(Json, "Panel.tpl").Instantiate();
        var w = src.GetComponent<Widget>()!;
        w.Items.Add(outside.Transform);
        var copy = SceneObject.Instantiate(src);
        var cw = copy.GetComponent<Widget>()!;
        Assert.NotSame(w, cw);
        Assert.Same(copy.Transform.Find("Body/Button")!.SceneObject, cw.Target);
        Assert.Same(copy.Transform.Find("Body/Button")!.SceneObject.GetComponent<Widget>(), cw.Peer);
        Assert.Same(outside.Transform, cw.Items[^1]);   // outside references stay
        Assert.NotSame(w.Numbers, cw.Numbers);
        cw.Numbers.Add(4);
        Assert.Equal(3, w.Numbers.Count);
        // One entry comes from the source and one from the copy, which shows that the copy's
        // members were also set before its hook ran.
        Assert.Equal(2, Widget.Seen.Count(s => s.StartsWith("Panel:3")));
    }
}
