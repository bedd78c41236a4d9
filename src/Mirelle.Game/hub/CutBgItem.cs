/*
 * Fills one background cell of the photo mode from its zero-based index, which names the cell,
 * picks the thumbnail and is the number handed to CutPanel.ChooseBg on a tap. ChooseBg then calls
 * Refresh on the cells, so the selected frame shows on the one whose index was chosen.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>One background of the photo mode: its thumbnail in a frame, the selected frame, its index.</summary>
public sealed class CutBgItem : UiItemBase
{
    public const string ThumbFolder = "Assets/Dress/DynamicAssets/thumb/CutUI/";
    public const string FramePath = ThumbFolder + "camera_frm_scene";
    public const string FrameSelPath = ThumbFolder + "camera_frm_scene_sel";

    public Image? spr;
    public Button? bg;
    public SceneObject? check;
    public int bgID;
    private CutPanel? panel;

    public CutBgItem(SceneObject node, int index, CutPanel panel)
    {
        Init(node);
        bgID = index;
        this.panel = panel;
        node.Name = "bg" + index.ToString(CultureInfo.InvariantCulture);
        spr = node.Transform.Find("spr")?.SceneObject.GetComponent<Image>();
        bg = node.Transform.Find("bg")?.SceneObject.GetComponent<Button>();
        check = node.Transform.Find("check")?.SceneObject;
        if (spr != null) spr.Sprite = UiManager.instance.LoadSprite(ThumbFolder + index.ToString(CultureInfo.InvariantCulture));
        if (bg?.SceneObject.GetComponent<Image>() is { } frame) frame.Sprite = UiManager.instance.LoadSprite(FramePath);
        if (check?.GetComponent<Image>() is { } sel) sel.Sprite = UiManager.instance.LoadSprite(FrameSelPath);
        // Taps are taken by the Button on the bg child, not by the cell itself; a template without
        // it still shows its thumbnail but cannot be chosen by tapping.
        bg?.OnClick.AddListener(ClickCallBack);
    }

    public void Refresh(int selected) => check?.SetActive(selected == bgID);

    public void ClickCallBack() => panel?.ChooseBg(bgID);
}
