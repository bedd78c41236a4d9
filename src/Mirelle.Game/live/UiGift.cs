using System.Collections;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The gift box: fans fill the bar toward the next growth stage; a completed stage opens the box and unlocks a suit.</summary>
public sealed class UiGift : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiGift";
    public static UiGift? ins;

    public static UiGift Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiGift>(LoadPath);
            return ins!;
        }
    }

    public void SetShow(int curfans, int addfans)
    {
        Show();
        SetPanelFirst();
    }

    public void ClickNext() { }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
