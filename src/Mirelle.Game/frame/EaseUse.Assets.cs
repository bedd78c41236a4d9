using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

public static partial class EaseUse
{
    /// <summary>The material beside a skeleton's data: <paramref name="name"/> is the skeleton folder path ending in "/".</summary>
    public static Material? LoadMat(string name) => Loader.LoadAsset<Material>(name + "magic.skel_Material.mat");

    public static ObjectTemplate? LoadPrefab(string name) => Loader.LoadAsset<ObjectTemplate>(name);
}
