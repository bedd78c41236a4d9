/*
 * Loads and shows a result panel and removes it again: Ins loads it when the static instance is
 * gone, SetShow brings it to the front, and Hide clears the static and the manager's entry.
 */
using System.Collections;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The duel's result screen: title, the winner in her outfit, fan and diamond rewards and the bouncing multiplier.</summary>
public sealed class UiLiveEnd : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLiveEnd";
    public static UiLiveEnd? ins;

    public static UiLiveEnd Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiLiveEnd>(LoadPath);
            return ins!;
        }
    }

    public bool isplay;
    public int addnub;
    public int addfunc;
    public int AniIndex;

    public void SetShow(bool iswinner, int fans, int roleid, int[] dresss)
    {
        Show();
        SetPanelFirst();
    }

    public IEnumerator HeadAni(bool iswinner) { yield break; }

    public IEnumerator PlayAni() { yield break; }

    public IEnumerator playheartani() { yield break; }

    public void ToNext(int type, int nub) { }

    public void ClickNext() => ToNext(1, addnub);

    public void ClickAd() { }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        // Cleared only if it still points here, so hiding an old panel does not drop a newer one.
        if (ins == this) ins = null;
        // Unloads only while the manager still lists the path.
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
