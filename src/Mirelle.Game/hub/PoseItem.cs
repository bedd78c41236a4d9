/*
 * Binds one pose cell and its click, shows a pose's icon with either the Select or the Unselect
 * node, and passes a tap to UiMain with the cell's current number.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>One cell of the hub's pose drawer.</summary>
public sealed class PoseItem : UiItemBase
{
    public const string PoseIconPath = "Assets/Brivo/DynamicAssets/Ui/uichooseaction/action";

    public FlipButton? click;
    public SceneObject? Selobj;
    public SceneObject? unslcikobj;
    public Image? icon;
    /// <summary>The pose number, 1 to 4.</summary>
    public int CurIndex;

    public PoseItem(SceneObject node) => Init(node);

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        click = obj.GetComponent<FlipButton>();
        Selobj = Node("Select");
        unslcikobj = Node("Unselect");
        icon = Bind<Image>("icon");
        click?.OnClick.AddListener(ClickChoose);
    }

    /// <summary>
    /// Index 3 loads the sprite path ending in "action3". The chosen state is compared with
    /// PlayerData.ChoosePoseIndex only here, so a cell needs another SetItem to show a changed
    /// choice.
    /// </summary>
    public void SetItem(int index)
    {
        CurIndex = index;
        if (icon != null) icon.Sprite = UiManager.instance.LoadSprite(PoseIconPath + index.ToString(CultureInfo.InvariantCulture));
        bool chosen = index == PlayerData.ChoosePoseIndex;
        Selobj?.SetActive(chosen);
        unslcikobj?.SetActive(!chosen);
    }

    public void ClickChoose() => UiMain.Ins.ChoosePose(CurIndex);
}
