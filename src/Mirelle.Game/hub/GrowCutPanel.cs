using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The flash that presents a new suit: darken, a burst, a white flash under which the reward panel opens.</summary>
[BackKey]
public sealed class GrowCutPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.GrowCutPanel;
    public static GrowCutPanel? ins;

    public static GrowCutPanel Ins => Load(ref ins, LoadPath);

    public Image? block;
    public SceneObject? boom, line;

    // The timeline: dim to Dim in DimTime, wait BeforeBurst, the burst for BurstTime, flash to white in FlashTime,
    // then (with the reward panel under it) fade the white out in FlashTime.
    private static readonly Color Clear = new(0, 0, 0, 0), Dim = new(0, 0, 0, 100f / 255f), White = new(1, 1, 1, 1);
    private const float DimTime = 0.08f, BeforeBurst = 0.16f, BurstTime = 0.41f, FlashTime = 0.33f;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        block = Bind<Image>("block");
        boom = Node("boom");
        line = Node("line");
    }

    public void SetShow(int suitID)
    {
        Show();
        SetPanelFirst();
        SoundHelper.Ins.PlaySound("get_suit", SoundType.Effect, 1);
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
        b.Color = Clear;
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        seq.Append(b.ColorTo(Dim, DimTime).SetEase(Ease.Linear));
        seq.AppendInterval(BeforeBurst);
        seq.AppendCallback(() => boom?.SetActive(true));
        seq.AppendInterval(BurstTime);
        seq.AppendCallback(() => boom?.SetActive(false));
        seq.Append(b.ColorTo(White, FlashTime).SetEase(Ease.Linear));
        seq.AppendCallback(() =>
        {
            GrowRewardPanel.Ins.SetShow(suitID);
            SetPanelFirst();   // the white fades out over the reward panel
        });
        seq.Append(b.ColorTo(White with { A = 0 }, FlashTime).SetEase(Ease.Linear));
        seq.OnComplete(Hide);
    }

    public override void Hide() => Unload(ref ins);

    /// <summary>Review route: the flash and reward panel of suit 50001.</summary>
    [ReviewRoute("suit")]
    private static void OpenForReview(string arg) => Ins.SetShow(50001);
}
