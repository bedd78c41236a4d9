using Mirelle.Engine;
using Mirelle.Engine.Skeletal;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>Reads what the next screen needs on a worker while the current one waits for the player (the title
/// for its tap, the versus intro for its countdown), so the screen's first frame does not parse skeletons and
/// templates. Nothing here changes what a screen shows; a read ahead that is never used costs only its time.</summary>
public static class ScreenPreload
{
    /// <summary>The character's body skeleton, the hub's template and the outfit she wears.</summary>
    public static void Hub()
    {
        Spine(DressAssetsPath.DefaultSpineID);
        Loader.Preload<ObjectTemplate>(UiMain.LoadPath + UiManager.TemplateExtension);
        foreach (var id in DressData.Instance.MainBodyDataDic.Values) Spine(id);
    }

    /// <summary>Skeleton <paramref name="id"/> (a body or an item) as <see cref="UiManager.LoadSpine"/> reads it.</summary>
    public static void Spine(int id)
    {
        if (id > 0) Loader.Preload<SkeletonData>(UiManager.SpinePath(id));
    }

    /// <summary>A panel's template, as its <c>Ins</c> loads it.</summary>
    public static void Panel(string loadPath) => Loader.Preload<ObjectTemplate>(loadPath + UiManager.TemplateExtension);
}
