/*
 * Builds panels, items, sprites and skeleton data from asset paths and keeps what can be reused.
 * OnCreate publishes the static instance that UiBase loads through, so it must run before a panel
 * is asked for. LoadUi and LoadUpUi differ only in the parent they hand to Load, which records
 * asset panels in PanelDic for UnLoadPanel to remove. Sprites and skeleton data have their own
 * caches, which the loading transition empties through CleanSpAndSpine.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>The panel manager on the main canvas: loads and caches panels, sprites and skeleton data,
/// and chooses the phone or tablet layout.</summary>
public sealed class UiManager : Component
{
    public enum MatchMode { Horizontal = 0, Vertical = 1 }

    /// <summary>The engine's extension for object templates; panel paths are written without it.</summary>
    public const string TemplateExtension = ".tpl";

    public static UiManager instance = null!;

    public Dictionary<string, SceneObject> PanelDic = new();
    public Dictionary<string, Sprite?> SpDic = new();
    public Dictionary<int, SkeletonData?> SpineDic = new();
    public bool IsPad = true;
    public float padscale;
    public MatchMode matchMode = MatchMode.Vertical;

    protected override void OnCreate()
    {
        instance = this;
        PanelDic = new Dictionary<string, SceneObject>();
        SpDic = new Dictionary<string, Sprite?>();
        SpineDic = new Dictionary<int, SkeletonData?>();
        PadMode();
        if (SceneObject.GetComponent<AdSpace>() == null) SceneObject.AddComponent<AdSpace>();
    }

    /// <summary>Tablet layout when the screen is wider than 16:9 portrait; the scaler then matches height.</summary>
    public void PadMode()
    {
        float h = Screen.Height, w = Screen.Width;
        // 768 x 1024 gives 1.33, a tablet; 1080 x 1920 gives 1.778, just over the limit, so an
        // exact 16:9 screen stays a phone.
        IsPad = h / w < 1.77f;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (IsPad)
        {
            padscale = w / h / 1.7777778f;
            if (scaler != null) scaler.MatchWidthOrHeight = 1;
        }
        else if (scaler != null)
        {
            // The enum's numbers are not the scaler's: Vertical (1) sets 0 and Horizontal (0) sets
            // 1, the value tablets get.
            scaler.MatchWidthOrHeight = matchMode == MatchMode.Vertical ? 0 : 1;
        }
    }

    public SceneObject LoadUi(string path, bool isresouce) => Load(path, isresouce, Transform);

    public SceneObject LoadUpUi(string path, bool isresouce)
    {
        var up = Scene.Active.FindIncludingInactive("UpCanvas") ?? throw new InvalidOperationException("no \"UpCanvas\" in the scene");
        return Load(path, isresouce, up.Transform);
    }

    private SceneObject Load(string path, bool isresouce, Transform parent)
    {
        // A live cached panel comes back under the parent it was first given, whichever canvas is
        // asked for now. A destroyed one fails IsAlive and is replaced below. Built-in templates
        // skip the cache, so each call makes a new object that UnLoadPanel cannot find.
        if (!isresouce && PanelDic.TryGetValue(path, out var cached) && cached.IsAlive) return cached;
        var template = isresouce ? LoadBuiltInTemplate(path) : Loader.LoadAsset<ObjectTemplate>(path + TemplateExtension);
        if (template == null) throw new InvalidOperationException($"panel template not found: {path}");
        var obj = template.Instantiate(parent);
        ResetLocal(obj);
        if (!isresouce) PanelDic[path] = obj;
        return obj;
    }

    private static ObjectTemplate? LoadBuiltInTemplate(string path)
    {
        var bytes = BuiltInResources.LoadBytes(path);
        return bytes == null ? null : ObjectTemplate.Load(bytes, path);
    }

    public void UnLoadPanel(string panelkey)
    {
        var obj = PanelDic[panelkey];   // unloading a panel that is not loaded is a caller's bug
        PanelDic.Remove(panelkey);
        SceneObject.Destroy(obj);
    }

    /// <summary>An effect or item under a parent (the main canvas when null); not cached.</summary>
    public SceneObject? LoadItem(string path, Transform? parent)
    {
        // A failed load returns null here, where a missing panel template throws.
        var obj = Loader.Instantiate(path + TemplateExtension, parent ?? Transform);
        if (obj != null) ResetLocal(obj);
        return obj;
    }

    /// <summary>Instantiated at the scene root, then moved under the parent when given.</summary>
    public SceneObject? Load3dItem(string path, Transform? parent)
    {
        var obj = Loader.Instantiate(path + TemplateExtension, null);
        if (obj == null) return null;
        if (parent != null) obj.Transform.SetParent(parent);
        // Reset after the move, so that zero and one are measured against the new parent.
        ResetLocal(obj);
        return obj;
    }

    public Sprite? LoadSprite(string spname)
    {
        if (SpDic.TryGetValue(spname, out var sp)) return sp;
        sp = Loader.LoadAsset<Sprite>(spname + ".png");
        // A null result is stored too, so a missing sprite is not looked up again until
        // CleanSpAndSpine.
        SpDic[spname] = sp;
        return sp;
    }

    public SkeletonData? LoadSpine(int id)
    {
        if (SpineDic.TryGetValue(id, out var data)) return data;
        data = Loader.LoadAsset<SkeletonData>(SpinePath(id));
        SpineDic[id] = data;
        return data;
    }

    public static string SpinePath(int id) => "Assets/Brivo/DynamicAssets/spine/" + id + "/magic.skel_SkeletonData.asset";

    public void CleanSpAndSpine()
    {
        // Only the references are dropped and PanelDic is left alone, so loaded panels survive the
        // transition.
        SpDic.Clear();
        SpineDic.Clear();
    }

    private static void ResetLocal(SceneObject obj)
    {
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
    }
}
