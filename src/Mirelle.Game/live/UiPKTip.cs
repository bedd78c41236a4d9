using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The duel's pause prompt: resume, or leave to the hub without any reward.</summary>
public sealed class UiPKTip : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiPKTip";
    public static UiPKTip? ins;

    public static UiPKTip Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiPKTip>(LoadPath);
            return ins!;
        }
    }

    public int WatchAdNub;

    public void SetShow()
    {
        Show();
        WatchAdNub++;
        SetPanelFirst();
    }
}
