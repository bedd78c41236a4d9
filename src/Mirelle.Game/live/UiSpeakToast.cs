using System.Collections;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The live comment ticker: viewer comments scroll up the left side on a beat set by the player's fans.</summary>
public sealed class UiSpeakToast : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiSpeakToast";
    public static UiSpeakToast? ins;

    public static UiSpeakToast Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiSpeakToast>(LoadPath);
            return ins!;
        }
    }

    public int lanid;
    public int UiId;
    public float costtime;

    public void SetShow(int talkid)
    {
        Show();
        SetPanelFirst();
    }

    public IEnumerator PlayTalk(int TalkId) { yield break; }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
