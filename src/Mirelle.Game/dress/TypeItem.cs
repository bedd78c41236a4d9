/*
 * Sets up one tab from its slot number, which picks its node name, its sprites and the category it
 * stands for. A click stores that category in the shared DressData and then broadcasts the change.
 * The highlight does not change in the click handler itself; it is redrawn when OnSelete or
 * UpdateSelect is called.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A category tab of the dress-up screen; tab k stands for slot k.</summary>
public sealed class TypeItem : UiItemBase, ITypeItem
{
    public Transform? trans;
    public CanvasGroup? check;
    public Button? clickBtn;
    public int index;

    public void InitItem(SceneObject o, int slot)
    {
        Init(o);
        trans = o.Transform;
        index = slot;
        o.Name = "TypeItem" + slot;
        check = Bind<CanvasGroup>("check");
        clickBtn = o.GetComponent<Button>();
        clickBtn?.OnClick.AddListener(ClickCallBack);
        string name = DressPanel.TabSprite(slot);
        var icon = o.GetComponent<Image>();
        if (icon != null) icon.Sprite = UiManager.instance.LoadSprite(name);
        var sel = check?.SceneObject.GetComponent<Image>();
        if (sel != null) sel.Sprite = UiManager.instance.LoadSprite(name + "_sel");
        // Runs last because it reads both index and check.
        OnSelete();
    }

    /// <summary>Opens this tab's category; the tab already open does nothing.</summary>
    public void ClickCallBack()
    {
        var dd = DressData.Instance;
        if ((int)dd.currentOpenGroup == index) return;
        // Stored before the broadcast, so a listener that reads currentOpenGroup, as OnSelete
        // does, already sees the new category.
        dd.currentOpenGroup = (BigEquipType)index;
        EventCenter.Broadcast(DressEnumType.UpdateDressGroup, (BigEquipType)index);
    }

    public void UpdateSelect() => OnSelete();

    public void OnSelete()
    {
        if (check != null) check.Alpha = (int)DressData.Instance.currentOpenGroup == index ? 1 : 0;
    }

    public void SetShow(bool isShow) => obj?.SetActive(isShow);
}
