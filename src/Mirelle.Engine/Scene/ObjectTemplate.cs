/*
 * Reads a JSON template into a tree of nodes and builds live scene objects from it. Parsing checks
 * the node fields at once but keeps component members as raw JSON, because their types are known
 * only once the component type is resolved. Instantiate creates the objects and components first
 * and applies the members afterwards, so a node reference can reach any part of the tree; the root
 * is activated last. Values converts JSON by member type and asks TemplateAssets for asset paths,
 * so the Resolver has to be set before templates with assets are instantiated.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine;

/// <summary>Resolves asset references ("Assets/…") that templates hold. The game installs its loader here.</summary>
public interface IAssetResolver
{
    Asset? Resolve(string path, Type type);
}

public static class TemplateAssets
{
    public static IAssetResolver? Resolver { get; set; }

    public static Asset? Resolve(string path, Type type)
    {
        var r = Resolver;
        // With no resolver installed, a path gives null without a warning; the warning below means
        // a resolver was asked and returned nothing.
        if (r == null) return null;
        var a = r.Resolve(path, type);
        if (a == null) Log.Warning($"template asset not found: {path}");
        return a;
    }
}

/// <summary>A stored scene-object tree with components and their member values, read from JSON:
/// <code>{ "name": "Panel", "active": true,
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "size": [0,0], "pos": [0,0] },
///   "transform": { "pos": [0,0,0], "rot": 0, "scale": [1,1,1] },
///   "components": [ { "type": "Image", "Sprite": "Assets/…/bg.png", "Color": "#FFFFFFFF" } ],
///   "children": [ … ] }</code>
/// A member that holds a scene object or component is written { "node": "child/path" } (relative to the template root,
/// "" for the root). Asset members are paths resolved through <see cref="TemplateAssets"/>.</summary>
public sealed class ObjectTemplate : Asset
{
    public TemplateNode Root { get; }

    public ObjectTemplate(string name, TemplateNode root) { Name = name; Root = root; }

    public static ObjectTemplate Parse(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The clone outlives the document, which is disposed on return. Template components
            // keep JsonElement values from it and read them again at each Instantiate.
            return new ObjectTemplate(name, TemplateNode.FromJson(doc.RootElement.Clone(), name));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"template {name}: bad JSON ({e.Message})", e);
        }
    }

    public static ObjectTemplate Load(byte[] bytes, string name) => Parse(System.Text.Encoding.UTF8.GetString(bytes), name);

    /// <summary>Builds the tree under a parent (null = scene root). Hooks run once every member is set.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var pending = new List<(Component c, TemplateComponent data, SceneObject owner)>();
        var root = Build(Root, pending, isRoot: true);
        if (parent != null) root.Transform.SetParent(parent);
        // Node paths are looked up from this new root, so each instance refers to its own objects
        // and not to those of another instance.
        foreach (var (c, data, owner) in pending) data.Apply(c, root, Name);
        if (Root.Active) root.SetActive(true);
        return root;
    }

    private SceneObject Build(TemplateNode node, List<(Component, TemplateComponent, SceneObject)> pending, bool isRoot)
    {
        // The last argument asks for a RectTransform exactly when the node has a rect, which
        // ApplyTransform relies on to place it.
        var o = new SceneObject(Scene.Active, node.Name, node.Rect != null);
        // The root starts inactive whatever its Active flag says; Instantiate applies that flag
        // after the members are set.
        o.SetActive(!isRoot && node.Active);
        node.ApplyTransform(o);
        foreach (var tc in node.Components)
        {
            // An unknown component type ends the build with an exception, whereas an unknown
            // member is only logged in TemplateComponent.Apply.
            var type = ComponentTypes.Resolve(tc.TypeName)
                ?? throw new InvalidDataException($"template {Name}: unknown component type \"{tc.TypeName}\" on \"{node.Name}\"");
            var c = (Component)Activator.CreateInstance(type)!;
            o.AttachComponent(c);
            pending.Add((c, tc, o));
        }
        foreach (var child in node.Children)
        {
            var co = Build(child, pending, false);
            co.Transform.SetParent(o.Transform);
        }
        return o;
    }
}

public sealed class TemplateRect
{
    /// <summary>
    /// Fields the JSON leaves out keep these values: both anchors and the pivot at (0.5, 0.5), a
    /// size of 100 by 100 and a position of (0, 0).
    /// </summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(100, 100), Pos;
}

public sealed class TemplateNode
{
    public string Name = "Object";
    public bool Active = true;
    public TemplateRect? Rect;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public List<TemplateComponent> Components = new();
    public List<TemplateNode> Children = new();

    /// <summary>
    /// Reads fields in document order with case-sensitive names, and throws on an unknown one so
    /// that a typo is not silently dropped. Messages use the name read so far, so an error in a
    /// field placed before "name" reports "Object".
    /// </summary>
    internal static TemplateNode FromJson(JsonElement e, string file)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"template {file}: a node must be an object");
        var n = new TemplateNode();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": n.Name = p.Value.GetString() ?? "Object"; break;
                case "active": n.Active = p.Value.GetBoolean(); break;
                case "rect":
                    var r = new TemplateRect();
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        switch (q.Name)
                        {
                            case "anchorMin": r.AnchorMin = Values.Vec2(q.Value); break;
                            case "anchorMax": r.AnchorMax = Values.Vec2(q.Value); break;
                            // Shorthand for both anchors. Since later fields override earlier
                            // ones, "anchor": [0,1] followed by "anchorMax": [1,1] gives a minimum
                            // of (0,1) and a maximum of (1,1).
                            case "anchor": r.AnchorMin = r.AnchorMax = Values.Vec2(q.Value); break;
                            case "pivot": r.Pivot = Values.Vec2(q.Value); break;
                            case "size": r.Size = Values.Vec2(q.Value); break;
                            case "pos": r.Pos = Values.Vec2(q.Value); break;
                            // Rotation and scale belong to the node and not to its rect, so "rect"
                            // and "transform" write the same two fields and the later one wins.
                            case "rot": n.Rotation = q.Value.GetSingle(); break;
                            case "scale": n.Scale = Values.Vec3(q.Value, 1); break;
                            default: throw new InvalidDataException($"template {file}: unknown rect field \"{q.Name}\" on \"{n.Name}\"");
                        }
                    }
                    n.Rect = r;
                    break;
                case "transform":
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        switch (q.Name)
                        {
                            case "pos": n.Position = Values.Vec3(q.Value, 0); break;
                            case "rot": n.Rotation = q.Value.GetSingle(); break;
                            case "scale": n.Scale = Values.Vec3(q.Value, 1); break;
                            default: throw new InvalidDataException($"template {file}: unknown transform field \"{q.Name}\" on \"{n.Name}\"");
                        }
                    }
                    break;
                case "components":
                    foreach (var c in p.Value.EnumerateArray()) n.Components.Add(TemplateComponent.FromJson(c, file, n.Name));
                    break;
                case "children":
                    foreach (var c in p.Value.EnumerateArray()) n.Children.Add(FromJson(c, file));
                    break;
                default: throw new InvalidDataException($"template {file}: unknown field \"{p.Name}\" on \"{n.Name}\"");
            }
        }
        return n;
    }

    internal void ApplyTransform(SceneObject o)
    {
        var t = o.Transform;
        // A node with a rect is placed by its anchors, size and rect position; Position from
        // "transform" is used only for plain nodes.
        if (Rect != null && t is RectTransform rt)
        {
            rt.AnchorMin = Rect.AnchorMin; rt.AnchorMax = Rect.AnchorMax; rt.Pivot = Rect.Pivot;
            rt.SizeDelta = Rect.Size; rt.AnchoredPosition = Rect.Pos;
        }
        else t.LocalPosition = Position;
        t.LocalRotation = Rotation;
        t.LocalScale = Scale;
    }

    /// <summary>Every string value that names an asset ("Assets/…"), for build-time checks.</summary>
    public void CollectAssetReferences(List<string> into)
    {
        // The first Values is the component's dictionary of raw members, the second the static
        // converter class. Inactive nodes are searched too, and a path used twice is added twice.
        foreach (var c in Components)
            foreach (var v in c.Values.Values) Values.CollectAssetPaths(v, into);
        foreach (var ch in Children) ch.CollectAssetReferences(into);
    }
}

public sealed class TemplateComponent
{
    public string TypeName = "";
    /// <summary>
    /// Raw JSON by member name, kept unconverted until Apply knows the component's type.
    /// </summary>
    public Dictionary<string, JsonElement> Values = new(StringComparer.Ordinal);
    private string _node = "";

    internal static TemplateComponent FromJson(JsonElement e, string file, string node)
    {
        var tc = new TemplateComponent { _node = node };
        foreach (var p in e.EnumerateObject())
        {
            // "type" is reserved for the component's type, so it is not passed on as a member. A
            // member given twice keeps its last value.
            if (p.Name == "type") tc.TypeName = p.Value.GetString() ?? "";
            else tc.Values[p.Name] = p.Value;
        }
        if (tc.TypeName.Length == 0) throw new InvalidDataException($"template {file}: component without \"type\" on \"{node}\"");
        return tc;
    }

    /// <summary>
    /// Sets the stored members on a fresh component in JSON order. It needs the whole tree to
    /// exist, because a value may name another node or a component on it.
    /// </summary>
    internal void Apply(Component c, SceneObject root, string file)
    {
        var type = c.GetType();
        foreach (var (name, json) in Values)
        {
            var m = Members.Find(type, name);
            if (m == null)
            {
                Log.Warning($"template {file}: {type.Name} on \"{_node}\" has no member \"{name}\"");
                continue;
            }
            try
            {
                // The Engine prefix is needed because the Values dictionary of this class hides
                // the static class of the same name.
                var value = Engine.Values.Convert(json, m.Type, root, file);
                m.Set(c, value);
                // Tells a sprite that was named but not found from one left empty on purpose: a
                // non-empty path that resolves to null sets the flag, while null or "" does not.
                if (value == null && c is UI.Image img && name == "Sprite" && json.ValueKind == JsonValueKind.String
                    && !string.IsNullOrEmpty(json.GetString())) img.SpriteMissing = true;
            }
            catch (Exception ex) when (ex is not InvalidDataException)
            {
                // Adds the template, member and node to errors such as a wrong JSON kind.
                // InvalidDataException is let through unchanged.
                throw new InvalidDataException($"template {file}: {type.Name}.{name} on \"{_node}\": {ex.Message}", ex);
            }
        }
    }
}

/// <summary>JSON to member values.</summary>
internal static class Values
{
    public static Vector2 Vec2(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>
    /// Missing components take the fill value: a scale of [2] with fill 1 gives (2, 1, 1), and a
    /// position of [5] with fill 0 gives (5, 0, 0). The first element is required.
    /// </summary>
    public static Vector3 Vec3(JsonElement e, float fill)
    {
        int n = e.GetArrayLength();
        return new Vector3(e[0].GetSingle(), n > 1 ? e[1].GetSingle() : fill, n > 2 ? e[2].GetSingle() : fill);
    }

    /// <summary>
    /// Picks the conversion from the member's type, not from the JSON, and calls itself for list
    /// elements and object members. The order matters: the specific types come first, and the
    /// general object case at the end takes only what none of them claimed.
    /// </summary>
    public static object? Convert(JsonElement e, Type t, SceneObject root, string file)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        // Nullable types are converted as their inner type; the boxed result can be set on the
        // nullable member as it is.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        // A value that is not a string keeps its JSON text, so 12 becomes "12" and true becomes
        // "true".
        if (u == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (u == typeof(float)) return e.GetSingle();
        if (u == typeof(double)) return e.GetDouble();
        if (u == typeof(int)) return e.GetInt32();
        if (u == typeof(long)) return e.GetInt64();
        if (u == typeof(bool)) return e.GetBoolean();
        // Enum names are matched without regard to case; a number is turned into the enum value
        // directly.
        if (u.IsEnum) return e.ValueKind == JsonValueKind.String ? Enum.Parse(u, e.GetString()!, true) : Enum.ToObject(u, e.GetInt32());
        if (u == typeof(Vector2)) return Vec2(e);
        if (u == typeof(Vector3)) return Vec3(e, 0);
        if (u == typeof(Vector4)) return new Vector4(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
        if (u == typeof(Rect)) return new Rect(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());
        if (u == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
            // Three elements give an alpha of 1, so [1, 0, 0] is read as (1, 0, 0, 1).
            return new Color(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e.GetArrayLength() > 3 ? e[3].GetSingle() : 1f);
        }
        if (typeof(Asset).IsAssignableFrom(u))
        {
            var path = e.GetString();
            // An empty path means no asset and skips the lookup, so it causes no "not found"
            // warning.
            return string.IsNullOrEmpty(path) ? null : TemplateAssets.Resolve(path, u);
        }
        if (Members.IsSceneRef(u))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("node", out var pathEl))
                throw new InvalidDataException($"template {file}: a {u.Name} reference must be {{\"node\": \"path\"}}");
            var path = pathEl.GetString() ?? "";
            // Both "" and "." mean the template root; other paths are searched from it, and one
            // that is not found throws.
            var t2 = path.Length == 0 || path == "." ? root.Transform : root.Transform.Find(path);
            if (t2 == null) throw new InvalidDataException($"template {file}: no node \"{path}\"");
            if (typeof(SceneObject).IsAssignableFrom(u)) return t2.SceneObject;
            if (typeof(Transform).IsAssignableFrom(u)) return t2;
            // For a component member, the node only says where to look: the component is fetched
            // from it by the member's type, and its absence is an error.
            return t2.SceneObject.GetComponent(u) ?? throw new InvalidDataException($"template {file}: node \"{path}\" has no {u.Name}");
        }
        var elem = Members.ElementType(u);
        if (elem != null)
        {
            int n = e.GetArrayLength();
            var list = Members.NewList(u, n);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = Convert(item, elem, root, file);
                // Elements are converted to the element type first, so [[1, 2], [3]] fills a list
                // of int arrays through one more level of recursion.
                if (list is Array a) a.SetValue(v, i++); else list.Add(v);
            }
            return list;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Held as object so that a struct stays in one box: the setters below change that box,
            // and the caller receives it with its members set.
            var obj = Activator.CreateInstance(u)!;
            foreach (var p in e.EnumerateObject())
            {
                // Stricter than Apply: an unknown member inside a nested object throws, where one
                // on the component itself is logged and skipped.
                var m = Members.Find(u, p.Name) ?? throw new InvalidDataException($"template {file}: {u.Name} has no member \"{p.Name}\"");
                m.Set(obj, Convert(p.Value, m.Type, root, file));
            }
            return obj;
        }
        throw new InvalidDataException($"template {file}: cannot read {e.ValueKind} as {u.Name}");
    }

    /// <summary>
    /// Walks the raw JSON without knowing member types, so text in a plain string member that
    /// starts with "Assets/" is collected as well. Property names are not examined, and numbers,
    /// booleans and null add nothing.
    /// </summary>
    public static void CollectAssetPaths(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString();
                if (s != null && s.StartsWith("Assets/", StringComparison.Ordinal)) into.Add(s);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) CollectAssetPaths(x, into);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) CollectAssetPaths(p.Value, into);
                break;
        }
    }
}
