using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

public sealed partial class Tools
{
    public const string UIGrayPath = "Assets/Dress/DynamicAssets/Shader/UIGray.mat";

    /// <summary>The grey interface material for locked buttons, loaded once.</summary>
    public Material? grayMaterial;

    public Material GetUIGray() => grayMaterial ??= Loader.LoadAsset<Material>(UIGrayPath) ?? Material.Grey;
}
