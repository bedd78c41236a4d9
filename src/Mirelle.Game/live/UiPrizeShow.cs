using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>A full-screen gift effect for a gift row; several can overlap, each ends on its own time.</summary>
public sealed class UiPrizeShow : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiPrizeShow";
    public static UiPrizeShow? ins;

    public static UiPrizeShow Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiPrizeShow>(LoadPath);
            return ins!;
        }
    }

    public bool isplaying;

    public void SetShow(GiftExcelItem config)
    {
        Show();
        SetPanelFirst();
    }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
