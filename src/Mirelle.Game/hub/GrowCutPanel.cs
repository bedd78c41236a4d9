using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The flash that presents a new suit: darken, a burst, a white flash under which the reward panel opens.</summary>
public sealed class GrowCutPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.GrowCutPanel;
    public static GrowCutPanel? ins;

    public static GrowCutPanel Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<GrowCutPanel>(LoadPath);
            return ins!;
        }
    }

    public Image? block;
    public SceneObject? boom, line;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        block = obj.Transform.Find("block")?.SceneObject.GetComponent<Image>();
        boom = obj.Transform.Find("boom")?.SceneObject;
        line = obj.Transform.Find("line")?.SceneObject;
    }

    public void SetShow(int suitID)
    {
        Show();
        SetPanelFirst();
        SoundHelper.Ins.PlaySound("get_suit", 2, 1);
        boom?.SetActive(false);
        line?.SetActive(false);
        line?.SetActive(true);
        if (block == null)
        {
            GrowRewardPanel.Ins.SetShow(suitID);
            Hide();
            return;
        }
        var b = block;
        b.Color = new Color(0, 0, 0, 0);
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        seq.Append(b.ColorTo(new Color(0, 0, 0, 100f / 255f), 0.08f).SetEase(Ease.Linear));
        seq.AppendInterval(0.16f);
        seq.AppendCallback(() => boom?.SetActive(true));
        seq.AppendInterval(0.41f);
        seq.AppendCallback(() => boom?.SetActive(false));
        seq.Append(b.ColorTo(new Color(1, 1, 1, 1), 0.33f).SetEase(Ease.Linear));
        seq.AppendCallback(() =>
        {
            GrowRewardPanel.Ins.SetShow(suitID);
            SetPanelFirst();   // the white fades out over the reward panel
        });
        seq.Append(b.ColorTo(new Color(1, 1, 1, 0), 0.33f).SetEase(Ease.Linear));
        seq.OnComplete(Hide);
    }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}
