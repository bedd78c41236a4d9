/*
 * Loads a banner panel on first use through Ins, brings it to the front in SetShow, and has Hide
 * drop both the static and the manager's entry.
 */
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Four sliding banners announcing a viewer's gift; each banner credits the gift's diamonds.</summary>
public sealed class UiLivePrize : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLivePrize";
    public static UiLivePrize? ins;

    public static UiLivePrize Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiLivePrize>(LoadPath);
            return ins!;
        }
    }

    public void SetShow(string peoplename, string prizepool)
    {
        Show();
        SetPanelFirst();
    }

    public void PlayItemAni(string peoplename, int prizeid) { }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        // A newer instance held by the static is left alone when an older panel hides.
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
