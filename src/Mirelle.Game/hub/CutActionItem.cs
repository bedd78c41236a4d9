/*
 * Ties one pose cell of the photo mode to a MoveAnime row: the constructor binds the cell's parts,
 * loads the icon named by the row's ImgID and routes taps to CutPanel.ChooseAction, which then
 * calls Refresh on the cells to move the mark.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>One pose of the photo mode: its icon, the selected mark and the MoveAnime row it plays.</summary>
public sealed class CutActionItem : UiItemBase
{
    public const string IconPath = "Assets/Brivo/DynamicAssets/Ui/uichooseaction/action";

    public Image? spr;
    public CanvasGroup? check;
    public int action;
    private CutPanel? panel;

    public CutActionItem(SceneObject node, int action, CutPanel panel)
    {
        Init(node);
        this.action = action;
        this.panel = panel;
        spr = node.Transform.Find("spr")?.SceneObject.GetComponent<Image>();
        check = node.Transform.Find("check")?.SceneObject.GetComponent<CanvasGroup>();
        var row = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(action);
        // A missing row costs only the icon: the cell still gets its click handler and passes its
        // id on.
        if (row == null) Log.Warning($"photo: no MoveAnime row {action} for a pose");
        else if (spr != null) spr.Sprite = UiManager.instance.LoadSprite(IconPath + row.ImgID.ToString(CultureInfo.InvariantCulture));
        (node.GetComponent<Button>() ?? node.AddComponent<Button>()).OnClick.AddListener(ClickCallBack);
    }

    /// <summary>
    /// CutPanel passes −1 while no pose is chosen, which matches none of its ids 5 to 10, so the
    /// marks stay transparent.
    /// </summary>
    public void Refresh(int selected)
    {
        if (check != null) check.Alpha = selected == action ? 1 : 0;
    }

    public void ClickCallBack() => panel?.ChooseAction(action);
}
